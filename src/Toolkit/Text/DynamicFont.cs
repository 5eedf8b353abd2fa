using Engine;
using StbTrueTypeSharp;

namespace Toolkit;

/// <summary>
/// A TrueType font whose glyphs are rasterised on demand, per pixel size, into one shared font texture
/// (white, coverage in alpha), so all labels of a font batch together. When the texture is full it is
/// cleared and <see cref="TextureRebuilt"/> tells the labels to lay out again.
/// </summary>
public sealed unsafe class DynamicFont
{
    /// <summary>The toolkit's font (CJK glyphs included), then the fallback when that package is missing.</summary>
    public static readonly string[] SystemFontPaths =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    private const int Padding = 1;
    private static DynamicFont? defaultFont;
    /// <summary>The font file; the font info reads from it for as long as the font lives.</summary>
    private readonly byte[] data;
    private readonly StbTrueType.stbtt_fontinfo info;
    // Keyed by size and code point in one number: every printed character looks its glyph up.
    private readonly Dictionary<long, Glyph> glyphs = [];
    private int cursorX = Padding;
    private int cursorY = Padding;
    private int rowHeight;

    private DynamicFont(string name, byte[] data, int fontIndex, int textureSize)
    {
        Name = name;
        this.data = data;
        fixed (byte* bytes = data)
        {
            var offset = StbTrueType.stbtt_GetFontOffsetForIndex(bytes, fontIndex);
            if (offset < 0)
            {
                throw new InvalidDataException($"\"{name}\" has no font number {fontIndex}");
            }

            info = StbTrueType.CreateFont(data, offset) ?? throw new InvalidDataException($"\"{name}\" is not a TrueType font");
        }

        Texture = new Texture(textureSize, textureSize, name + " glyphs") { Filter = TextureFilter.Bilinear };
    }

    /// <summary>Raised after the font texture was cleared; glyphs handed out before are gone.</summary>
    public event Action? TextureRebuilt;

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The first system font found, loaded once; null (with an error line) when none is installed.</summary>
    public static DynamicFont? Default
    {
        get
        {
            if (defaultFont is null && SystemFontPaths.FirstOrDefault(File.Exists) is { } path)
            {
                defaultFont = FromFile(path);
            }

            if (defaultFont is null)
            {
                EngineLog.Error("[DynamicFont] no system font: install fonts-wqy-microhei (build/setup.sh)");
            }

            return defaultFont;
        }
    }

    /// <summary>Loads a font file; for a collection (".ttc") the font of that number.</summary>
    public static DynamicFont FromFile(string path, int fontIndex = 0, int textureSize = 1024) =>
        new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), fontIndex, textureSize);

    /// <summary>Pixels from the top of a line to its baseline at this size.</summary>
    public int Ascent(int size)
    {
        int ascent, descent, gap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &gap);
        return (int)MathF.Round(ascent * Scale(size));
    }

    /// <summary>The glyph of a character at a pixel size, rasterised into the texture on first use.</summary>
    public Glyph GetGlyph(int codepoint, int size)
    {
        var key = ((long)size << 32) | (uint)codepoint;
        if (glyphs.TryGetValue(key, out var known))
        {
            return known;
        }

        var glyph = Rasterise(codepoint, size);
        glyphs[key] = glyph;
        return glyph;
    }

    private float Scale(int size) => StbTrueType.stbtt_ScaleForPixelHeight(info, size);

    private Glyph Rasterise(int codepoint, int size)
    {
        var scale = Scale(size);
        int advance, bearing, x0, y0, x1, y1;
        StbTrueType.stbtt_GetCodepointHMetrics(info, codepoint, &advance, &bearing);
        StbTrueType.stbtt_GetCodepointBitmapBox(info, codepoint, scale, scale, &x0, &y0, &x1, &y1);
        var width = x1 - x0;
        var height = y1 - y0;
        var glyph = new Glyph((int)MathF.Round(advance * scale), x0, y0, width, height, default);
        if (width <= 0 || height <= 0 || width + 2 * Padding > Texture.Width || height + 2 * Padding > Texture.Height)
        {
            return glyph;
        }

        if (!Reserve(width, height, out var px, out var py))
        {
            Clear();
            Reserve(width, height, out px, out py);
        }

        var coverage = new byte[width * height];
        fixed (byte* output = coverage)
        {
            StbTrueType.stbtt_MakeCodepointBitmap(info, output, width, height, width, scale, scale, codepoint);
        }

        WriteCoverage(coverage, px, py, width, height);
        var uv = new Rect((float)px / Texture.Width, 1f - (float)(py + height) / Texture.Height, (float)width / Texture.Width, (float)height / Texture.Height);
        return glyph with { Uv = uv };
    }

    /// <summary>Finds room on the current shelf or a new one; false when the texture is full.</summary>
    private bool Reserve(int width, int height, out int x, out int y)
    {
        if (cursorX + width + Padding > Texture.Width)
        {
            cursorX = Padding;
            cursorY += rowHeight + Padding;
            rowHeight = 0;
        }

        x = cursorX;
        y = cursorY;
        if (cursorY + height + Padding > Texture.Height)
        {
            return false;
        }

        cursorX += width + Padding;
        rowHeight = Math.Max(rowHeight, height);
        return true;
    }

    /// <summary>Copies coverage rows (top row first) to the texture at a top-left pixel position.</summary>
    private void WriteCoverage(byte[] coverage, int left, int top, int width, int height)
    {
        var pixels = Texture.Pixels;
        for (var row = 0; row < height; row++)
        {
            for (var col = 0; col < width; col++)
            {
                var i = ((top + row) * Texture.Width + left + col) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = coverage[row * width + col];
            }
        }

        Texture.Apply();
    }

    private void Clear()
    {
        Array.Clear(Texture.Pixels);
        glyphs.Clear();
        cursorX = cursorY = Padding;
        rowHeight = 0;
        Texture.Apply();
        TextureRebuilt?.Invoke();
    }
}

/// <summary>
/// A rasterised glyph: whole-pixel advance, the bitmap's offset from the pen on the baseline (y down, so
/// <see cref="OffsetY"/> is negative above the baseline), its size, and where it lies in the font texture.
/// </summary>
public readonly record struct Glyph(int Advance, int OffsetX, int OffsetY, int Width, int Height, Rect Uv);
