/*
 * Carries one asset load from the moment it is asked for to the delivery of its result. Bind files
 * the caller's typed callback under the field that matches its delegate type, and OnLoaded later
 * picks a field by assetType, casts the asset and invokes it. The two choices are made
 * independently, so assetType has to agree with the delegate that was bound, and both must be in
 * place before OnLoaded runs.
 */
using Engine;

namespace Quenzar;

/// <summary>One load from its request to its callback; exactly the callback field of its kind is set.</summary>
public class ResLoadRequest
{
    public string assetPath = string.Empty;
    /// <summary>
    /// Only carried along: neither Bind nor OnLoaded reads it.
    /// </summary>
    public bool isSyncMode;
    public UAssetType assetType;

    /// <summary>
    /// Each callback may stay null; OnLoaded skips a null one silently, so a kind set without its
    /// matching callback delivers nothing.
    /// </summary>
    public LoadedObjectFunc? loadedObjectFunc;
    public LoadedGameObjectFunc? loadedGameObjectFunc;
    public LoadedSpriteFunc? loadedSpriteFunc;
    public LoadedTextureFunc? loadedTextureFunc;
    public LoadedAudioClipFunc? loadedAudioClipFunc;
    public LoadedTextAssetFunc? loadedTextAssetFunc;
    public LoadedMaterialFunc? loadedMaterialFunc;
    public LoadedShaderFunc? loadedShaderFunc;
    public LoadedFontFunc? loadedFontFunc;
    /// <summary>
    /// Shares its name with its delegate type, so context decides the meaning: the case pattern in
    /// Bind names the type, while the assignment and the Invoke use this field.
    /// </summary>
    public LoadedVideoClipFunc? LoadedVideoClipFunc;
    public LoadedRuntimeAnimatorControllerFunc? loadedRuntimeAnimatorControllerFunc;
    public LoadedScriptableObjectFunc? loadedScriptableObjectFunc;

    /// <summary>Sets the callback field that belongs to the callback's type.</summary>
    public void Bind(Delegate func)
    {
        // Matching goes by delegate type, not by signature: an Action taking an EngineObject would
        // reach the default case and throw. Other fields are not cleared, and binding the same
        // type again replaces the earlier callback.
        switch (func)
        {
            case LoadedObjectFunc f:
                loadedObjectFunc = f;
                break;
            // Prefab and GameObject loads share this delegate type, so only assetType tells them
            // apart when the asset arrives.
            case LoadedGameObjectFunc f:
                loadedGameObjectFunc = f;
                break;
            case LoadedSpriteFunc f:
                loadedSpriteFunc = f;
                break;
            case LoadedTextureFunc f:
                loadedTextureFunc = f;
                break;
            case LoadedAudioClipFunc f:
                loadedAudioClipFunc = f;
                break;
            case LoadedTextAssetFunc f:
                loadedTextAssetFunc = f;
                break;
            case LoadedMaterialFunc f:
                loadedMaterialFunc = f;
                break;
            case LoadedShaderFunc f:
                loadedShaderFunc = f;
                break;
            case LoadedFontFunc f:
                loadedFontFunc = f;
                break;
            case LoadedVideoClipFunc f:
                LoadedVideoClipFunc = f;
                break;
            case LoadedRuntimeAnimatorControllerFunc f:
                loadedRuntimeAnimatorControllerFunc = f;
                break;
            case LoadedScriptableObjectFunc f:
                loadedScriptableObjectFunc = f;
                break;
            default:
                throw new ArgumentException("Not a load callback: " + func.GetType().Name, nameof(func));
        }
    }

    /// <summary>Converts the asset for the request's kind (null when it is of another type) and calls back once.</summary>
    public void OnLoaded(EngineObject? asset)
    {
        // The callback stays bound afterwards, so a second call would invoke it again. A kind
        // without a case here ends with no callback.
        switch (assetType)
        {
            case UAssetType.Generic:
            case UAssetType.Object:
                loadedObjectFunc?.Invoke(asset);
                break;
            case UAssetType.Prefab:
                loadedGameObjectFunc?.Invoke(asset as SceneObject);
                break;
            // Unlike Prefab, which hands over the loaded template itself, this kind delivers what
            // Instantiate makes from it.
            case UAssetType.GameObject:
                loadedGameObjectFunc?.Invoke(TemplateAssets.Instantiate(asset as SceneObject));
                break;
            // The asset expected here is the scene object carrying the sprite, in line with
            // AssetTypeConst.LoadedType, so the sprite is taken out of it rather than cast.
            case UAssetType.Sprite:
                loadedSpriteFunc?.Invoke(TemplateAssets.SpriteOf(asset as SceneObject));
                break;
            case UAssetType.Texture:
                loadedTextureFunc?.Invoke(asset as Texture);
                break;
            case UAssetType.AudioClip:
                loadedAudioClipFunc?.Invoke(asset as SoundClip);
                break;
            case UAssetType.TextAsset:
                loadedTextAssetFunc?.Invoke(asset as TextResource);
                break;
            case UAssetType.Material:
                loadedMaterialFunc?.Invoke(asset as Material);
                break;
            case UAssetType.Shader:
                loadedShaderFunc?.Invoke(asset as ShaderAsset);
                break;
            case UAssetType.Font:
                loadedFontFunc?.Invoke(asset as FontAsset);
                break;
            case UAssetType.VideoClip:
                LoadedVideoClipFunc?.Invoke(asset as VideoClipAsset);
                break;
            case UAssetType.RuntimeAnimatorController:
                loadedRuntimeAnimatorControllerFunc?.Invoke(asset as AnimatorControllerAsset);
                break;
            case UAssetType.ScriptableObject:
                loadedScriptableObjectFunc?.Invoke(asset as DataAsset);
                break;
        }
    }
}
