using Engine;
using Toolkit;

namespace Quenzar;

/// <summary>
/// The looks that bundled shaders and materials name, and the material form: a JSON object with the look
/// ("shader"), the main texture by bundle path ("mainTexture", from the same bundle or a bundle it needs),
/// "color", and named "colors", "vectors" and "floats" ("_TintColor", "_MainTex_ST", ...).
/// </summary>
internal static class BundleLooks
{
    /// <summary>The look of that name; an unknown one is an unreadable asset.</summary>
    public static UIShader Find(string name)
    {
        UIShaders.EnsureRegistered();
        return UIShader.Find(name) ?? throw new FormatException($"the engine has no look \"{name}\"");
    }

    public static ShaderAsset ReadShader(BundleEntry entry) => new(Find(entry.Text.Trim()));

    /// <summary>
    /// The material is named after its look, as the engine's materials are: the toolkit draws a widget
    /// without a shader name of its own with its material's name.
    /// </summary>
    public static Material ReadMaterial(BundleEntry entry)
    {
        var form = Newtonsoft.Json.JsonConvert.DeserializeObject<MaterialForm>(entry.Text) ?? throw new FormatException("an empty material");
        var look = Find(form.Shader ?? UIShader.DefaultName);
        var material = new Material(look.Name)
        {
            Variant = look.Variant,
            Blend = look.Premultiplied ? BlendMode.Premultiplied : BlendMode.Alpha,
            Texture = form.MainTexture is null ? null : Texture(entry.Bundle, form.MainTexture),
        };
        if (form.Color is not null)
        {
            material.Color = ToColor(form.Color);
        }

        foreach (var (name, value) in form.Colors ?? [])
        {
            material.SetColor(name, ToColor(value));
        }

        foreach (var (name, value) in form.Vectors ?? [])
        {
            var v = Numbers(value, 1, 0f);
            material.SetVector(name, new System.Numerics.Vector4(v[0], v[1], v[2], v[3]));
        }

        foreach (var (name, value) in form.Floats ?? [])
        {
            material.SetFloat(name, value);
        }

        return material;
    }

    private static Texture Texture(AssetBundle bundle, string path)
    {
        if (!BundleArchive.IsContainedName(path))
        {
            throw new FormatException($"the texture \"{path}\" leaves the bundle");
        }

        return bundle.LoadAsset<Texture>(path)
            ?? bundle.Dependencies().Select(dependency => dependency.LoadAsset<Texture>(path)).FirstOrDefault(texture => texture is not null)
            ?? throw new FormatException($"the texture \"{path}\" is in neither the bundle nor a bundle it needs");
    }

    private static Color ToColor(float[] value)
    {
        var c = Numbers(value, 3, 1f);
        return new Color(c[0], c[1], c[2], c[3]);
    }

    // Up to four numbers; the fourth defaults to <paramref name="fourth"/> (opaque for colours), others to 0.
    private static float[] Numbers(float[] value, int least, float fourth)
    {
        if (value.Length < least || value.Length > 4)
        {
            throw new FormatException($"expected {least} to 4 numbers, found {value.Length}");
        }

        return [.. value, .. new float[4 - value.Length].Select((_, i) => value.Length + i == 3 ? fourth : 0f)];
    }

    private sealed class MaterialForm
    {
        public string? Shader { get; set; }

        public string? MainTexture { get; set; }

        public float[]? Color { get; set; }

        public Dictionary<string, float[]>? Colors { get; set; }

        public Dictionary<string, float[]>? Vectors { get; set; }

        public Dictionary<string, float>? Floats { get; set; }
    }
}
