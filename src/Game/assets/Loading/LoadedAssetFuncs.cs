using Engine;

namespace Quenzar;

// The typed completion callbacks of every load; each gets the delivered asset, or null when it is missing.
public delegate void LoadedObjectFunc(EngineObject? uobject);

public delegate void LoadedGameObjectFunc(SceneObject? gameObject);

public delegate void LoadedSpriteFunc(Sprite? sprite);

public delegate void LoadedTextureFunc(Texture? texture);

public delegate void LoadedAudioClipFunc(SoundClip? audioClip);

public delegate void LoadedTextAssetFunc(TextResource? textAsset);

public delegate void LoadedMaterialFunc(Material? material);

public delegate void LoadedShaderFunc(ShaderAsset? shader);

public delegate void LoadedFontFunc(FontAsset? font);

public delegate void LoadedVideoClipFunc(VideoClipAsset? videoClip);

public delegate void LoadedRuntimeAnimatorControllerFunc(AnimatorControllerAsset? runtimeAnimatorController);

public delegate void LoadedScriptableObjectFunc(DataAsset? scriptableObject);
