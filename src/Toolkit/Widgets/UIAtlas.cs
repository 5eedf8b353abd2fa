using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Toolkit;

/// <summary>
/// Many sprites in one texture, so that the sprites of an atlas batch into one draw call. An atlas is a
/// PNG and a JSON file of the same path: <c>{ "pixelSize": 1, "sprites": [ { "name", "x", "y", "width",
/// "height", "borderLeft", "borderRight", "borderTop", "borderBottom", "paddingLeft", "paddingRight",
/// "paddingTop", "paddingBottom" } ] }</c> (missing numbers are 0; x and y count from the image's top-left).
/// </summary>
public sealed class UIAtlas : Component
{
    private readonly List<UISpriteData> sprites = [];

    /// <summary>Raised when the sprite list changed, so the sprites look their data up again.</summary>
    public event Action? SpriteListChanged;

    public Material? SpriteMaterial { get; set; }

    public Texture? Texture => SpriteMaterial?.Texture;

    public List<UISpriteData> Sprites => sprites;

    public float PixelSize { get; set; } = 1f;

    /// <summary>The shader name the atlas's sprites draw with.</summary>
    public string ShaderName { get; set; } = UIShader.DefaultName;

    /// <summary>Loads the atlas at a resource path (its ".png" and ".json"); null with an error line when either is missing or bad.</summary>
    public static UIAtlas? Load(string resourcePath)
    {
        var texture = ResourceFolder.Load<Texture>(resourcePath);
        var data = ResourceFolder.Load<TextResource>(resourcePath);
        if (texture is null || data is null)
        {
            EngineLog.Error($"[UIAtlas] \"{resourcePath}\" needs both a .png and a .json");
            return null;
        }

        try
        {
            return Create(texture, data.Text, texture.Name);
        }
        catch (Exception ex) when (ex is JsonException or InvalidCastException or FormatException or OverflowException)
        {
            EngineLog.Error($"[UIAtlas] bad sprite data in \"{resourcePath}\": {ex.Message}");
            return null;
        }
    }

    /// <summary>Makes an atlas object from a texture and its sprite data.</summary>
    public static UIAtlas Create(Texture texture, string json, string name = "Atlas")
    {
        var root = JObject.Load(new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None });
        var atlas = new SceneObject(name).AddComponent<UIAtlas>();
        atlas.SpriteMaterial = new Material(name) { Texture = texture };
        atlas.PixelSize = root.Value<float?>("pixelSize") ?? 1f;
        foreach (var entry in root["sprites"] as JArray ?? [])
        {
            atlas.sprites.Add(ParseSprite((JObject)entry));
        }

        return atlas;
    }

    public UISpriteData? GetSprite(string? name) =>
        string.IsNullOrEmpty(name) ? null : sprites.FirstOrDefault(s => s.Name == name);

    public IReadOnlyList<string> GetListOfSprites() => sprites.Select(s => s.Name).ToArray();

    public void MarkSpriteListAsChanged() => SpriteListChanged?.Invoke();

    private static UISpriteData ParseSprite(JObject entry)
    {
        int Number(string key) => entry.Value<int?>(key) ?? 0;
        return new UISpriteData
        {
            Name = entry.Value<string>("name") ?? string.Empty,
            X = Number("x"),
            Y = Number("y"),
            Width = Number("width"),
            Height = Number("height"),
            BorderLeft = Number("borderLeft"),
            BorderRight = Number("borderRight"),
            BorderTop = Number("borderTop"),
            BorderBottom = Number("borderBottom"),
            PaddingLeft = Number("paddingLeft"),
            PaddingRight = Number("paddingRight"),
            PaddingTop = Number("paddingTop"),
            PaddingBottom = Number("paddingBottom"),
        };
    }
}
