/*
 * Keeps a scene object alive across scene loads; a component is first resolved to the scene object
 * that owns it.
 */
using Engine;

namespace QuenzarPlugin;

/// <summary>Keeps objects across scene loads.</summary>
public static class EngineObjectUtil
{
    public const bool IsDontDestroyOnLoad = true;

    public static void SetDontDestroyOnLoad(SceneObject sceneObject) => SceneObject.KeepAcrossSceneLoads(sceneObject);

    public static void SetDontDestroyOnLoad(Component component) => SetDontDestroyOnLoad(component.SceneObject);
}
