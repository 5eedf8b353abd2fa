namespace Engine;

/// <summary>A captured frame: RGBA32 pixels, rows from the top of the screen down, as image files store them.</summary>
public sealed class FrameImage
{
    public FrameImage(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        Pixels = RgbaPixels.CheckSize(width, height, pixels);
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>An image of one colour.</summary>
    public static FrameImage Filled(int width, int height, Color32 color)
    {
        var image = new FrameImage(width, height, new byte[checked(width * height * RgbaPixels.BytesPerPixel)]);
        image.Fill(new Rect(0, 0, width, height), color);
        return image;
    }

    /// <summary>A pixel, with (0, 0) at the bottom-left; outside the image throws.</summary>
    public Color32 GetPixel(int x, int y) => RgbaPixels.Read(Pixels, RgbaPixels.Offset(Width, Height, x, y));

    /// <summary>Fills a pixel rectangle (bottom-left origin, clipped to the image) with one colour.</summary>
    public void Fill(Rect pixels, Color32 color)
    {
        var x0 = Math.Clamp((int)Math.Round(pixels.XMin), 0, Width);
        var x1 = Math.Clamp((int)Math.Round(pixels.XMax), 0, Width);
        var y0 = Math.Clamp((int)Math.Round(pixels.YMin), 0, Height);
        var y1 = Math.Clamp((int)Math.Round(pixels.YMax), 0, Height);
        for (var y = y0; y < y1; y++)
        {
            var row = RgbaPixels.RowStart(Width, Height, y);
            for (var x = x0; x < x1; x++)
            {
                RgbaPixels.Write(Pixels, row + x * RgbaPixels.BytesPerPixel, color);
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

        File.WriteAllBytes(path, RgbaPixels.EncodePng(Pixels, Width, Height));
    }
}
