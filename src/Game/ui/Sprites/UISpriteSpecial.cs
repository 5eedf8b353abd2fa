using System.Numerics;
using Engine;
using Toolkit;

/// <summary>
/// A sprite drawn from a copy of its atlas whose material has a shadow shader. One copy per source atlas
/// and effect is shared by every such sprite, so shadowed sprites of one atlas still batch together.
/// </summary>
public class UISpriteSpecial : UISprite
{
    static UISpriteSpecial() => Quenzar.GlobalState.Register(typeof(UISpriteSpecial), Quenzar.GlobalStateStage.Statics, ResetVariants);

    public enum EffectType
    {
        None = 0,
        SolidShadow = 1,
        ColoredShadow = 2,
    }

    public static readonly Color BodyColor = new(0.8313726f, 0.7882353f, 0.654902f, 1f);
    public static readonly Vector4 ShadowColor = new(0f, 0f, 0f, 0.3f);
    public static readonly Vector4 ShadowOffset = new Vector4(2.5f, -4.846f, 0f, 0f) * 0.5f;

    private static readonly Dictionary<EffectType, List<UIAtlas>> atlasVarients = [];

    // Each variant remembers its source, so a sprite can go back to it or change effect.
    private static readonly Dictionary<UIAtlas, UIAtlas> variantSources = [];

    private EffectType mEffectType;

    public EffectType effectType
    {
        get => mEffectType;
        set
        {
            if (mEffectType != value)
            {
                mEffectType = value;
                MarkAsChanged();
            }
        }
    }

    /// <summary>Setting an atlas stores its variant for the current effect.</summary>
    public override UIAtlas? Atlas
    {
        get => base.Atlas;
        set => base.Atlas = GetAtlasVarient(value, mEffectType);
    }

    /// <summary>The shared variant of an atlas for an effect; for no effect, the source atlas itself.</summary>
    public static UIAtlas? GetAtlasVarient(UIAtlas? atlas, EffectType effect)
    {
        if (atlas == null)
        {
            return null;
        }

        var source = variantSources.TryGetValue(atlas, out var known) && known != null ? known : atlas;
        if (effect == EffectType.None)
        {
            return source;
        }

        if (!atlasVarients.TryGetValue(effect, out var list))
        {
            list = [];
            atlasVarients[effect] = list;
        }

        list.RemoveAll(v => v == null);
        var name = VariantName(source);
        if (list.Find(v => v.Name == name) is { } shared)
        {
            return shared;
        }

        var variant = CreateAtlasVarient(source, effect);
        variant.SceneObject.Name = name;
        SceneObject.KeepAcrossSceneLoads(variant.SceneObject);
        list.Add(variant);
        variantSources[variant] = source;
        return variant;
    }

    /// <summary>A copy of the atlas drawn with the effect's shadow shader; for no effect, the atlas itself.</summary>
    public static UIAtlas CreateAtlasVarient(UIAtlas atlas, EffectType effect)
    {
        if (effect == EffectType.None)
        {
            return atlas;
        }

        UIShaders.EnsureRegistered();
        var copy = AtlasCopy.Make(atlas, atlas.Name, parent: null);
        var shader = effect == EffectType.SolidShadow ? UIShaders.SolidShadow : UIShaders.ColoredShadow;
        copy.ShaderName = UIShaders.KeepAlphaSuffix(shader, atlas.ShaderName);
        var material = atlas.SpriteMaterial is { } m ? new Material(m) : new Material(copy.ShaderName);
        material.Name = copy.ShaderName;
        if (effect == EffectType.SolidShadow)
        {
            material.SetVector("_BodyColor", new Vector4(BodyColor.R, BodyColor.G, BodyColor.B, BodyColor.A));
        }

        material.SetVector("_ShadowColor", ShadowColor);
        material.SetVector("_ShadowOffset", ShadowOffset);
        copy.SpriteMaterial = material;
        return copy;
    }

    /// <summary>Re-applies the atlas, so an effect change takes its variant.</summary>
    public override void MarkAsChanged()
    {
        if (base.Atlas is { } current)
        {
            Atlas = current;
        }

        base.MarkAsChanged();
    }

    /// <summary>Forgets every variant (a fresh engine).</summary>
    private static void ResetVariants()
    {
        atlasVarients.Clear();
        variantSources.Clear();
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (base.Atlas is { } current)
        {
            Atlas = current;
        }
    }

    private static string VariantName(UIAtlas atlas) => atlas.Name.Replace("(clone)", string.Empty, StringComparison.OrdinalIgnoreCase);
}
