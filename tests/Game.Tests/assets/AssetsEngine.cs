using Engine;
using Game.Tests.Support;

namespace Game.Tests.Assets.Support;

/// <summary>A fresh engine on the assets piece, whose temporary resource folder the tests write.</summary>
public sealed class AssetsEngine : IDisposable
{
    private readonly GameTestBed engine = GameTestBed.With().Assets().Start();

    public HeadlessHost Host => engine.Host;

    public string Resources => engine.Folders.Resources;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Writes a resource file, e.g. ("Data/a", ".txt", "text").</summary>
    public void WriteText(string path, string extension, string text)
    {
        var file = Path.Combine(Resources, path + extension);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>Writes a template whose root carries a sprite drawer showing the image at <paramref name="spritePath"/>.</summary>
    public void WriteSpriteTemplate(string path, string spritePath) =>
        WriteText(path, ObjectTemplate.Extension, $$"""{"name": "Icon", "components": [{"type": "Engine.SpriteDrawer", "SpritePath": "{{spritePath}}"}]}""");

    public void WriteTemplate(string path, string name) => WriteText(path, ObjectTemplate.Extension, $$"""{"name": "{{name}}"}""");

    public void CopyImage(string path)
    {
        var file = Path.Combine(Resources, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.Copy(Path.Combine(Repository.ContentResources, "Images", "TestPattern.png"), file);
    }

    public void Dispose() => engine.Dispose();
}
