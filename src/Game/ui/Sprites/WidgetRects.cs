using System.Numerics;
using Toolkit;

/// <summary>Rectangle arithmetic shared by the game's texture widgets.</summary>
internal static class WidgetRects
{
    /// <summary>The number rounded up to the next even one.</summary>
    public static int RoundUpEven(int value) => (value & 1) == 1 ? value + 1 : value;

    /// <summary>
    /// Drops the last texel of an odd-sized texture (a simple or filled widget), so a widget of half the
    /// texture's size never samples half a texel: from the right (left when flipped) and the top (bottom when flipped).
    /// </summary>
    public static Vector4 TrimOddTexel(Vector4 d, UIBasicSprite widget, int textureWidth, int textureHeight)
    {
        if (textureWidth <= 0 || textureHeight <= 0 || widget.SpriteType is not (UIBasicSprite.Type.Simple or UIBasicSprite.Type.Filled))
        {
            return d;
        }

        var flip = widget.FlipMode;
        if ((textureWidth & 1) == 1)
        {
            var texel = (float)widget.Width / textureWidth;
            if (flip is UIBasicSprite.Flip.Horizontally or UIBasicSprite.Flip.Both)
            {
                d.X += texel;
            }
            else
            {
                d.Z -= texel;
            }
        }

        if ((textureHeight & 1) == 1)
        {
            var texel = (float)widget.Height / textureHeight;
            if (flip is UIBasicSprite.Flip.Vertically or UIBasicSprite.Flip.Both)
            {
                d.Y += texel;
            }
            else
            {
                d.W -= texel;
            }
        }

        return d;
    }

    /// <summary>The part of the rectangle a draw region (fractions x0, y0, x1, y1) keeps, the border kept whole.</summary>
    public static Vector4 ApplyDrawRegion(Vector4 d, Vector4 border, Vector4 region)
    {
        float borderX = border.X + border.Z, borderY = border.Y + border.W;
        return new Vector4(
            ToolkitMath.Lerp(d.X, d.Z - borderX, region.X),
            ToolkitMath.Lerp(d.Y, d.W - borderY, region.Y),
            ToolkitMath.Lerp(d.X + borderX, d.Z, region.Z),
            ToolkitMath.Lerp(d.Y + borderY, d.W, region.W));
    }

    /// <summary>The pivot-based rectangle of the widget: x0, y0, x1, y1.</summary>
    public static Vector4 PivotRect(UIWidget widget)
    {
        var offset = widget.PivotOffset;
        var x0 = -offset.X * widget.Width;
        var y0 = -offset.Y * widget.Height;
        return new Vector4(x0, y0, x0 + widget.Width, y0 + widget.Height);
    }

    /// <summary>The local position on whole units, halves to even.</summary>
    public static void RoundPosition(UIWidget widget)
    {
        var p = widget.Transform.LocalPosition;
        widget.Transform.LocalPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
    }

    /// <summary>Whether a pixel-perfect widget takes its image's size: not tiled, and simple, filled or without a border.</summary>
    public static bool TakesImageSize(UIBasicSprite widget) =>
        widget.SpriteType != UIBasicSprite.Type.Tiled
        && (widget.SpriteType is UIBasicSprite.Type.Simple or UIBasicSprite.Type.Filled || widget.Border == Vector4.Zero);
}
