using Engine;
using Toolkit;

/// <summary>
/// The fonts of the available languages, by key, and the current key: every label takes the current font
/// when it starts, unless it is exempt. One per scene.
/// </summary>
public class GlobalFontManager : Component
{
    private static GlobalFontManager? _instance;

    /// <summary>The fonts; the key at each position names the font at the same position.</summary>
    public List<DynamicFont?> fonts = [];

    public List<string> keys = [];

    public string currentKey = string.Empty;

    /// <summary>The font of <see cref="currentKey"/>; none for an unknown key or one without a font.</summary>
    public DynamicFont? currentFont
    {
        get
        {
            var index = keys.IndexOf(currentKey);
            return index >= 0 && index < fonts.Count ? fonts[index] : null;
        }
    }

    /// <summary>The live manager's current font; none without a manager.</summary>
    public static DynamicFont? GetFont() => _instance?.currentFont;

    /// <summary>Takes the key only when it names a language the manager knows.</summary>
    public void SetKey(string key)
    {
        if (keys.Contains(key))
        {
            currentKey = key;
        }
    }

    protected override void OnCreate()
    {
        _instance = this;
        UILabel.GlobalFont = GetFont;
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
