using System.Numerics;

namespace Engine;

/// <summary>What limits where a draw shows.</summary>
public enum ShaderClip
{
    None,

    /// <summary>A rectangle whose edges fade out over the softness (none: a hard edge).</summary>
    Soft,

    /// <summary>A rectangle whose coverage is the clip texture's alpha stretched over it.</summary>
    Texture,
}

/// <summary>One program of the shader set: its look, its clipping and whether it writes premultiplied colour.</summary>
public readonly record struct ShaderKey(MaterialVariant Look, ShaderClip Clip, bool PremultipliedOutput);

/// <summary>The program a material needs and the values it feeds that program.</summary>
public readonly record struct ShaderChoice(ShaderKey Key, Texture? AlphaTexture, Texture? ClipTexture, Rect? ClipRect, Vector2 ClipSoftness)
{
    public const string AlphaTextureProperty = "_AlphaTex";
    public const string ShadowColorProperty = "_ShadowColor";
    public const string ShadowOffsetProperty = "_ShadowOffset";
    public const string BodyColorProperty = "_BodyColor";
    public const string ClipKindProperty = "_ClipKind";
    public const string ClipTextureProperty = "_ClipTex";

    private const float TextureClipKind = 2f;

    /// <summary>
    /// Reads what the UI toolkit (or any caller) put on the material: the variant, the blend mode, the clip
    /// rectangle and softness, and the "_ClipKind", "_ClipTex" and "_AlphaTex" properties. A look or clip that
    /// lacks its texture falls back to the plain form, so nothing is drawn with an unbound sampler.
    /// </summary>
    public static ShaderChoice For(Material material)
    {
        var alpha = material.AlphaTexture ?? material.GetTexture(AlphaTextureProperty);
        var shadowOffset = material.GetVector(ShadowOffsetProperty);
        var look = material.Variant switch
        {
            MaterialVariant.AlphaSplit when alpha is null => MaterialVariant.Normal,
            MaterialVariant.GrayAlphaSplit when alpha is null => MaterialVariant.Gray,
            var variant when Enum.IsDefined(variant) => variant,
            _ => MaterialVariant.Normal,
        };

        var clipTexture = material.GetFloat(ClipKindProperty) == TextureClipKind ? material.GetTexture(ClipTextureProperty) : null;
        var clip = material.ClipRect is null ? ShaderClip.None
            : clipTexture is not null ? ShaderClip.Texture
            : ShaderClip.Soft;
        var premultiplied = look == MaterialVariant.Premultiplied || material.Blend == BlendMode.Premultiplied;
        return new ShaderChoice(
            new ShaderKey(look, clip, premultiplied),
            look is MaterialVariant.AlphaSplit or MaterialVariant.GrayAlphaSplit ? alpha : null,
            clip == ShaderClip.Texture ? clipTexture : null,
            material.ClipRect,
            clip == ShaderClip.Soft ? material.ClipSoftness : Vector2.Zero)
        {
            ShadowColor = material.GetVector(ShadowColorProperty),
            ShadowOffset = new Vector2(shadowOffset.X, shadowOffset.Y),
            BodyColor = material.GetVector(BodyColorProperty),
        };
    }

    /// <summary>The shadow looks' colour (r, g, b, a) and offset (texels, x right, y up).</summary>
    public Vector4 ShadowColor { get; init; }

    public Vector2 ShadowOffset { get; init; }

    /// <summary>The colour the solid-shadow look fills the shape with.</summary>
    public Vector4 BodyColor { get; init; }

    public bool HasShadow => Key.Look is MaterialVariant.Shadow or MaterialVariant.SolidShadow;

    /// <summary>The same draw's shadow pass.</summary>
    public ShaderChoice AsShadowCast() => this with { Key = Key with { Look = MaterialVariant.ShadowCast } };
}
