using System.Numerics;
using Engine;
using Player;

namespace EndToEnd.Tests;

/// <summary>
/// The headless capture's drawing: a quad of two triangles placed over the whole picture as the UI's background
/// is covers every pixel once (no gap or seam along its diagonal), textures keep their way up, blend modes mix
/// as the window's do and a clip rectangle keeps the outside untouched.
/// </summary>
public sealed class SoftwareCanvasTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly Color32 Under = new(100, 100, 100, 255);

    public static TheoryData<BlendMode, byte> Blends => new()
    {
        // Half-transparent white over gray 100; a premultiplied draw's colour is premultiplied by its program.
        { BlendMode.Alpha, 178 },
        { BlendMode.Additive, 228 },
        { BlendMode.Multiply, 150 },
        { BlendMode.Premultiplied, 178 },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void ATranslucentQuadBlendsEveryPixelOnceInItsMode(BlendMode blend, byte expected)
    {
        var image = Draw(new Material { Blend = blend }, new Color32(255, 255, 255, 128));

        Assert.All(Pixels(image), p => Assert.InRange(p.R, expected - 1, expected + 1));
    }

    [Fact]
    public void ATextureIsDrawnTheWayUpItsUvsSay()
    {
        // Bottom row green, top row white, as UVs count from the bottom.
        var texture = new Texture(1, 2) { Filter = TextureFilter.Point };
        texture.SetPixel(0, 0, new Color32(0, 255, 0, 255));
        texture.SetPixel(0, 1, new Color32(255, 255, 255, 255));

        var image = Draw(new Material { Texture = texture }, new Color32(255, 255, 255, 255));

        Assert.Equal(new Color32(0, 255, 0, 255), image.GetPixel(3, 1));
        Assert.Equal(new Color32(255, 255, 255, 255), image.GetPixel(3, Height - 2));
    }

    [Fact]
    public void AClipRectangleLeavesTheOutsideUntouched()
    {
        // The left half of the clip space.
        var material = new Material { ClipRect = Rect.FromMinMax(-1, -1, 0, 1) };

        var image = Draw(material, new Color32(255, 0, 0, 255));

        Assert.Equal(new Color32(255, 0, 0, 255), image.GetPixel(1, Height / 2));
        Assert.Equal(Under, image.GetPixel(Width - 2, Height / 2));
    }

    private static FrameImage Draw(Material material, Color32 colour)
    {
        var image = FrameImage.Filled(Width, Height, Under);
        var mesh = new Mesh
        {
            // Placed as the UI's background is, far past the image: each triangle reckons its side of the diagonal
            // with its own rounding.
            Vertices = [new(-1000, -1000, 0), new(-1000, 1000, 0), new(1000, 1000, 0), new(1000, -1000, 0)],
            Uvs = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Colors = [colour, colour, colour, colour],
            Indices = [0, 1, 2, 2, 3, 0],
        };
        new SoftwareCanvas(image).Draw(new DrawCommand(Matrix4x4.CreateScale(1.7777778f, 1, 1), new Rect(0, 0, Width, Height), mesh, material, Matrix4x4.CreateScale(0.0015625f)));
        return image;
    }

    private static IEnumerable<Color32> Pixels(FrameImage image) =>
        Enumerable.Range(0, Width * Height).Select(i => image.GetPixel(i % Width, i / Width));
}
