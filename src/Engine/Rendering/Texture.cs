using StbImageSharp;

namespace Engine;

public enum TextureFilter
{
    Point,
    Bilinear,
}

public enum TextureWrap
{
    Clamp,
    Repeat,
}

/// <summary>
/// RGBA32 pixels, four bytes a pixel, rows from the top of the image down (as image files store them; a UV
/// of (0, 0) is the bottom-left corner). A backend keeps its own uploaded copy and uploads again when
/// <see cref="Version"/> moved on.
/// </summary>
public sealed class Texture : EngineObject
{
    public Texture(int width, int height, string name = "Texture")
        : this(width, height, new byte[checked(width * height * RgbaPixels.BytesPerPixel)], name)
    {
    }

    public Texture(int width, int height, byte[] pixels, string name = "Texture")
        : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = RgbaPixels.CheckSize(width, height, pixels);
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    /// <summary>Raised on every <see cref="Apply"/>; backends compare it with the version they uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Decodes a PNG (or another format the decoder knows) to RGBA32.</summary>
    public static Texture FromImageBytes(byte[] bytes, string name)
    {
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new Texture(image.Width, image.Height, image.Data, name);
    }

    public byte[] EncodeToPng() => RgbaPixels.EncodePng(Pixels, Width, Height);

    /// <summary>A pixel, with (0, 0) at the bottom-left as UVs count.</summary>
    public Color32 GetPixel(int x, int y) => RgbaPixels.Read(Pixels, Offset(x, y));

    public void SetPixel(int x, int y, Color32 color) => RgbaPixels.Write(Pixels, Offset(x, y), color);

    /// <summary>Marks the pixels changed so that backends upload them again.</summary>
    public void Apply() => Version++;

    private int Offset(int x, int y) => RgbaPixels.Offset(Width, Height, x, y);
}
