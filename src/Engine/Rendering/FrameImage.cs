using StbImageWriteSharp;

namespace Engine;

/// <summary>A captured frame: RGBA32 pixels, rows from the top of the screen down, as image files store them.</summary>
public sealed class FrameImage
{
    public FrameImage(int width, int height, byte[] pixels)
    {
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

    /// <summary>An image of one colour.</summary>
    public static FrameImage Filled(int width, int height, Color32 color)
    {
        var image = new FrameImage(width, height, new byte[width * height * 4]);
        image.Fill(new Rect(0, 0, width, height), color);
        return image;
    }

    /// <summary>A pixel, with (0, 0) at the bottom-left.</summary>
    public Color32 GetPixel(int x, int y)
    {
        var i = ((Height - 1 - y) * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Fills a pixel rectangle (bottom-left origin, clipped to the image) with one colour.</summary>
    public void Fill(Rect pixels, Color32 color)
    {
        var x0 = Math.Clamp((int)Math.Round(pixels.XMin), 0, Width);
        var x1 = Math.Clamp((int)Math.Round(pixels.XMax), 0, Width);
        var y0 = Math.Clamp((int)Math.Round(pixels.YMin), 0, Height);
        var y1 = Math.Clamp((int)Math.Round(pixels.YMax), 0, Height);
        for (var y = y0; y < y1; y++)
        {
            var row = (Height - 1 - y) * Width;
            for (var x = x0; x < x1; x++)
            {
                var i = (row + x) * 4;
                Pixels[i] = color.R;
                Pixels[i + 1] = color.G;
                Pixels[i + 2] = color.B;
                Pixels[i + 3] = color.A;
            }
        }
    }

    public void WritePng(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var stream = File.Create(path);
        new ImageWriter().WritePng(Pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
