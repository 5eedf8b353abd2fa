using Engine;
using Toolkit;

/// <summary>Added to grayed sprites: tells the gray controller when the sprite's object goes away.</summary>
public class QuibGrayOnDestroy : Component
{
    public Action<QuibGrayOnDestroy>? callBack;

    /// <summary>Reports at once and removes itself (the component itself goes at the end of the frame).</summary>
    public void DestroyNow()
    {
        Report();
        SceneObject.Destroy(this);
    }

    protected override void OnDestroyed() => Report();

    private void Report()
    {
        var report = callBack;
        callBack = null;
        report?.Invoke(this);
    }
}

/// <summary>
/// Grays sprites by moving them onto a gray copy of their atlas (same texture, gray shader) and textures by
/// swapping their shader; restores both. It also grays buttons marked for it while they are disabled.
/// </summary>
public sealed class QuibGrayController
{
    static QuibGrayController() => Quenzar.GlobalState.Register(typeof(QuibGrayController), Quenzar.GlobalStateStage.Statics, Reset);

    public const string AtlasParentName = "GrayAtlasCache";
    public const string KeptAtlasKey = "MainUI_Atlas";
    public const string GrayAlphaShader = UIShaders.Gray + UIShader.AlphaSuffix;
    public const string NormalShader = UIShader.DefaultName;
    public const string NormalAlphaShader = UIShader.DefaultName + UIShader.AlphaSuffix;

    private static QuibGrayController? instance;
    private static readonly Action<UIButton, bool, bool> ButtonHook = OnButtonEnableChange;

    private readonly Dictionary<string, UIAtlas> m_cacheOriAtlasDic = [];
    private readonly Dictionary<SceneObject, string> m_grayObjDic = [];
    private readonly Dictionary<UITexture, string?> m_replacedShaders = [];
    private Dictionary<string, UIAtlas> m_cacheGrayAtlasDic = [];
    private SceneObject? m_atlasParent;

    private QuibGrayController() => UIShaders.EnsureRegistered();

    public SceneObject AtlasParent
    {
        get
        {
            if (m_atlasParent == null)
            {
                m_atlasParent = new SceneObject(AtlasParentName);
                SceneObject.KeepAcrossSceneLoads(m_atlasParent);
            }

            return m_atlasParent;
        }
    }

    /// <summary>The grayed objects and the key of the gray atlas each uses.</summary>
    internal IReadOnlyDictionary<SceneObject, string> GrayObjects => m_grayObjDic;

    internal IReadOnlyDictionary<string, UIAtlas> GrayAtlases => m_cacheGrayAtlasDic;

    /// <summary>The one controller; every call (re)installs its hook on the toolkit buttons, once.</summary>
    public static QuibGrayController GetInstance()
    {
        instance ??= new QuibGrayController();
        UIButton.CallBackWhenEnableChange -= ButtonHook;
        UIButton.CallBackWhenEnableChange += ButtonHook;
        return instance;
    }

    /// <summary>Forgets the controller and unhooks it (a fresh engine).</summary>
    private static void Reset()
    {
        UIButton.CallBackWhenEnableChange -= ButtonHook;
        instance = null;
    }

    /// <summary>The atlas name as a key: without "(UIAtlas)", trimmed.</summary>
    public static string AtlasKey(UIAtlas atlas) => atlas.Name.Replace("(UIAtlas)", string.Empty, StringComparison.Ordinal).Trim();

    /// <summary>Grays (or restores) every sprite, then every texture widget, at or under the object, inactive ones included.</summary>
    public void ChangeObjectsToGray(SceneObject? target, bool toGray)
    {
        if (target == null)
        {
            return;
        }

        foreach (var sprite in target.GetComponentsInChildren<UISprite>(includeInactive: true))
        {
            ChangeUISpriteToGray(sprite, toGray);
        }

        foreach (var texture in target.GetComponentsInChildren<UITexture>(includeInactive: true))
        {
            ChangeUITextureToGary(texture, toGray);
        }
    }

    /// <summary>True when the sprite's atlas was changed.</summary>
    public bool ChangeUISpriteToGray(UISprite? sprite, bool toGray)
    {
        if (sprite == null || sprite.Atlas is not { } atlas)
        {
            return false;
        }

        var owner = sprite.SceneObject;
        if (toGray)
        {
            var gray = GetCacheGrayAtlas(atlas);
            if (!owner.GetComponents<QuibGrayOnDestroy>().Any(c => c.callBack is not null))
            {
                owner.AddComponent<QuibGrayOnDestroy>().callBack = RemoveGrayObj;
            }

            sprite.Atlas = gray;
            m_grayObjDic[owner] = gray.Name;
            return true;
        }

        if (GetCacheOriAtlas(atlas) is not { } source)
        {
            return false;
        }

        sprite.Atlas = source;
        foreach (var marker in owner.GetComponents<QuibGrayOnDestroy>())
        {
            marker.DestroyNow();
        }

        return true;
    }

