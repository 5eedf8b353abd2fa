using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// Text drawn with a dynamic font. The text is laid out (by <see cref="TextLayout"/>) inside the widget's
/// width; the overflow mode says what happens when it does not fit. Lines are placed from the top, bottom
/// or middle of the widget by its pivot and aligned left, centre or right.
/// </summary>
public class UILabel : UIWidget
{
    public enum OverflowMode
    {
        /// <summary>The font gets smaller until the text fits the widget.</summary>
        ShrinkContent,

        /// <summary>Lines that do not fit the height are dropped.</summary>
        ClampContent,

        /// <summary>No wrapping: the widget takes the text's size.</summary>
        ResizeFreely,

        /// <summary>Wrapped at the width; the height follows the text.</summary>
        ResizeHeight,
    }

    public enum AlignmentMode
    {
        /// <summary>By the pivot: left, centre or right.</summary>
        Automatic,
        Left,
        Center,
        Right,
    }

    public enum EffectStyle
    {
        None = 0,
        Shadow = 1,
        Outline = 2,
        Outline8 = 3,

        /// <summary>An outline that fades out while the text turns opaque towards <see cref="UILabel.AlphaOutlineBlend"/>.</summary>
        OutlineAlpha = 4,
    }

    private static readonly Vector2[] ShadowOffsets = [new(1, -1)];
    private static readonly Vector2[] OutlineOffsets = [new(1, 1), new(-1, 1), new(1, -1), new(-1, -1)];
    private static readonly Vector2[] Outline8Offsets = [.. OutlineOffsets, new(0, 1), new(0, -1), new(1, 0), new(-1, 0)];

    private string text = string.Empty;
    private DynamicFont? font;
    private int fontSize = 16;
    private int spacingX;
    private int spacingY;
    private int maxLineCount;
    private OverflowMode overflow = OverflowMode.ShrinkContent;
    private AlignmentMode alignment = AlignmentMode.Automatic;
    private EffectStyle effect;
    private Color effectColor = Color.Black;
    private Vector2 effectDistance = new(1, 1);
    private Color mAlphaOutlineBlend = Color.White;
    private float mAlphaOutlineAttenuation = 1f;
    private bool shouldBeProcessed = true;
    private LayoutInputs laidOutWith;
    private TextLayout? printLayout;
    private readonly List<string> lines = [];
    private readonly List<int> lineWidths = [];

    /// <summary>Gives the font every label takes when it starts (the current language's); null, or a null font, leaves labels alone.</summary>
    public static Func<DynamicFont?>? GlobalFont { get; set; }

    /// <summary>A language-table id for the scripts; the label only stores it.</summary>
    public int LangID { get; set; }

    /// <summary>Exempts the label from <see cref="GlobalFont"/>.</summary>
    public bool EscapeGlobalFontControl { get; set; }

    /// <summary>The text; writes go through this property, so a subclass may rewrite what is shown.</summary>
    public virtual string Text
    {
        get => text;
        set => Set(ref text, value ?? string.Empty);
    }

    /// <summary>The font; the system font when none was set.</summary>
    public DynamicFont? Font
    {
        get => font ??= DynamicFont.Default;
        set
        {
            if (font == value)
            {
                return;
            }

            if (font is not null)
            {
                font.TextureRebuilt -= MarkAsChanged;
            }

            font = value;
            if (font is not null)
            {
                font.TextureRebuilt += MarkAsChanged;
            }

            MarkAsChanged();
        }
    }

