using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// A widget drawn from a rectangle of a texture, in one of four ways: simple (one quad), sliced (nine quads
/// whose borders keep their size), tiled (the inner rectangle repeated) or filled (a part of the quad,
/// cut horizontally, vertically or radially by <see cref="FillAmount"/>). UV rectangles are passed as
/// x0, y0, x1, y1 (bottom-left origin); a flip swaps their ends.
/// </summary>
public abstract class UIBasicSprite : UIWidget
{
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,

        /// <summary>Sliced, filled from the left with the borders kept whole (4 is not used).</summary>
        SlicedFilled = 5,
    }

    public enum FillDirection
    {
        Horizontal,
        Vertical,

        /// <summary>A quarter turn about the bottom-left corner, clockwise from the left edge.</summary>
        Radial90,

        /// <summary>A half turn about the bottom centre, clockwise from the left.</summary>
        Radial180,

        /// <summary>A full turn about the centre, clockwise from the top.</summary>
        Radial360,
    }

    public enum Flip
    {
        Nothing,
        Horizontally,
        Vertically,
        Both,
    }

    private Type type = Type.Simple;
    private FillDirection fillDirection = FillDirection.Radial360;
    private float fillAmount = 1f;
    private bool invert;
    private Flip flip = Flip.Nothing;
    private bool fillCenter = true;

    public Type SpriteType
    {
        get => type;
        set => SetAndMark(ref type, value);
    }

    public FillDirection FillDir
    {
        get => fillDirection;
        set => SetAndMark(ref fillDirection, value);
    }

    /// <summary>The part shown by a filled sprite, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => SetAndMark(ref fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Fills from the other end (or counter-clockwise).</summary>
    public bool Invert
    {
        get => invert;
        set => SetAndMark(ref invert, value);
    }

    public Flip FlipMode
    {
        get => flip;
        set => SetAndMark(ref flip, value);
    }

    /// <summary>Whether a sliced sprite draws its centre.</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set => SetAndMark(ref fillCenter, value);
    }

    /// <summary>Screen pixels per texture pixel of the borders and tiles.</summary>
    public virtual float PixelSize => 1f;

    public override int MinWidth => type is Type.Sliced ? Math.Max(2, (int)MathF.Ceiling((Border.X + Border.Z) * PixelSize)) : base.MinWidth;

    public override int MinHeight => type is Type.Sliced ? Math.Max(2, (int)MathF.Ceiling((Border.Y + Border.W) * PixelSize)) : base.MinHeight;

    /// <summary>Converts a pixel rectangle measured from the top-left of a texture to a UV rectangle (x0, y0, x1, y1).</summary>
    public static Vector4 PixelsToUvs(Rect pixels, int textureWidth, int textureHeight) =>
        textureWidth <= 0 || textureHeight <= 0
            ? new Vector4(pixels.XMin, pixels.YMin, pixels.XMax, pixels.YMax)
            : new Vector4(pixels.XMin / textureWidth, 1f - pixels.YMax / textureHeight, pixels.XMax / textureWidth, 1f - pixels.YMin / textureHeight);

    /// <summary>Fills the geometry of the sprite's type with the outer and inner UV rectangles.</summary>
    protected void Fill(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols, Vector4 outer, Vector4 inner)
    {
        if (type == Type.SlicedFilled)
        {
            FillSlicedFilled(verts, uvs, cols, outer, inner);
            return;
        }

        (outer, inner) = (Flipped(outer), Flipped(inner));
        Color32 colour = DrawingColor;
        switch (type)
        {
            case Type.Sliced when Border != Vector4.Zero:
                SlicedFill(verts, uvs, cols, outer, inner, colour);
                break;
            case Type.Tiled:
                TiledFill(verts, uvs, cols, inner, colour);
                break;
            case Type.Filled:
                FilledFill(verts, uvs, cols, outer, colour);
                break;
            default:
                AddQuad(verts, uvs, cols, DrawingDimensions, outer, colour);
                break;
        }
    }

    /// <summary>Without borders a sliced-filled sprite fills like a filled one.</summary>
    private void FillSlicedFilled(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols, Vector4 outer, Vector4 inner)
    {
        var border = Border * PixelSize;
        if (border == Vector4.Zero)
        {
            FilledFill(verts, uvs, cols, Flipped(outer), DrawingColor);
            return;
        }

        SlicedFilledFill.Fill(verts, uvs, cols, DrawingDimensions, Width, border, outer, inner, fillAmount, DrawingColor);
    }

    private void SetAndMark<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkAsChanged();
        }
    }

    private Vector4 Flipped(Vector4 uv)
    {
        if (flip is Flip.Horizontally or Flip.Both)
        {
            (uv.X, uv.Z) = (uv.Z, uv.X);
        }

        if (flip is Flip.Vertically or Flip.Both)
        {
            (uv.Y, uv.W) = (uv.W, uv.Y);
        }

        return uv;
    }

    private void SlicedFill(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols, Vector4 outer, Vector4 inner, Color32 colour)
    {
        var d = DrawingDimensions;
        var b = Border * PixelSize;
        var (left, right) = Fit(b.X, b.Z, d.Z - d.X);
        var (bottom, top) = Fit(b.Y, b.W, d.W - d.Y);
        float[] xs = [d.X, d.X + left, d.Z - right, d.Z];
        float[] ys = [d.Y, d.Y + bottom, d.W - top, d.W];
        float[] us = [outer.X, inner.X, inner.Z, outer.Z];
        float[] vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (var col = 0; col < 3; col++)
        {
            for (var row = 0; row < 3; row++)
            {
                if ((col == 1 && row == 1 && !fillCenter) || xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row])
                {
                    continue;
                }

                AddQuad(verts, uvs, cols, new Vector4(xs[col], ys[row], xs[col + 1], ys[row + 1]), new Vector4(us[col], vs[row], us[col + 1], vs[row + 1]), colour);
            }
        }
    }

    /// <summary>Two borders that do not fit a length shrink in proportion.</summary>
    private static (float, float) Fit(float low, float high, float length)
    {
        var sum = low + high;
        return sum > length && sum > 0f ? (low * length / sum, high * length / sum) : (low, high);
    }

    private void TiledFill(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols, Vector4 inner, Color32 colour)
    {
        var texture = MainTexture;
        var d = DrawingDimensions;
        var tileWidth = MathF.Abs(inner.Z - inner.X) * (texture?.Width ?? 0) * PixelSize;
        var tileHeight = MathF.Abs(inner.W - inner.Y) * (texture?.Height ?? 0) * PixelSize;
        if (tileWidth < 2f || tileHeight < 2f)
        {
            AddQuad(verts, uvs, cols, d, inner, colour);
            return;
        }

        for (var y = d.Y; y < d.W; y += tileHeight)
        {
            var y1 = Math.Min(y + tileHeight, d.W);
            var v1 = ToolkitMath.Lerp(inner.Y, inner.W, (y1 - y) / tileHeight);
            for (var x = d.X; x < d.Z; x += tileWidth)
            {
                var x1 = Math.Min(x + tileWidth, d.Z);
                var u1 = ToolkitMath.Lerp(inner.X, inner.Z, (x1 - x) / tileWidth);
                AddQuad(verts, uvs, cols, new Vector4(x, y, x1, y1), new Vector4(inner.X, inner.Y, u1, v1), colour);
            }
        }
    }

    private void FilledFill(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols, Vector4 outer, Color32 colour)
    {
        var d = DrawingDimensions;
        switch (fillDirection)
        {
            case FillDirection.Horizontal or FillDirection.Vertical:
                LinearFill(verts, uvs, cols, d, outer, colour);
                break;
            case FillDirection.Radial90:
                RadialFill.Cell(verts, uvs, cols, d, outer, colour, fillAmount, invert, RadialFill.Quarter.Whole);
                break;
            case FillDirection.Radial180:
                RadialFill.Half(verts, uvs, cols, d, outer, colour, fillAmount, invert);
                break;
            default:
                RadialFill.Full(verts, uvs, cols, d, outer, colour, fillAmount, invert);
                break;
        }
    }

    private void LinearFill(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols, Vector4 d, Vector4 uv, Color32 colour)
    {
        if (fillAmount <= 0f)
        {
            return;
        }

        if (fillDirection == FillDirection.Horizontal)
        {
            var (x, u) = invert ? (ToolkitMath.Lerp(d.Z, d.X, fillAmount), ToolkitMath.Lerp(uv.Z, uv.X, fillAmount)) : (ToolkitMath.Lerp(d.X, d.Z, fillAmount), ToolkitMath.Lerp(uv.X, uv.Z, fillAmount));
            (d, uv) = invert ? (d with { X = x }, uv with { X = u }) : (d with { Z = x }, uv with { Z = u });
        }
        else
        {
            var (y, v) = invert ? (ToolkitMath.Lerp(d.W, d.Y, fillAmount), ToolkitMath.Lerp(uv.W, uv.Y, fillAmount)) : (ToolkitMath.Lerp(d.Y, d.W, fillAmount), ToolkitMath.Lerp(uv.Y, uv.W, fillAmount));
            (d, uv) = invert ? (d with { Y = y }, uv with { Y = v }) : (d with { W = y }, uv with { W = v });
        }

        AddQuad(verts, uvs, cols, d, uv, colour);
    }
}
