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
/// of (0, 0) is the bottom-left corner). A backend keeps its uploaded copy in <see cref="BackendHandle"/>
/// and uploads again when <see cref="Version"/> moved on.
/// </summary>
public sealed class Texture : EngineObject
{
    public Texture(int width, int height, string name = "Texture")
        : this(width, height, new byte[checked(width * height * 4)], name)
    {
    }

    public Texture(int width, int height, byte[] pixels, string name = "Texture")
        : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA32 pixels, got {pixels.Length}", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    /// <summary>Raised on every <see cref="Apply"/>; backends compare it with the version they uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's uploaded copy; the engine never looks inside.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Decodes a PNG (or another format the decoder knows) to RGBA32.</summary>
    public static Texture FromImageBytes(byte[] bytes, string name)
    {
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new Texture(image.Width, image.Height, image.Data, name);
    }

    /// <summary>A pixel, with (0, 0) at the bottom-left as UVs count.</summary>
    public Color32 GetPixel(int x, int y)
    {
        var i = Offset(x, y);
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        var i = Offset(x, y);
        Pixels[i] = color.R;
        Pixels[i + 1] = color.G;
        Pixels[i + 2] = color.B;
        Pixels[i + 3] = color.A;
    }

    /// <summary>Marks the pixels changed so that backends upload them again.</summary>
    public void Apply() => Version++;

    private int Offset(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        return ((Height - 1 - y) * Width + x) * 4;
    }
}
