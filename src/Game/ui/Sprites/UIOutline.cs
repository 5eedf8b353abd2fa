using System.Numerics;
using Engine;
using Toolkit;

/// <summary>
/// A texture drawn four times, a few pixels left, right, above and below its place (never at the place
/// itself), with the outline shader; tinted by the widget's colour, the copies form the outline.
/// </summary>
public class UIOutline : UIBasicSprite
{
    public const string OutlineShader = UIShaders.Outline;

    public int mOutlineSize = 2;

    private Rect mRect = new(0, 0, 1, 1);
    private Texture? mTexture;
    private Vector4 mBorder;
    private bool mFixedAspect;
    private Vector4 mDrawRegion = new(0, 0, 1, 1);
    private Vector2 mFillOffset;

    public UIOutline() => UIShaders.EnsureRegistered();

    /// <summary>The part of the texture drawn, in 0..1 units.</summary>
    public Rect uvRect
    {
        get => mRect;
        set
        {
            if (mRect != value)
            {
                mRect = value;
                MarkAsChanged();
            }
        }
    }

    /// <summary>Keeps the texture's aspect by drawing a centred part of the widget.</summary>
    public bool fixedAspect
    {
        get => mFixedAspect;
        set
        {
            if (mFixedAspect != value)
            {
                mFixedAspect = value;
                mDrawRegion = new Vector4(0, 0, 1, 1);
                MarkAsChanged();
            }
        }
    }

    /// <summary>The part of the widget drawn (fractions x0, y0, x1, y1).</summary>
    public Vector4 DrawRegion => mDrawRegion;

    public override Texture? MainTexture
    {
        get => mTexture;
        set
        {
            if (mTexture == value)
            {
                return;
            }

            if (DrawCall is { } drawCall && drawCall.HoldsOnly(this))
            {
                mTexture = value;
                drawCall.MainTexture = value;
                return;
            }

            RemoveFromPanel();
            mTexture = value;
            MarkAsChanged();
        }
    }

    /// <summary>Always none: the outline draws with its own shader.</summary>
    public override Material? Material
    {
        get => null;
        set { }
    }

    public override string? ShaderName
    {
        get => OutlineShader;
        set { }
    }

    /// <summary>The shader is not premultiplied and there is no material to say otherwise.</summary>
    public override bool Premultiplied => false;

    /// <summary>Left, bottom, right, top in texture pixels.</summary>
    public override Vector4 Border
    {
        get => mBorder;
        set
        {
            if (mBorder != value)
            {
                mBorder = value;
                MarkAsChanged();
            }
        }
    }

    public override Vector4 DrawingDimensions
    {
        get
        {
            var d = WidgetRects.PivotRect(this);
            if (mTexture is { } texture && SpriteType != Type.Tiled)
            {
                d = WidgetRects.TrimOddTexel(d, this, texture.Width, texture.Height);
            }

            d = WidgetRects.ApplyDrawRegion(d, mFixedAspect ? Vector4.Zero : mBorder, mDrawRegion);
            return d + new Vector4(mFillOffset, mFillOffset.X, mFillOffset.Y);
        }
    }

    /// <summary>Takes the texture's size, rounded up to even.</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (mTexture is { } texture && WidgetRects.TakesImageSize(this))
        {
            SetDimensions(WidgetRects.RoundUpEven(texture.Width), WidgetRects.RoundUpEven(texture.Height));
        }
    }

    public override void OnFill(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols)
    {
        if (mTexture is not { } texture)
        {
            return;
        }

        var outer = new Vector4(mRect.XMin * texture.Width, mRect.YMin * texture.Height, mRect.XMax * texture.Width, mRect.YMax * texture.Height);
        var inner = new Vector4(outer.X + mBorder.X, outer.Y + mBorder.Y, outer.Z - mBorder.Z, outer.W - mBorder.W);
        var size = new Vector4(texture.Width, texture.Height, texture.Width, texture.Height);
        (outer, inner) = (outer / size, inner / size);
        foreach (var offset in new Vector2[] { new(-mOutlineSize, 0), new(mOutlineSize, 0), new(0, mOutlineSize), new(0, -mOutlineSize) })
        {
            mFillOffset = offset;
            Fill(verts, uvs, cols, outer, inner);
        }

        mFillOffset = Vector2.Zero;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (mFixedAspect && mTexture is { } texture)
        {
            FitAspect(texture);
        }
    }

    private void FitAspect(Texture texture)
    {
        var ratio = (float)WidgetRects.RoundUpEven(texture.Width) / WidgetRects.RoundUpEven(texture.Height);
        Vector4 region;
        if (ratio < (float)Width / Height)
        {
            var g = (Width - ratio * Height) / Width * 0.5f;
            region = new Vector4(g, 0, 1 - g, 1);
        }
        else
        {
            var f = (Height - Width / ratio) / Height * 0.5f;
            region = new Vector4(0, f, 1, 1 - f);
        }

        if (region != mDrawRegion)
        {
            mDrawRegion = region;
            MarkAsChanged();
        }
    }
}
