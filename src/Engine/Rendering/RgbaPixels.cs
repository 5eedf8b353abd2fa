using StbImageWriteSharp;

namespace Engine;

/// <summary>
/// Addressing of RGBA32 pixel arrays stored top row first (as image files are) while callers count rows from
/// the bottom, as UVs do. Shared by textures and captured frames.
/// </summary>
internal static class RgbaPixels
{
    public const int BytesPerPixel = 4;

    /// <summary>The array when it holds exactly <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static byte[] CheckSize(int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var expected = checked(width * height * BytesPerPixel);
        if (pixels.Length != expected)
        {
            throw new ArgumentException($"expected {expected} bytes of RGBA32 pixels, got {pixels.Length}", nameof(pixels));
        }

        return pixels;
    }

    /// <summary>The offset of pixel (x, y), with (0, 0) at the bottom-left; outside the image throws.</summary>
    public static int Offset(int width, int height, int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, height);
        return RowStart(width, height, y) + x * BytesPerPixel;
    }

    /// <summary>The offset of the first pixel of row y, counted from the bottom.</summary>
    /// <summary>The pixels (rows from the top down) as a PNG file.</summary>
    public static byte[] EncodePng(byte[] pixels, int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public static int RowStart(int width, int height, int y) => (height - 1 - y) * width * BytesPerPixel;

    public static Color32 Read(byte[] pixels, int offset) =>
        new(pixels[offset], pixels[offset + 1], pixels[offset + 2], pixels[offset + 3]);

    public static void Write(byte[] pixels, int offset, Color32 color)
    {
        pixels[offset] = color.R;
        pixels[offset + 1] = color.G;
        pixels[offset + 2] = color.B;
        pixels[offset + 3] = color.A;
    }
}
