/*
 * Hangs a singleton's scene object under the engine root, either directly or below a named group
 * that is looked up first and made only when missing, so singletons naming the same group share
 * one parent.
 */
using Engine;

namespace Quenzar;

/// <summary>Places component singletons under "[EngineSingleton]" and its group objects.</summary>
internal static class SingletonParenting
{
    public static void PlaceUnderEngineSingleton(SceneObject sceneObject, string? parentRootName)
    {
        var root = AppObjConst.EngineSingletonGo;
        if (root == null)
        {
            // Without a root the object keeps its current parent and no group is made.
            return;
        }

        var parent = parentRootName is null ? root.Transform : GroupObject(root, parentRootName).Transform;
        sceneObject.Transform.SetParent(parent, keepWorld: false);
    }

    private static SceneObject GroupObject(SceneObject root, string name)
    {
        var existing = root.Transform.FindChild(name);
        if (existing != null)
        {
            return existing.SceneObject;
        }

        var group = new SceneObject(name);
        group.Transform.SetParent(root.Transform, keepWorld: false);
        AppObjConst.RecordGroup(name, group);
        return group;
    }
}