    /// <summary>The size asked for; see <see cref="FinalFontSize"/> for the size drawn after shrinking.</summary>
    public int FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, Math.Clamp(value, 1, 256));
    }

    public int FinalFontSize { get; private set; }

    public int SpacingX
    {
        get => spacingX;
        set => Set(ref spacingX, value);
    }

    public int SpacingY
    {
        get => spacingY;
        set => Set(ref spacingY, value);
    }

    /// <summary>Most lines shown; 0 means no limit.</summary>
    public int MaxLineCount
    {
        get => maxLineCount;
        set => Set(ref maxLineCount, Math.Max(0, value));
    }

    public OverflowMode Overflow
    {
        get => overflow;
        set => Set(ref overflow, value);
    }

    public AlignmentMode Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    public EffectStyle Effect
    {
        get => effect;
        set => Set(ref effect, value);
    }

    public Color EffectColor
    {
        get => effectColor;
        set => Set(ref effectColor, value);
    }

    /// <summary>Offset in pixels of the shadow (right and down) and of the outline copies.</summary>
    public Vector2 EffectDistance
    {
        get => effectDistance;
        set => Set(ref effectDistance, value);
    }

    /// <summary>The colour the text reaches when the label is fully faded (<see cref="EffectStyle.OutlineAlpha"/>).</summary>
    public Color AlphaOutlineBlend
    {
        get => mAlphaOutlineBlend;
        set => Set(ref mAlphaOutlineBlend, value);
    }

    /// <summary>Curve exponent of the outline's fade (<see cref="EffectStyle.OutlineAlpha"/>).</summary>
    public float AlphaOutlineAttenuation
    {
        get => mAlphaOutlineAttenuation;
        set => Set(ref mAlphaOutlineAttenuation, value);
    }

    /// <summary>The lines shown after wrapping, clamping and the line limit.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            ProcessIfNeeded();
            return lines;
        }
    }

    public string ProcessedText => string.Join('\n', Lines);

    /// <summary>The size of the laid-out text in pixels.</summary>
    public Vector2 PrintedSize { get; private set; }

    public override Texture? MainTexture => Font?.Texture;

    /// <summary>What the lines depend on: the text is laid out again only when one of these changed.</summary>
    private LayoutInputs CurrentLayoutInputs => new(text, Font, fontSize, spacingX, spacingY, maxLineCount, overflow, Width, Height);

    /// <summary>Lays the text out again now.</summary>
    public void ProcessText()
    {
        try
        {
            Layout();
        }
        finally
        {
            shouldBeProcessed = false;
            laidOutWith = CurrentLayoutInputs;
        }
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var previous = overflow;
        overflow = OverflowMode.ResizeFreely;
        ProcessText();
        overflow = previous;
    }

    public override void OnFill(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols)
    {
        ProcessIfNeeded();
        if (printLayout is not { } layout || lines.Count == 0)
        {
            return;
        }

        var start = verts.Size;
        var finalAlpha = CalculateFinalAlpha();
        Print(layout, verts, uvs, cols, Vector2.Zero, effect == EffectStyle.OutlineAlpha ? FadedTextColour(finalAlpha) : DrawingColor);
        var end = verts.Size;
        if (effect == EffectStyle.None)
        {
            return;
        }

        var shade = effectColor with { A = effectColor.A * (effect == EffectStyle.OutlineAlpha ? OutlineFade(finalAlpha) : finalAlpha) };
        var offsets = effect switch
        {
            EffectStyle.Shadow => ShadowOffsets,
            EffectStyle.Outline or EffectStyle.OutlineAlpha => OutlineOffsets,
            _ => Outline8Offsets,
        };
        foreach (var offset in offsets)
        {
            Print(layout, verts, uvs, cols, offset * effectDistance, shade);
        }

        MoveToFront(verts, uvs, cols, start, end);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (!EscapeGlobalFontControl && GlobalFont?.Invoke() is { } global)
        {
            Font = global;
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        ProcessIfNeeded();
    }

    /// <summary>The text stays opaque and blends towards <see cref="AlphaOutlineBlend"/> as the label fades.</summary>
    private Color FadedTextColour(float f)
    {
        var c = Color;
        var b = mAlphaOutlineBlend;
        return new Color(c.R * f + b.R * (1 - f), c.G * f + b.G * (1 - f), c.B * f + b.B * (1 - f), 1f);
    }

    private float OutlineFade(float f) => mAlphaOutlineAttenuation >= -0.05f ? 1f - MathF.Pow(1f - f, 1f / mAlphaOutlineAttenuation) : 1f;

    /// <summary>The text's quads go after the effect's, so the effect draws behind the text.</summary>
    private static void MoveToFront(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols, int start, int end)
    {
        Rotate(verts, start, end);
        Rotate(uvs, start, end);
        Rotate(cols, start, end);
    }

    private static void Rotate<T>(UIList<T> list, int start, int end)
    {
        var text = list.Buffer[start..end];
        var effects = list.Buffer[end..list.Size];
        effects.CopyTo(list.Buffer, start);
        text.CopyTo(list.Buffer, start + effects.Length);
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkAsChanged();
        }
    }

    private void ProcessIfNeeded()
    {
        if (shouldBeProcessed || laidOutWith != CurrentLayoutInputs)
        {
            ProcessText();
        }
    }

    private void Layout()
    {
        if (Font is not { } f)
        {
            lines.Clear();
            lineWidths.Clear();
            printLayout = null;
            PrintedSize = Vector2.Zero;
            return;
        }

        var size = fontSize;
        var wrapWidth = overflow == OverflowMode.ResizeFreely ? 0 : Width;
        while (true)
        {
            var layout = LayoutAt(f, size);
            layout.Wrap(text, wrapWidth, lines);
            var fitsLines = maxLineCount == 0 || lines.Count <= maxLineCount;
            var fitsHeight = layout.MeasureHeight(lines.Count) <= Height;
            if (overflow != OverflowMode.ShrinkContent || size <= 1 || (fitsLines && fitsHeight))
            {
                break;
            }

            size--;
        }

        FinalFontSize = size;
        var final = printLayout = LayoutAt(f, size);
        if (maxLineCount > 0 && lines.Count > maxLineCount)
        {
            lines.RemoveRange(maxLineCount, lines.Count - maxLineCount);
        }

        if (overflow == OverflowMode.ClampContent)
        {
            var fit = 0;
            while (fit < lines.Count && final.MeasureHeight(fit + 1) <= Height)
            {
                fit++;
            }

            lines.RemoveRange(fit, lines.Count - fit);
        }

        lineWidths.Clear();
        var widest = 0;
        foreach (var line in lines)
        {
            lineWidths.Add(final.MeasureLine(line));
            widest = Math.Max(widest, lineWidths[^1]);
        }

        PrintedSize = new Vector2(widest, final.MeasureHeight(lines.Count));
        if (overflow == OverflowMode.ResizeFreely)
        {
            SetDimensions((int)PrintedSize.X, (int)PrintedSize.Y);
        }
        else if (overflow == OverflowMode.ResizeHeight)
        {
            SetDimensions(Width, (int)PrintedSize.Y);
        }
    }

    /// <summary>The layout at a size: the one printed with when it matches, so relaying an unchanged style allocates nothing.</summary>
    private TextLayout LayoutAt(DynamicFont f, int size) =>
        printLayout is { } kept && kept.Font == f && kept.FontSize == size && kept.SpacingX == spacingX && kept.SpacingY == spacingY
            ? kept
            : new TextLayout(f, size, spacingX, spacingY);

    private void Print(TextLayout layout, UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols, Vector2 offset, Color32 colour)
    {
        var d = DrawingDimensions;
        var blockHeight = PrintedSize.Y;
        var top = PivotOffset.Y switch
        {
            >= 1f => d.W,
            <= 0f => d.Y + blockHeight,
            _ => MathF.Round((d.Y + d.W + blockHeight) / 2),
        };
        var horizontal = alignment switch
        {
            AlignmentMode.Left => 0f,
            AlignmentMode.Center => 0.5f,
            AlignmentMode.Right => 1f,
            _ => PivotOffset.X,
        };
        var ascent = layout.Font.Ascent(layout.FontSize);
        for (var i = 0; i < lines.Count; i++)
        {
            var lineWidth = lineWidths[i];
            var pen = d.X + MathF.Round((d.Z - d.X - lineWidth) * horizontal) + offset.X;
            var baseline = top - i * layout.LinePitch - ascent + offset.Y;
            foreach (var cp in TextLayout.Codepoints(lines[i]))
            {
                var glyph = layout.Font.GetGlyph(cp, layout.FontSize);
                if (glyph.Width > 0 && glyph.Height > 0)
                {
                    var x0 = pen + glyph.OffsetX;
                    var y1 = baseline - glyph.OffsetY;
                    var uv = glyph.Uv;
                    AddQuad(verts, uvs, cols, new Vector4(x0, y1 - glyph.Height, x0 + glyph.Width, y1), new Vector4(uv.XMin, uv.YMin, uv.XMax, uv.YMax), colour);
                }

                pen += glyph.Advance + layout.SpacingX;
            }
        }
    }

    private readonly record struct LayoutInputs(string Text, DynamicFont? Font, int FontSize, int SpacingX, int SpacingY, int MaxLineCount, OverflowMode Overflow, int Width, int Height);
}
