using System.Numerics;
using Engine;
using Raylib_cs;
using Toolkit;
using RColor = Raylib_cs.Color;

namespace Player;

/// <summary>Paints the frame's GUI controls over the scene, as <see cref="GuiPlacement"/> lays them out.</summary>
internal sealed class RaylibGuiPainter(RaylibTextures textures)
{
    private static readonly RColor PanelFill = ToRaylib(GuiPlacement.PanelFill);
    private static readonly RColor PanelFrame = ToRaylib(GuiPlacement.PanelFrame);
    private static readonly RColor TextColor = ToRaylib(GuiPlacement.TextColor);

    /// <summary>Paints into the begun target; its coordinates count from the top-left, as controls do.</summary>
    public void Paint(IReadOnlyList<GuiControl> controls)
    {
        if (controls.Count == 0 || DynamicFont.Default is not { } font)
        {
            return;
        }

        foreach (var control in controls)
        {
            var area = new Rectangle(control.Area.X, control.Area.Y, control.Area.Width, control.Area.Height);
            if (GuiPlacement.HasPanel(control))
            {
                Raylib.DrawRectangleRec(area, PanelFill);
                Raylib.DrawRectangleLinesEx(area, 1, PanelFrame);
            }

            // Glyphs are rasterised before the texture is fetched, so its upload holds all of them.
            var glyphs = GuiPlacement.Glyphs(control, font);
            var texture = textures.Get(font.Texture);
            Raylib.BeginScissorMode((int)control.Area.X, (int)control.Area.Y, (int)MathF.Ceiling(control.Area.Width), (int)MathF.Ceiling(control.Area.Height));
            foreach (var placed in glyphs)
            {
                DrawGlyph(texture, placed);
            }

            Raylib.EndScissorMode();
        }
    }

    /// <summary>Glyph UVs count from the bottom of the font texture; its uploaded rows from the top.</summary>
    private static void DrawGlyph(Texture2D texture, PlacedGlyph placed)
    {
        var glyph = placed.Glyph;
        var source = new Rectangle(glyph.Uv.X * texture.Width, (1 - glyph.Uv.Y - glyph.Uv.Height) * texture.Height, glyph.Width, glyph.Height);
        var target = new Rectangle(placed.Corner.X, placed.Corner.Y, glyph.Width, glyph.Height);
        Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0, TextColor);
    }

    private static RColor ToRaylib(Color32 c) => new(c.R, c.G, c.B, c.A);
}
