using System.Numerics;

namespace Engine;

public enum BlendMode
{
    /// <summary>Source alpha over the destination.</summary>
    Alpha,

    /// <summary>Source added to the destination.</summary>
    Additive,

    /// <summary>Source multiplied with the destination.</summary>
    Multiply,

    /// <summary>Colours already multiplied by their alpha.</summary>
    Premultiplied,

    /// <summary>No blending.</summary>
    Opaque,
}

/// <summary>How a material samples its textures.</summary>
public enum MaterialVariant
{
    Normal,

    /// <summary>Texture colours carry their alpha multiplied in.</summary>
    Premultiplied,

    /// <summary>Drawn in grey (luminance of the sampled colour).</summary>
    Gray,

    /// <summary>Colour from <see cref="Material.Texture"/>, alpha from the red channel of <see cref="Material.AlphaTexture"/>.</summary>
    AlphaSplit,

    /// <summary>Gray, with the alpha from the red channel of <see cref="Material.AlphaTexture"/>.</summary>
    GrayAlphaSplit,

    /// <summary>Drawn in the vertex colour only: the texture gives the shape (its alpha), as outlines need.</summary>
    Silhouette,

    /// <summary>
    /// With a drop shadow: the texture's shape in the "_ShadowColor" vector, moved by the "_ShadowOffset" vector
    /// (texels, x right, y up), drawn under the texture's colours.
    /// </summary>
    Shadow,

    /// <summary>As <see cref="Shadow"/>, the shape itself filled with the "_BodyColor" vector.</summary>
    SolidShadow,
}

/// <summary>What a mesh is drawn with: textures, a tint, a blend mode, a variant, clipping and named properties.</summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public Material(string name = "Material")
        : base(name)
    {
    }

    /// <summary>A copy with every setting and property of <paramref name="source"/>.</summary>
    public Material(Material source)
        : base(source.Name)
    {
        Texture = source.Texture;
        AlphaTexture = source.AlphaTexture;
        Color = source.Color;
        Blend = source.Blend;
        Variant = source.Variant;
        ClipRect = source.ClipRect;
        ClipSoftness = source.ClipSoftness;
        floats = new Dictionary<string, float>(source.floats, StringComparer.Ordinal);
        vectors = new Dictionary<string, Vector4>(source.vectors, StringComparer.Ordinal);
        textures = new Dictionary<string, Texture?>(source.textures, StringComparer.Ordinal);
    }

    public Texture? Texture { get; set; }

    /// <summary>The alpha source of the alpha-split variant.</summary>
    public Texture? AlphaTexture { get; set; }

    public Color Color { get; set; } = Color.White;

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    public MaterialVariant Variant { get; set; } = MaterialVariant.Normal;

    /// <summary>The world rectangle outside which nothing is drawn; null draws everywhere.</summary>
    public Rect? ClipRect { get; set; }

    /// <summary>The width (world units) over which the edges of <see cref="ClipRect"/> fade out.</summary>
    public Vector2 ClipSoftness { get; set; }

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => floats.GetValueOrDefault(name, fallback);

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? value) => textures[name] = value;

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public bool HasProperty(string name) => floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);
}
