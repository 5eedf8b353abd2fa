using System.Globalization;
using Engine;

namespace Toolkit;

/// <summary>How a draw call's geometry is clipped to its panel.</summary>
public enum UIClipKind
{
    None = 0,

    /// <summary>A rectangle whose edges fade over the panel's softness.</summary>
    SoftClip = 1,

    /// <summary>A rectangle whose coverage comes from the alpha of a clip texture.</summary>
    TextureClip = 2,
}

/// <summary>
/// A UI shader by name. The engine has no shader objects: a name stands for a base look (a material
/// variant) plus a clip kind and the split-alpha input, which the backends read off the draw call's
/// material. Names follow the toolkit's scheme: "Unlit/Transparent Colored" is the base; " (Alpha)" adds a
/// separate alpha texture; "Hidden/&lt;base&gt; 1" (or "&lt;base&gt; (SoftClip)") clips softly;
/// "Hidden/&lt;base&gt; (TextureClip)" clips by a texture.
/// </summary>
public sealed class UIShader
{
    public const string DefaultName = "Unlit/Transparent Colored";
    public const string PremultipliedName = "Unlit/Premultiplied Colored";
    public const string AlphaSuffix = " (Alpha)";
    public const string HiddenPrefix = "Hidden/";
    public const string TextureClipSuffix = " (TextureClip)";
    public const string SoftClipSuffix = " (SoftClip)";

    /// <summary>Names of the material properties the draw calls set for the backends.</summary>
    public const string AlphaTextureProperty = "_AlphaTex";
    public const string ClipTextureProperty = "_ClipTex";
    public const string ClipKindProperty = "_ClipKind";
    public const string ClipCountProperty = "_ClipCount";

    private static readonly Dictionary<string, MaterialVariant> Bases = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, UIShader> Found = new(StringComparer.Ordinal);

    // Every rebuild of a panel asks for each batch's shader: the answers are kept until the bases change.
    private static readonly Dictionary<(string? Name, UIClipKind Clip, int Count, bool Alpha), UIShader> Selected = [];

    static UIShader() => ResetBases();

    private UIShader(string name, string baseName, MaterialVariant variant, UIClipKind clip, int clipCount, bool alphaSplit, bool premultiplied)
    {
        Premultiplied = premultiplied;
        Name = name;
        BaseName = baseName;
        Variant = variant;
        Clip = clip;
        ClipCount = clipCount;
        AlphaSplit = alphaSplit;
    }

    public string Name { get; }

    /// <summary>The name without clip and alpha decorations.</summary>
    public string BaseName { get; }

    public MaterialVariant Variant { get; }

    public UIClipKind Clip { get; }

    /// <summary>How many nested clip rectangles a soft-clip shader handles (0 without soft clipping).</summary>
    public int ClipCount { get; }

    public bool AlphaSplit { get; }

    /// <summary>Colours carry their alpha multiplied in (blended as premultiplied).</summary>
    public bool Premultiplied { get; }

    public static UIShader Default => Find(DefaultName)!;

    /// <summary>A look with its alpha taken from a separate texture; gray stays gray.</summary>
    public static MaterialVariant WithSplitAlpha(MaterialVariant look) =>
        look is MaterialVariant.Gray or MaterialVariant.GrayAlphaSplit ? MaterialVariant.GrayAlphaSplit : MaterialVariant.AlphaSplit;

    /// <summary>Makes a base look known, so that its clip and alpha forms are found too (the gray look, say).</summary>
    public static void RegisterBase(string baseName, MaterialVariant variant)
    {
        Bases[baseName] = variant;
        Found.Clear();
        Selected.Clear();
    }

    /// <summary>The shader of that name, or null when its base look is unknown.</summary>
    public static UIShader? Find(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (Found.TryGetValue(name, out var known))
        {
            return known;
        }

        var shader = Parse(name);
        if (shader is not null)
        {
            Found[name] = shader;
        }

        return shader;
    }

    /// <summary>The name of a base look without the clip and alpha decorations.</summary>
    public static string StripDecorations(string name)
    {
        var stripped = name.EndsWith(AlphaSuffix, StringComparison.Ordinal) ? name[..^AlphaSuffix.Length] : name;
        if (stripped.StartsWith(HiddenPrefix, StringComparison.Ordinal))
        {
            stripped = stripped[HiddenPrefix.Length..];
        }

        foreach (var suffix in new[] { TextureClipSuffix, SoftClipSuffix })
        {
            if (stripped.EndsWith(suffix, StringComparison.Ordinal))
            {
                return stripped[..^suffix.Length];
            }
        }

        var space = stripped.LastIndexOf(' ');
        return space > 0 && int.TryParse(stripped[(space + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ? stripped[..space] : stripped;
    }

    /// <summary>
    /// The shader a draw call uses for a widget's shader name under its panel's clipping: the base look
    /// with the clip form and the alpha suffix when it has an alpha texture. An unknown base falls back to
    /// the default look with the same clipping, so clipped content never spills out of its panel.
    /// </summary>
    public static UIShader Select(string? shaderName, UIClipKind clip, int clipCount, bool hasAlphaTexture)
    {
        var key = (shaderName, clip, clipCount, hasAlphaTexture);
        if (!Selected.TryGetValue(key, out var shader))
        {
            var name = StripDecorations(shaderName ?? DefaultName);
            var chosen = Candidates(name, clip, clipCount, hasAlphaTexture).Select(Find).FirstOrDefault(s => s is not null);
            shader = Selected[key] = chosen ?? Candidates(DefaultName, clip, clipCount, hasAlphaTexture).Select(Find).First(s => s is not null)!;
        }

        return shader;
    }

    internal static void ResetBases()
    {
        Bases.Clear();
        Found.Clear();
        Selected.Clear();
        Bases[DefaultName] = MaterialVariant.Normal;
        Bases[PremultipliedName] = MaterialVariant.Premultiplied;
    }

    private static IEnumerable<string> Candidates(string name, UIClipKind clip, int clipCount, bool alpha)
    {
        var suffix = alpha ? AlphaSuffix : string.Empty;
        switch (clip)
        {
            case UIClipKind.TextureClip:
                yield return HiddenPrefix + name + TextureClipSuffix + suffix;
                break;
            case UIClipKind.SoftClip:
                yield return HiddenPrefix + name + " " + clipCount.ToString(CultureInfo.InvariantCulture) + suffix;
                yield return name + " " + clipCount.ToString(CultureInfo.InvariantCulture) + suffix;
                if (clipCount == 1)
                {
                    yield return name + SoftClipSuffix + suffix;
                }

                break;
            default:
                yield return name + suffix;
                break;
        }
    }

    private static UIShader? Parse(string name)
    {
        var alpha = name.EndsWith(AlphaSuffix, StringComparison.Ordinal);
        var body = alpha ? name[..^AlphaSuffix.Length] : name;
        var baseName = StripDecorations(name);
        if (!Bases.TryGetValue(baseName, out var variant))
        {
            return null;
        }

        var (clip, count) = body[(body.IndexOf(baseName, StringComparison.Ordinal) + baseName.Length)..] switch
        {
            TextureClipSuffix => (UIClipKind.TextureClip, 1),
            SoftClipSuffix => (UIClipKind.SoftClip, 1),
            var rest when rest.Length > 1 && int.TryParse(rest[1..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 => (UIClipKind.SoftClip, n),
            _ => (UIClipKind.None, 0),
        };
        return new UIShader(name, baseName, alpha ? WithSplitAlpha(variant) : variant, clip, count, alpha, variant == MaterialVariant.Premultiplied);
    }
}
