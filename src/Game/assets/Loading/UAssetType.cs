namespace Quenzar;

/// <summary>The asset kinds every loader, the preload pipeline and the back ends share.</summary>
public enum UAssetType
{
    /// <summary>The type the generic load names; reached only through <c>Load&lt;T&gt;</c>.</summary>
    Generic = 0,
    Object = 1,

    /// <summary>The scene-object template itself.</summary>
    Prefab = 2,

    /// <summary>A new copy of the scene-object template.</summary>
    GameObject = 3,

    /// <summary>The sprite of the sprite drawer on the template at the path.</summary>
    Sprite = 4,
    Texture = 5,
    AudioClip = 6,
    TextAsset = 7,
    Material = 8,
    Shader = 9,
    Font = 10,
    VideoClip = 11,
    RuntimeAnimatorController = 12,
    ScriptableObject = 13,
}
