using Engine;

namespace Quenzar;

// Asset kinds the loaders name but the desktop resource folder holds no files of (bundles may hold shaders): loads of them deliver
// null after the back end's error line. They exist so every kind keeps its own typed callback.

/// <summary>A shader: the engine has no shader programs, so it is the toolkit's look of that name.</summary>
public sealed class ShaderAsset(Toolkit.UIShader look) : EngineObject(look.Name)
{
    public Toolkit.UIShader Look { get; } = look;
}

/// <summary>A font asset.</summary>
public sealed class FontAsset(string name) : EngineObject(name);

/// <summary>A video clip asset.</summary>
public sealed class VideoClipAsset(string name) : EngineObject(name);

/// <summary>An animation controller asset.</summary>
public sealed class AnimatorControllerAsset(string name) : EngineObject(name);

/// <summary>A data asset.</summary>
public sealed class DataAsset(string name) : EngineObject(name);
