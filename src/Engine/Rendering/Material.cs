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

    /// <summary>
    /// Cut by the mesh's clip coordinates (its normals: x, y and a radius r, 0..1): shown where (x, y) lies inside
    /// the square of half-size 1 whose corners are rounded by r, so r = 1 shows the inscribed circle.
    /// </summary>
    RoundClip,

    /// <summary>
    /// Cut by the mesh's clip coordinates (its normals' x and y): shown where (x, y) lies within 0.5 of the origin,
    /// so a quad whose corners are (±0.5, ±0.5) shows the ellipse through its edges' midpoints.
    /// </summary>
    EllipseClip,

    /// <summary>
    /// The texture's shape in the "_ShadowColor" vector: the shadow pass of <see cref="Shadow"/> and
    /// <see cref="SolidShadow"/>, which the window draws first, on the mesh moved by the offset.
    /// </summary>
    ShadowCast,
}

/// <summary>What a mesh is drawn with: textures, a tint, a blend mode, a variant, clipping and named properties.</summary>
public sealed class Material : EngineObject
{
    private const string PlacementSuffix = "_ST";
    private const string MainTexturePlacementProperty = MaterialProps.MainTex + PlacementSuffix;
    private static readonly Vector4 IdentityPlacement = new(1, 1, 0, 0);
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

    /// <summary>A colour kept as the named vector (r, g, b, a).</summary>
    public Color GetColor(string name)
    {
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetColor(string name, Color color) => SetVector(name, new Vector4(color.R, color.G, color.B, color.A));

    /// <summary>The texture's offset; kept with its scale in the "name_ST" vector (scale x, y, offset x, y).</summary>
    public Vector2 GetTextureOffset(string name)
    {
        var st = Placement(name);
        return new Vector2(st.Z, st.W);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = Placement(name);
        SetVector(PlacementName(name), new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public Vector2 GetTextureScale(string name)
    {
        var st = Placement(name);
        return new Vector2(st.X, st.Y);
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = Placement(name);
        SetVector(PlacementName(name), new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    /// <summary>
    /// The colour a draw multiplies into its vertex colours: <see cref="Color"/>, times the "_Color" and
    /// "_TintColor" vectors where the material has them (mesh materials carry "_Color", tintable tiles "_TintColor").
    /// </summary>
    public Color DrawTint()
    {
        var tint = Color;
        if (vectors.TryGetValue(MaterialProps.ColorProperty, out var color))
        {
            tint *= new Color(color.X, color.Y, color.Z, color.W);
        }

        if (vectors.TryGetValue(MaterialProps.TintColorProperty, out var tintColor))
        {
            tint *= new Color(tintColor.X, tintColor.Y, tintColor.Z, tintColor.W);
        }

        return tint;
    }

    /// <summary>The colour a draw adds to the texture's colour: the "_AddColor" vector, or black (nothing added).</summary>
    public Color DrawAddColor() =>
        vectors.TryGetValue(MaterialProps.AddColorProperty, out var add) ? new Color(add.X, add.Y, add.Z, add.W) : Color.Black;

    /// <summary>The main texture's placement (scale x, y, offset x, y) that a draw applies to its UVs: uv × scale + offset.</summary>
    public Vector4 MainTexturePlacement() => vectors.GetValueOrDefault(MainTexturePlacementProperty, IdentityPlacement);

    private Vector4 Placement(string name) => vectors.GetValueOrDefault(PlacementName(name), IdentityPlacement);

    // The main texture's name is built once: the texture animations set it every frame.
    private static string PlacementName(string name) =>
        name == MaterialProps.MainTex ? MainTexturePlacementProperty : name + PlacementSuffix;
}
