using Engine;
using Game.Tests.Framework;
using Quenzar;

namespace Game.Tests.Assets.Support;

/// <summary>
/// A fresh framework engine over a temporary resource folder, with the asset side's process-wide state (the
/// resource manager's caches, the pipeline, the read configuration) cleared before and after.
/// </summary>
public sealed class AssetsEngine : IDisposable
{
    private readonly string resources = Path.Combine(Path.GetTempPath(), "quenzar-assets-" + Guid.NewGuid().ToString("N"));
    private readonly FrameworkEngine engine;

    public AssetsEngine()
    {
        Directory.CreateDirectory(resources);
        ClearAssetState();
        engine = FrameworkEngine.Start(resources: resources);
    }

    public HeadlessHost Host => engine.Host;

    public string Resources => resources;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Writes a resource file, e.g. ("Data/a", ".txt", "text").</summary>
    public void WriteText(string path, string extension, string text)
    {
        var file = Path.Combine(resources, path + extension);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>Writes a template whose root carries a sprite drawer showing the image at <paramref name="spritePath"/>.</summary>
    public void WriteSpriteTemplate(string path, string spritePath) =>
        WriteText(path, ObjectTemplate.Extension, $$"""{"name": "Icon", "components": [{"type": "Engine.SpriteDrawer", "SpritePath": "{{spritePath}}"}]}""");

    public void WriteTemplate(string path, string name) => WriteText(path, ObjectTemplate.Extension, $$"""{"name": "{{name}}"}""");

    public void CopyImage(string path)
    {
        var file = Path.Combine(resources, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.Copy(Path.Combine(FrameworkEngine.ContentResources, "Images", "TestPattern.png"), file);
    }

    public void Dispose()
    {
        engine.Dispose();
        ClearAssetState();
        Directory.Delete(resources, recursive: true);
    }

    private static void ClearAssetState()
    {
        GlobalState.ResetAll();
        JsonConfigParser.ForgetAllConfig();
        JsonConfigParser.ConfigParseErrorStateHook = null;
        ResMgr.InitPermanentAudioClipHook = null;
        AppConst.ConfigServerVersion = null;
        ResourceFolder.UnloadAll();
    }
}
