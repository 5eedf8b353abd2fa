using System.Numerics;
using Engine;
using Toolkit;

/// <summary>
/// A sprite whose widget rectangle stands for the visible (trimmed) part of its image: the quad is placed
/// where that part lies inside the whole image centred on the widget, so trimmed sprites line up untrimmed.
/// </summary>
public class UISpriteAlphaDiscarded : UISprite
{
    public override Vector4 DrawingDimensions
    {
        get
        {
            var d = WidgetRects.PivotRect(this);
            if (GetAtlasSprite() is not { } s || SpriteType == Type.Tiled)
            {
                return d;
            }

            var padding = new Vector4(s.PaddingLeft, s.PaddingBottom, s.PaddingRight, s.PaddingTop);
            if (PixelSize != 1f)
            {
                padding = Round(padding * PixelSize);
            }

            float sx = 1f, sy = 1f;
            int w = s.Width, h = s.Height;
            if (SpriteType is Type.Simple or Type.Filled && w > 0 && h > 0)
            {
                padding.Z += w & 1;
                padding.W += h & 1;
                sx = (float)Width / w;
                sy = (float)Height / h;
            }

            var dx = MathF.Round(sx * padding.X + sx * w / 2f - sx * (padding.X + w + padding.Z) / 2f);
            var dy = MathF.Round(sy * padding.Y + sy * h / 2f - sy * (padding.Y + h + padding.W) / 2f);
            dx = FlipMode is Flip.Horizontally or Flip.Both ? -dx : dx;
            dy = FlipMode is Flip.Vertically or Flip.Both ? -dy : dy;
            return d + new Vector4(dx, dy, dx, dy);
        }
    }

    public override int MinWidth => SpriteType == Type.Sliced
        ? Math.Max(base.MinWidth, WidgetRects.RoundUpEven((int)MathF.Round((Border.X + Border.Z) * PixelSize)))
        : base.MinWidth;

    public override int MinHeight => SpriteType == Type.Sliced
        ? Math.Max(base.MinHeight, WidgetRects.RoundUpEven((int)MathF.Round((Border.Y + Border.W) * PixelSize)))
        : base.MinHeight;

    /// <summary>Whole units, then the trimmed sprite's size rounded up to even (the paddings are not counted).</summary>
    public override void MakePixelPerfect()
    {
        if (GetAtlasSprite() is not { } s)
        {
            return;
        }

        WidgetRects.RoundPosition(this);
        if (MainTexture is not null && WidgetRects.TakesImageSize(this))
        {
            SetDimensions(WidgetRects.RoundUpEven((int)MathF.Round(PixelSize * s.Width)), WidgetRects.RoundUpEven((int)MathF.Round(PixelSize * s.Height)));
        }
    }

    private static Vector4 Round(Vector4 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z), MathF.Round(v.W));
}

/// <summary>
/// A texture whose fully transparent edges (the paddings, in texture pixels) lie outside the widget: the
/// widget covers the visible part and the whole texture is stretched around it.
/// </summary>
public class UITextureAlphaDiscarded : UITexture
{
    public int mPaddingLeft;
    public int mPaddingRight;
    public int mPaddingTop;
    public int mPaddingBottom;

    public override Vector4 DrawingDimensions
    {
        get
        {
            if (MainTexture is not { } texture)
            {
                return WidgetRects.PivotRect(this);
            }

            var pivot = PivotOffset;
            var (x0, x1) = Edges(Width, texture.Width, mPaddingLeft, mPaddingRight, pivot.X);
            var (y0, y1) = Edges(Height, texture.Height, mPaddingBottom, mPaddingTop, pivot.Y);
            var d = new Vector4(x0, y0, x1, y1);
            return SpriteType == Type.Tiled ? d : WidgetRects.TrimOddTexel(d, this, texture.Width, texture.Height);
        }
    }

    /// <summary>Whole units and unit scale, then the texture's size without its paddings, rounded up to even.</summary>
    public override void MakePixelPerfect()
    {
        WidgetRects.RoundPosition(this);
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(MathF.Sign(scale.X), MathF.Sign(scale.Y), 1f);
        if (MainTexture is { } texture && WidgetRects.TakesImageSize(this))
        {
            SetDimensions(
                WidgetRects.RoundUpEven(texture.Width - mPaddingLeft - mPaddingRight),
                WidgetRects.RoundUpEven(texture.Height - mPaddingTop - mPaddingBottom));
        }
    }

    /// <summary>Measures the fully transparent columns and rows at each edge of the main texture.</summary>
    public void MakeAlphaDiscarded()
    {
        EngineLog.Error("UITextureAlphaDiscarded MakeAlphaDiscarded() in not Editor platform!");
        if (MainTexture is not { } texture)
        {
            return;
        }

        var (w, h) = (texture.Width, texture.Height);
        bool Opaque(int x, int y) => texture.GetPixel(x, y).A != 0;
        bool ColumnHasPixel(int x) => Enumerable.Range(0, h).Any(y => Opaque(x, y));
        bool RowHasPixel(int y) => Enumerable.Range(0, w).Any(x => Opaque(x, y));
        mPaddingLeft = CountClear(w, i => ColumnHasPixel(i));
        mPaddingRight = CountClear(w, i => ColumnHasPixel(w - 1 - i));
        mPaddingBottom = CountClear(h, i => RowHasPixel(i));
        mPaddingTop = CountClear(h, i => RowHasPixel(h - 1 - i));
        MarkAsChanged();
    }

    /// <summary>How many lines from one edge hold no visible pixel (all of them when none does).</summary>
    private static int CountClear(int lines, Func<int, bool> hasPixel)
    {
        var i = 0;
        while (i < lines && !hasPixel(i))
        {
            i++;
        }

        return i;
    }

    /// <summary>The edges along one axis: the whole texture stretched so its visible part fills the widget's size.</summary>
    private static (float Low, float High) Edges(int size, int textureSize, int padLow, int padHigh, float pivot)
    {
        var k = textureSize > 0 ? (float)size / textureSize : 0f;
        var f = (k * padHigh - k * padLow) * 0.5f;
        var visible = size - k * padHigh - k * padLow;
        var s = visible != 0f ? size / visible : 1f;
        return ((f - pivot * size) * s, (size - pivot * size + f) * s);
    }
}
