using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>A widget drawn from a whole texture, or from the part of it that <see cref="UvRect"/> names.</summary>
public class UITexture : UIBasicSprite
{
    private Texture? texture;
    private Material? material;
    private string? shaderName;
    private Texture? alphaTexture;
    private Rect uvRect = new(0, 0, 1, 1);
    private Vector4 border;

    /// <summary>The texture; when this widget is alone in its draw call, it is swapped in place.</summary>
    public override Texture? MainTexture
    {
        get => texture ?? material?.Texture;
        set
        {
            if (texture == value)
            {
                return;
            }

            texture = value;
            if (DrawCall is { } drawCall && drawCall.HoldsOnly(this) && material is null)
            {
                drawCall.MainTexture = value;
            }

            MarkAsChanged();
        }
    }

    public override Material? Material
    {
        get => material;
        set
        {
            if (material != value)
            {
                material = value;
                MarkAsChanged();
            }
        }
    }

    public override string? ShaderName
    {
        get => shaderName;
        set
        {
            if (shaderName != value)
            {
                shaderName = value;
                MarkAsChanged();
            }
        }
    }

    /// <summary>Its own split-alpha texture, else the material's "_AlphaTex".</summary>
    public override Texture? AlphaTexture
    {
        get => alphaTexture ?? base.AlphaTexture;
        set
        {
            if (alphaTexture == value)
            {
                return;
            }

            alphaTexture = value;
            if (DrawCall is { } drawCall && drawCall.HoldsOnly(this) && material is null)
            {
                drawCall.AlphaTexture = value;
            }

            MarkAsChanged();
        }
    }

    /// <summary>The part of the texture drawn, in UV units (bottom-left origin).</summary>
    public Rect UvRect
    {
        get => uvRect;
        set
        {
            if (uvRect != value)
            {
                uvRect = value;
                MarkAsChanged();
            }
        }
    }

    /// <summary>Left, bottom, right, top borders in texture pixels, used when sliced.</summary>
    public override Vector4 Border
    {
        get => border;
        set
        {
            if (border != value)
            {
                border = value;
                MarkAsChanged();
            }
        }
    }

    /// <summary>Takes the texture's size (of the UV rectangle's part).</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (MainTexture is { } t && SpriteType is Type.Simple or Type.Filled)
        {
            SetDimensions((int)MathF.Round(t.Width * uvRect.Width), (int)MathF.Round(t.Height * uvRect.Height));
        }
    }

    public override void OnFill(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols)
    {
        if (MainTexture is not { } t)
        {
            return;
        }

        var outer = new Vector4(uvRect.XMin, uvRect.YMin, uvRect.XMax, uvRect.YMax);
        var inner = new Vector4(outer.X + border.X / t.Width, outer.Y + border.Y / t.Height, outer.Z - border.Z / t.Width, outer.W - border.W / t.Height);
        Fill(verts, uvs, cols, outer, inner);
    }
}
