/*
 * Pins what ResourceFolder.Load returns for files put in a temporary folder: which kind of asset a
 * file gives, how a path names it, and what is logged when nothing loads. The resource path and
 * the loaded assets are static state, so the constructor redirects the one and drops the other,
 * and Dispose does the same in reverse. Tests write a file under its full name, load it without
 * the extension, and expect null with a log entry on failure.
 */
using StbImageWriteSharp;

namespace Engine.Tests.Resources;

[Collection("Engine")]
public sealed class ResourceFolderTests : IDisposable
{
    private readonly TemporaryFolder folder = new();
    private readonly string previousResourcePath = AppEnvironment.ResourcePath;
    private readonly LogRecorder log = new();

    public ResourceFolderTests()
    {
        AppEnvironment.ResourcePath = folder.Path;
        // Repeated loads return the same object, so an asset kept from an earlier test under the
        // same path has to go first.
        ResourceFolder.UnloadAll();
    }

    public void Dispose()
    {
        log.Dispose();
        ResourceFolder.UnloadAll();
        AppEnvironment.ResourcePath = previousResourcePath;
        folder.Dispose();
    }

    /// <summary>A 2x2 PNG: red, green on the top row; blue, white on the bottom row.</summary>
    internal static byte[] TwoByTwoPng()
    {
        // Four bytes per pixel in RGBA order, top row first: 2 x 2 x 4 = 16 bytes.
        byte[] pixels = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255];
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, 2, 2, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    [Theory]
    [InlineData("Config/settings.json")]
    [InlineData("Config/settings.txt")]
    [InlineData("Config/settings.bytes")]
    [InlineData("Config/settings.lua")]
    public void TextLoadsByPathWithoutExtension(string file)
    {
        // The text starts with a byte order mark, which the loaded text must not contain.
        folder.Write(file, "\uFEFFhello");

        var text = ResourceFolder.Load<TextResource>("Config/settings");

        Assert.NotNull(text);
        Assert.Equal("hello", text.Text);
        Assert.Equal("settings", text.Name);
    }

    [Fact]
    public void TexturePixelsCountFromTheBottomLeft()
    {
        folder.Write("Images/quad.png", TwoByTwoPng());

        var texture = ResourceFolder.Load<Texture>("Images/quad");

        Assert.NotNull(texture);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // The PNG stores its top row first, so (0, 0) at the bottom left is the third pixel
        // written, blue, and (1, 1) is the second, green.
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 255, 0, 255), texture.GetPixel(1, 1));
    }

    [Fact]
    public void ASpriteCoversItsWholeTextureAndSharesIt()
    {
        folder.Write("Images/quad.png", TwoByTwoPng());

        var sprite = ResourceFolder.Load<Sprite>("Images/quad");

        Assert.NotNull(sprite);
        Assert.Equal(new Rect(0, 0, 2, 2), sprite.PixelRect);
        Assert.Equal(new Rect(0, 0, 1, 1), sprite.UvRect);
        Assert.Same(ResourceFolder.Load<Texture>("Images/quad"), sprite.Texture);
    }

    [Theory]
    [InlineData(".wav")]
    [InlineData(".ogg")]
    [InlineData(".mp3")]
    public void SoundClipsKeepTheirBytesAndFormat(string extension)
    {
        // Three bytes that form no real sound still load, so the content is kept and not decoded
        // here.
        folder.Write("Audio/click" + extension, [1, 2, 3]);

        var clip = ResourceFolder.Load<SoundClip>("Audio/click");

        Assert.NotNull(clip);
        Assert.Equal([1, 2, 3], clip.Bytes);
        Assert.Equal(extension, clip.Format);
        Assert.Equal("click", clip.Name);
    }

    [Fact]
    public void ALoadOfTheBaseTypeFindsAnyKind()
    {
        folder.Write("Images/quad.png", TwoByTwoPng());

        // IsType wants the exact type: an image asked for by the base type comes back as a
        // Texture, not as a Sprite.
        Assert.IsType<Texture>(ResourceFolder.Load<EngineObject>("Images/quad"));
    }

    [Fact]
    public void RepeatedLoadsGiveTheSameAsset()
    {
        folder.Write("a.txt", "x");

        var first = ResourceFolder.Load<TextResource>("a");

        Assert.NotNull(first);
        Assert.Same(first, ResourceFolder.Load<TextResource>("a"));
    }

    [Theory]
    [InlineData("Nothing/here")]
    [InlineData("")]
    public void AMissingAssetIsNullWithAWarning(string path)
    {
        Assert.Null(ResourceFolder.Load<TextResource>(path));
        Assert.Contains(log.Entries, e => e.Kind == LogKind.Warning && e.Message.StartsWith("[ResourceFolder]"));
    }

    [Fact]
    public void AFileOfAnotherKindIsNotLoaded()
    {
        folder.Write("a.txt", "x");

        Assert.Null(ResourceFolder.Load<Texture>("a"));
    }

    [Fact]
    public void ACorruptImageIsNullWithAnErrorLine()
    {
        folder.Write("Images/bad.png", [1, 2, 3, 4]);

        // Four bytes are shorter than the eight-byte PNG signature. Such a file logs an error,
        // where a missing one logs only a warning.
        Assert.Null(ResourceFolder.Load<Texture>("Images/bad"));
        Assert.Contains(log.Entries, e => e.Kind == LogKind.Error && e.Message.Contains("Images/bad"));
    }

    [Fact]
    public void APathClimbingOutOfTheFolderIsRefused()
    {
        // The file lies beside the temporary folder, where "../" and its name would reach it, so
        // null here means a refusal and not a missing file.
        var outside = Path.Combine(Path.GetDirectoryName(folder.Path)!, "outside-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(outside, "secret");
        try
        {
            Assert.Null(ResourceFolder.Load<TextResource>("../" + Path.GetFileNameWithoutExtension(outside)));
            Assert.Contains(log.Entries, e => e.Kind == LogKind.Error && e.Message.Contains("outside the resource folder"));
        }
        finally
        {
            // The file is outside the temporary folder, so disposing that folder would leave it
            // behind.
            File.Delete(outside);
        }
    }
}
