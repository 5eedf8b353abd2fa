using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// A nine-slice sprite filled from the left: the fill edge moves through the left border, the centre and
/// the right border in turn, so the borders are never squeezed. Flip, inversion and the centre setting do
/// not apply.
/// </summary>
internal static class SlicedFilledFill
{
    /// <param name="d">Drawing dimensions x0, y0, x1, y1.</param>
    /// <param name="width">The widget's width in pixels.</param>
    /// <param name="border">Left, bottom, right, top borders in pixels.</param>
    public static void Fill(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols, Vector4 d, int width, Vector4 border, Vector4 outer, Vector4 inner, float fillAmount, Color32 colour)
    {
        var (l, b, r, t) = (border.X, border.Y, border.Z, border.W);
        var fill = fillAmount * width;
        float[] us = [outer.X, inner.X, inner.Z, outer.Z];
        float[] xs;
        int columns;
        if (fill <= l)
        {
            xs = [d.X, d.X + fill, d.Z - r, d.Z];
            us[1] = l > 0f ? us[0] + fill / l * (us[1] - us[0]) : us[0];
            columns = 1;
        }
        else if (fill <= width - r)
        {
            xs = [d.X, d.X + l, d.X + fill, d.Z];
            columns = 2;
        }
        else
        {
            xs = [d.X, d.X + l, d.X + width - r, d.X + fill];
            us[3] = us[2] + (fill - (width - r)) / r * (us[3] - us[2]);
            columns = 3;
        }

        float[] ys = [d.Y, d.Y + b, d.W - t, d.W];
        float[] vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (var col = 0; col < columns; col++)
        {
            for (var row = 0; row < 3; row++)
            {
                UIWidget.AddQuad(verts, uvs, cols, new Vector4(xs[col], ys[row], xs[col + 1], ys[row + 1]), new Vector4(us[col], vs[row], us[col + 1], vs[row + 1]), colour);
            }
        }
    }
}
