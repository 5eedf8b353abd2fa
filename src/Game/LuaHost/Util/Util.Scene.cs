using System.Numerics;
using Engine;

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
    public static string GetPath(Transform node)
    {
        var names = new List<string>();
        for (var t = node; t != null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return "'" + string.Join("/", names) + "'";
    }

    /// <summary>Adds the component whose type is the assembly name, a point and the class name.</summary>
    public static Component? AddComponent(SceneObject go, string assemblyName, string className)
    {
        var type = System.Reflection.Assembly.Load(assemblyName).GetType(assemblyName + "." + className);
        return type is null ? null : go.AddComponent(type);
    }

    public static SceneObject? LoadPrefab(string name) => ResourceFolder.Load<SceneObject>(name);

    /// <summary>Sets the drawer's shared material.</summary>
    public static void SetMat(MeshDrawer renderer, Material material) => renderer.Material = material;

    /// <summary>A new object with a mesh drawer and a white 1 x 1 quad centred on it, UVs over the whole texture.</summary>
    public static SceneObject CreateQuad()
    {
        var quad = new SceneObject("Quad");
        var white = new Color32(255, 255, 255, 255);
        quad.AddComponent<MeshDrawer>().Mesh = new Mesh("Quad")
        {
            Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            Uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Colors = [white, white, white, white],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        return quad;
    }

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