    /// <summary>
    /// Swaps a texture widget's shader to gray and back. Restoring gives back the shader that graying
    /// replaced (a premultiplied or custom look survives); an unknown widget gets the plain transparent shader.
    /// </summary>
    public void ChangeUITextureToGary(UITexture? texture, bool toGray)
    {
        if (texture == null)
        {
            return;
        }

        var alpha = texture.ShaderName?.EndsWith(UIShader.AlphaSuffix, StringComparison.Ordinal) == true;
        string? wanted;
        if (toGray)
        {
            wanted = alpha ? GrayAlphaShader : UIShaders.Gray;
            if (texture.ShaderName != wanted)
            {
                m_replacedShaders.TryAdd(texture, texture.ShaderName);
            }
        }
        else
        {
            wanted = m_replacedShaders.Remove(texture, out var replaced) ? replaced : alpha ? NormalAlphaShader : NormalShader;
        }

        if (texture.ShaderName != wanted)
        {
            texture.ShaderName = wanted;
        }
    }

    /// <summary>The gray copy of an atlas, made once per key; a copy whose material or texture is gone is rebuilt.</summary>
    public UIAtlas GetCacheGrayAtlas(UIAtlas source)
    {
        var key = AtlasKey(source);
        if (m_cacheGrayAtlasDic.TryGetValue(key, out var cached))
        {
            if (cached != null && cached.SpriteMaterial != null && cached.SpriteMaterial.Texture != null)
            {
                return cached;
            }

            DestroyAtlas(cached);
        }

        var gray = AtlasCopy.Make(source, key, AtlasParent.Transform);
        gray.ShaderName = UIShaders.KeepAlphaSuffix(UIShaders.Gray, source.ShaderName);
        gray.SpriteMaterial = source.SpriteMaterial is { } m ? new Material(m) { Variant = MaterialVariant.Gray } : null;
        m_cacheGrayAtlasDic[key] = gray;
        m_cacheOriAtlasDic[key] = source;
        return gray;
    }

    public UIAtlas? GetCacheOriAtlas(UIAtlas gray) => m_cacheOriAtlasDic.GetValueOrDefault(AtlasKey(gray));

    /// <summary>Drops the gray copies no grayed object uses, except the main UI atlas's.</summary>
    public void ReleaseGrayAtlas()
    {
        var kept = new Dictionary<string, UIAtlas>();
        foreach (var name in m_grayObjDic.Values)
        {
            var key = name.Replace("(UIAtlas)", string.Empty, StringComparison.Ordinal).Trim();
            if (m_cacheGrayAtlasDic.Remove(key, out var used))
            {
                kept[key] = used;
            }
        }

        foreach (var (key, atlas) in m_cacheGrayAtlasDic)
        {
            if (key == KeptAtlasKey)
            {
                kept[key] = atlas;
            }
            else
            {
                DestroyAtlas(atlas);
            }
        }

        m_cacheGrayAtlasDic = kept;
    }

    public void RemoveGrayObj(QuibGrayOnDestroy marker) => m_grayObjDic.Remove(marker.SceneObject);

    /// <summary>Only buttons without a disabled sprite, marked for graying and with a tween target are grayed.</summary>
    private static void OnButtonEnableChange(UIButton button, bool previous, bool now)
    {
        if (!string.IsNullOrEmpty(button.DisabledSprite) || !button.grayOnDisEnable || button.TweenTarget is not { } target || instance is not { } gray)
        {
            return;
        }

        if (!now)
        {
            // Gray replaces the disabled tint.
            button.DisabledColor = Color.White;
            button.SetState(UIButtonColor.State.Normal, true);
        }

        if (target.GetComponent<UISprite>() is { } sprite)
        {
            gray.ChangeUISpriteToGray(sprite, !now);
        }
        else if (target.GetComponent<UITexture>() is { } texture)
        {
            gray.ChangeUITextureToGary(texture, !now);
        }
    }

    private static void DestroyAtlas(UIAtlas? atlas)
    {
        if (atlas != null)
        {
            SceneObject.Destroy(atlas.SceneObject);
        }
    }
}
