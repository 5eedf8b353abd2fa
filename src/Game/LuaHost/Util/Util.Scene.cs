using System.Numerics;
using Engine;
using Quenzar;

namespace LuaHost;

public static partial class Util
{
    public static SceneObject? Child(SceneObject go, string subnode) => go == null ? null : Child(go.Transform, subnode);

    public static SceneObject? Child(Transform node, string subnode) => node == null ? null : node.Find(subnode)?.SceneObject;

    public static SceneObject? Peer(SceneObject go, string subnode) => go == null ? null : Peer(go.Transform, subnode);

    public static SceneObject? Peer(Transform node, string subnode) => node?.Parent?.Find(subnode)?.SceneObject;

    /// <summary>Destroys every child, last first.</summary>
    public static void ClearChild(Transform node)
    {
        if (node == null)
        {
            return;
        }

        for (var i = node.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.Destroy(node.GetChild(i).SceneObject);
        }
    }

    /// <summary>The names from the root down, joined by "/" and wrapped in single quotes.</summary>
    public static string GetPath(Transform node) => EngineUtil.HierarchyPath(node);

    /// <summary>
    /// Adds the component whose type is the assembly name, a point and the class name (see
    /// <see cref="ScriptTypes.FindIn"/>); none (with an error line) when no concrete component type has that name.
    /// </summary>
    public static Component? AddComponent(SceneObject go, string assemblyName, string className)
    {
        var type = ScriptTypes.FindIn(assemblyName, className);
        if (type is { IsAbstract: false } && typeof(Component).IsAssignableFrom(type) && !typeof(Transform).IsAssignableFrom(type))
        {
            return go.AddComponent(type);
        }

        EngineLog.Error("Util.AddComponent: no component type " + assemblyName + "." + className);
        return null;
    }

    public static SceneObject? LoadPrefab(string name) => ResourceFolder.Load<SceneObject>(name);

    public static Vector2 GetTouchPosition(int index) => index < EngineInput.TouchCount ? EngineInput.GetTouch(index).Position : Vector2.Zero;

    public static Vector2 GetTouchDeltaPosition(int index) => index < EngineInput.TouchCount ? EngineInput.GetTouch(index).DeltaPosition : Vector2.Zero;

    /// <summary>With two touches of which one moved: the distance between them now minus one frame earlier.</summary>
    public static float GetTouchDeltaDis()
    {
        if (EngineInput.TouchCount != 2)
        {
            return 0;
        }

        var (a, b) = (EngineInput.GetTouch(0), EngineInput.GetTouch(1));
        if (a.DeltaPosition == Vector2.Zero && b.DeltaPosition == Vector2.Zero)
        {
            return 0;
        }

        return Vector2.Distance(a.Position, b.Position) - Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
    }

    /// <summary>The two-finger gesture as (zoom, rotation, pan); zero unless exactly two touches.</summary>
    public static Vector3 CalcMultiTouchArgs() =>
        EngineInput.TouchCount == 2 ? TouchGesture.Calc(EngineInput.GetTouch(0), EngineInput.GetTouch(1)) : Vector3.Zero;
}
