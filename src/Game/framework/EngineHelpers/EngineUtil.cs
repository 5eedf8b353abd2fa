using Engine;

namespace Quenzar;

/// <summary>Cloning, finding, destroying and sorting engine objects; every destroy is safe on null and destroyed objects.</summary>
public static class EngineUtil
{
    /// <summary>
    /// A copy named "name(Clone)" under <paramref name="parent"/> (keeping its local placement) or at the root.
    /// A component clones its whole object and gives back the copy's matching component.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        return original switch
        {
            SceneObject sceneObject => (T)(EngineObject)SceneObject.Clone(sceneObject, parent),
            Component component => (T)(EngineObject)CloneComponent(component, parent),
            _ => throw new NotSupportedException($"{original.GetType().Name} objects are not cloned; load them again instead."),
        };
    }

    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys at the end of the first frame whose clock has reached the delay; null and destroyed objects are ignored.</summary>
    public static void Destroy(EngineObject? obj, float time)
    {
        if (obj != null)
        {
            SceneObject.Destroy(obj, time);
        }
    }

    public static T GetComponentOrAdd<T>(SceneObject go)
        where T : Component => go.GetComponent<T>() ?? go.AddComponent<T>();

    public static T GetComponentOrAdd<T>(Component com)
        where T : Component => GetComponentOrAdd<T>(com.SceneObject);

    public static bool CompareTag(SceneObject gameObject, string tag) => gameObject.Tag == tag;

    /// <summary>The names from the root down, joined by "/" and wrapped in single quotes.</summary>
    public static string HierarchyPath(Transform node)
    {
        var names = new List<string>();
        for (var t = node; t != null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return "'" + string.Join("/", names) + "'";
    }

    /// <summary>Depth first: the object itself, then each child with its whole subtree before the next child.</summary>
    public static SceneObject? RecursionFind(SceneObject go, string name)
    {
        if (go.Name == name)
        {
            return go;
        }

        foreach (var child in go.Transform.Children)
        {
            var found = RecursionFind(child.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Collects the transforms named in <paramref name="tarNames"/>; stops going deeper once as many are held as there are names.</summary>
    public static void RecursionFindTransforms(IReadOnlyCollection<string> tarNames, Transform tran, List<Transform> trans)
    {
        if (tarNames.Contains(tran.SceneObject.Name))
        {
            trans.Add(tran);
        }

        if (trans.Count >= tarNames.Count)
        {
            return;
        }

        foreach (var child in tran.Children.ToArray())
        {
            RecursionFindTransforms(tarNames, child, trans);
        }
    }

    /// <summary>Sets the sort order of every drawer on the object and on its active descendants.</summary>
    public static void SetSortingOrder(SceneObject gameObject, int sortingOrder)
    {
        foreach (var drawer in gameObject.GetComponents<MeshDrawer>())
        {
            drawer.SortOrder = sortingOrder;
        }

        foreach (var child in gameObject.Transform.Children)
        {
            if (child.SceneObject.ActiveSelf)
            {
                SetSortingOrder(child.SceneObject, sortingOrder);
            }
        }
    }

    /// <summary>A new root object named after the sprite, drawing it at <paramref name="sortOrder"/>.</summary>
    public static SpriteDrawer CreateSpriteGameObject(Sprite sprite, int sortOrder)
    {
        var drawer = new SceneObject(sprite.Name).AddComponent<SpriteDrawer>();
        drawer.Sprite = sprite;
        drawer.SortOrder = sortOrder;
        return drawer;
    }

    /// <summary>Ends the process at once, as an abort; for crash-reporter checks only.</summary>
    public static void ForceCrash() => Environment.FailFast("EngineUtil.ForceCrash");

    /// <summary>Kept for callers written for bundles whose shaders needed re-binding; this engine needs nothing.</summary>
    public static void AddFixABShader<T>(T obj)
    {
    }

    private static Component CloneComponent(Component component, Transform? parent)
    {
        var type = component.GetType();
        var index = Array.IndexOf(component.SceneObject.GetComponents<Component>().Where(c => c.GetType() == type).ToArray(), component);
        var copy = SceneObject.Clone(component.SceneObject, parent);
        return copy.GetComponents<Component>().Where(c => c.GetType() == type).ElementAt(index);
    }
}
