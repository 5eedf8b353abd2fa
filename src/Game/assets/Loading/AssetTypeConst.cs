using Engine;

namespace Quenzar;

/// <summary>The engine type a load of each asset kind asks the resource folder for.</summary>
public static class AssetTypeConst
{
    public static readonly Type GenericType = typeof(EngineObject);
    public static readonly Type UObjectType = typeof(EngineObject);
    public static readonly Type PrefabType = typeof(SceneObject);
    public static readonly Type GameObjectType = typeof(SceneObject);
    public static readonly Type SpriteType = typeof(Sprite);
    public static readonly Type TextureType = typeof(Texture);
    public static readonly Type AudioClipType = typeof(SoundClip);
    public static readonly Type TextAssetType = typeof(TextResource);
    public static readonly Type MaterialType = typeof(Material);
    public static readonly Type ShaderType = typeof(ShaderAsset);
    public static readonly Type FontType = typeof(FontAsset);
    public static readonly Type VideoClipType = typeof(VideoClipAsset);
    public static readonly Type RuntimeAnimatorControllerType = typeof(AnimatorControllerAsset);
    public static readonly Type ScriptableObjectType = typeof(DataAsset);

    /// <summary>
    /// The type that is read from the resource folder for a kind: a sprite comes from the template that
    /// carries it, so the sprite kind reads a scene object.
    /// </summary>
    public static Type LoadedType(UAssetType kind) => kind switch
    {
        UAssetType.Prefab or UAssetType.GameObject or UAssetType.Sprite => PrefabType,
        UAssetType.Texture => TextureType,
        UAssetType.AudioClip => AudioClipType,
        UAssetType.TextAsset => TextAssetType,
        UAssetType.Material => MaterialType,
        UAssetType.Shader => ShaderType,
        UAssetType.Font => FontType,
        UAssetType.VideoClip => VideoClipType,
        UAssetType.RuntimeAnimatorController => RuntimeAnimatorControllerType,
        UAssetType.ScriptableObject => ScriptableObjectType,
        _ => UObjectType,
    };
}
