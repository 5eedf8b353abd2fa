using Engine;

namespace Quenzar.SceneKit;

/// <summary>Scene-tree steps the components share.</summary>
public static class SceneTree
{
    /// <summary>Detaches the children at once (so they are gone from the tree now) and destroys them at the end of the frame.</summary>
    public static void DestroyChildrenNow(Transform parent)
    {
        foreach (var child in parent.Children.ToArray())
        {
            child.SceneObject.SetActive(false);
            child.SetParent(null);
            SceneObject.Destroy(child.SceneObject);
        }
    }

    /// <summary>A new object under a parent at its local origin with scale one.</summary>
    public static SceneObject NewChild(string name, Transform? parent)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, keepWorld: false);
        }

        return obj;
    }
}
