namespace Engine;

/// <summary>Bakes a material variant into plain RGBA pixels, so the window draws every variant with one plain pipeline.</summary>
public static class VariantPixels
{
    public static byte[] Bake(Texture colour, Texture? alpha, MaterialVariant variant) => variant switch
    {
        MaterialVariant.Gray => Gray(colour.Pixels),
        MaterialVariant.AlphaSplit when alpha is not null => AlphaSplit(colour, alpha),
        _ => colour.Pixels,
    };

    private static byte[] Gray(byte[] source)
    {
        var pixels = (byte[])source.Clone();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var luminance = (byte)Math.Round(0.299 * pixels[i] + 0.587 * pixels[i + 1] + 0.114 * pixels[i + 2]);
            pixels[i] = pixels[i + 1] = pixels[i + 2] = luminance;
        }

        return pixels;
    }

    /// <summary>Alpha from the red channel of the alpha texture, sampled at the same relative position.</summary>
    private static byte[] AlphaSplit(Texture colour, Texture alpha)
    {
        var pixels = (byte[])colour.Pixels.Clone();
        for (var y = 0; y < colour.Height; y++)
        {
            var ay = y * alpha.Height / colour.Height;
            for (var x = 0; x < colour.Width; x++)
            {
                var ax = x * alpha.Width / colour.Width;
                pixels[(y * colour.Width + x) * 4 + 3] = alpha.Pixels[(ay * alpha.Width + ax) * 4];
            }
        }

        return pixels;
    }
}
