using Engine;

namespace Quenzar;

/// <summary>Short forms for parenting, layers and child removal of scene objects.</summary>
public static class GameObjectExtend
{
    public static T GetSoleComponent<T>(this SceneObject gameObject)
        where T : Component => EngineUtil.GetComponentOrAdd<T>(gameObject);

    /// <summary>With <paramref name="worldPositionStays"/> false the object keeps its local placement under the new parent.</summary>
    public static void SetParent(this SceneObject gameObject, SceneObject? parentGo, bool worldPositionStays) =>
        gameObject.Transform.SetParent(parentGo?.Transform, worldPositionStays);

    public static void SetParent(this SceneObject gameObject, Transform? parent, bool worldPositionStays) =>
        gameObject.Transform.SetParent(parent, worldPositionStays);

    /// <summary>Puts the object and its active descendants on the named layer; an unknown name changes nothing.</summary>
    public static void SetLayer(this SceneObject gameObject, string layerName)
    {
        var layer = LayerTable.NameToLayer(layerName);
        if (layer < 0)
        {
            LogUtil.LogErrorFormat("[GameObjectExtend]SetLayer: no layer named \"{0}\"", layerName);
            return;
        }

        SetLayerRecursively(gameObject, layer);
    }

    /// <summary>Destroys every direct child; they go at the end of the frame.</summary>
    public static void DestroyAllChild(this SceneObject gameObject)
    {
        foreach (var child in gameObject.Transform.Children.ToArray())
        {
            EngineUtil.Destroy(child.SceneObject);
        }
    }

    private static void SetLayerRecursively(SceneObject gameObject, int layer)
    {
        gameObject.Layer = layer;
        foreach (var child in gameObject.Transform.Children)
        {
            if (child.SceneObject.ActiveSelf)
            {
                SetLayerRecursively(child.SceneObject, layer);
            }
        }
    }
}
