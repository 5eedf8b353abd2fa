using System.Numerics;
using Engine;
using Toolkit;

namespace Player;

/// <summary>A glyph of a control's text and the top-left corner of its box, in pixels counted from the top-left.</summary>
internal readonly record struct PlacedGlyph(Glyph Glyph, Vector2 Corner);

/// <summary>
/// How a GUI control looks, whoever paints it: buttons and boxes are translucent dark panels with a light frame
/// (labels have none); text is in the toolkit's font, wrapped to the control's width, centred in a button,
/// from the top-left of a box or label, and clipped to the control's area. Bold text is drawn twice, one
/// pixel apart. Coordinates count from the top-left, as controls do.
/// </summary>
internal static class GuiPlacement
{
    public const int Padding = 4;
    public static readonly Color32 PanelFill = new(30, 30, 30, 190);
    public static readonly Color32 PanelFrame = new(200, 200, 200, 230);
    public static readonly Color32 TextColor = new(255, 255, 255, 255);

    public static bool HasPanel(GuiControl control) => control.Kind != GuiControlKind.Label;

    /// <summary>The text's glyphs where they go; each is rasterised into the font texture before this returns.</summary>
    public static List<PlacedGlyph> Glyphs(GuiControl control, DynamicFont font)
    {
        var layout = new TextLayout(font, control.FontSize);
        var area = control.Area;
        var lines = layout.Wrap(control.Text, Math.Max(1, (int)area.Width - 2 * Padding));
        var placed = new List<PlacedGlyph>();
        var top = control.Kind switch
        {
            GuiControlKind.Button => area.Y + (area.Height - layout.MeasureHeight(lines.Count)) / 2,
            _ => area.Y + Padding,
        };
        foreach (var line in lines)
        {
            var left = control.Kind == GuiControlKind.Label ? area.X + Padding : area.X + (area.Width - layout.MeasureLine(line)) / 2;
            var pen = new Vector2(MathF.Round(left), MathF.Round(top) + font.Ascent(layout.FontSize));
            foreach (var codepoint in TextLayout.Codepoints(line))
            {
                var glyph = font.GetGlyph(codepoint, layout.FontSize);
                if (glyph.Width > 0 && glyph.Height > 0)
                {
                    var corner = pen + new Vector2(glyph.OffsetX, glyph.OffsetY);
                    placed.Add(new PlacedGlyph(glyph, corner));
                    if (control.Bold)
                    {
                        placed.Add(new PlacedGlyph(glyph, corner + Vector2.UnitX));
                    }
                }

                pen.X += glyph.Advance;
            }

            top += layout.LinePitch;
        }

        return placed;
    }
}
