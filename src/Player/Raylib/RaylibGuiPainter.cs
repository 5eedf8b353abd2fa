using System.Numerics;
using Engine;
using Raylib_cs;
using Toolkit;
using RColor = Raylib_cs.Color;

namespace Player;

/// <summary>
/// Paints the frame's GUI controls over the scene: buttons and boxes as translucent dark panels with a light
/// frame, text in the toolkit's font (its glyph texture, so any script's characters show), wrapped to the
/// control's width and clipped to its area. Bold text is drawn twice, one pixel apart.
/// </summary>
internal sealed class RaylibGuiPainter(RaylibTextures textures)
{
    private const int Padding = 4;
    private static readonly RColor PanelFill = new(30, 30, 30, 190);
    private static readonly RColor PanelFrame = new(200, 200, 200, 230);
    private static readonly RColor TextColor = RColor.White;

    /// <summary>Paints into the begun target; its coordinates count from the top-left, as controls do.</summary>
    public void Paint(IReadOnlyList<GuiControl> controls)
    {
        if (controls.Count == 0 || DynamicFont.Default is not { } font)
        {
            return;
        }

        foreach (var control in controls)
        {
            PaintPanel(control);
            Raylib.BeginScissorMode((int)control.Area.X, (int)control.Area.Y, (int)MathF.Ceiling(control.Area.Width), (int)MathF.Ceiling(control.Area.Height));
            PaintText(control, new TextLayout(font, control.FontSize));
            Raylib.EndScissorMode();
        }
    }

    private static void PaintPanel(GuiControl control)
    {
        if (control.Kind == GuiControlKind.Label)
        {
            return;
        }

        var area = new Rectangle(control.Area.X, control.Area.Y, control.Area.Width, control.Area.Height);
        Raylib.DrawRectangleRec(area, PanelFill);
        Raylib.DrawRectangleLinesEx(area, 1, PanelFrame);
    }

    private void PaintText(GuiControl control, TextLayout layout)
    {
        var area = control.Area;
        var lines = layout.Wrap(control.Text, Math.Max(1, (int)area.Width - 2 * Padding));

        // Glyphs are rasterised before the texture is fetched, so its upload holds all of them.
        var placed = lines.Select(line => (Width: layout.MeasureLine(line), Glyphs: TextLayout.Codepoints(line).Select(c => layout.Font.GetGlyph(c, layout.FontSize)).ToArray())).ToList();
        var texture = textures.Get(layout.Font.Texture);
        var top = control.Kind switch
        {
            GuiControlKind.Button => area.Y + (area.Height - layout.MeasureHeight(lines.Count)) / 2,
            _ => area.Y + Padding,
        };
        foreach (var (width, glyphs) in placed)
        {
            var left = control.Kind == GuiControlKind.Label ? area.X + Padding : area.X + (area.Width - width) / 2;
            var pen = new Vector2(MathF.Round(left), MathF.Round(top) + layout.Font.Ascent(layout.FontSize));
            DrawGlyphs(texture, glyphs, pen);
            if (control.Bold)
            {
                DrawGlyphs(texture, glyphs, pen + Vector2.UnitX);
            }

            top += layout.LinePitch;
        }
    }

    /// <summary>Glyph UVs count from the bottom of the font texture; its uploaded rows from the top.</summary>
    private static void DrawGlyphs(Texture2D texture, Glyph[] glyphs, Vector2 pen)
    {
        foreach (var glyph in glyphs)
        {
            if (glyph.Width > 0 && glyph.Height > 0)
            {
                var source = new Rectangle(
                    glyph.Uv.X * texture.Width,
                    (1 - glyph.Uv.Y - glyph.Uv.Height) * texture.Height,
                    glyph.Width,
                    glyph.Height);
                var target = new Rectangle(pen.X + glyph.OffsetX, pen.Y + glyph.OffsetY, glyph.Width, glyph.Height);
                Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0, TextColor);
            }

            pen.X += glyph.Advance;
        }
    }
}
