using System.Numerics;
using Engine;
using Quenzar;
using Toolkit;

namespace LuaHost;

public static partial class Util
{
    public static int GetPlatform() => AppEnvironment.PlatformCode;

    /// <summary>Destroys every component T of the object, then adds a new one; none for no object.</summary>
    public static T? Add<T>(SceneObject? go)
        where T : Component
    {
        if (go == null)
        {
            return null;
        }

        foreach (var old in go.GetComponents<T>())
        {
            SceneObject.Destroy(old);
        }

        return go.AddComponent<T>();
    }

    public static T? Add<T>(Transform? node)
        where T : Component => node == null ? null : Add<T>(node.SceneObject);

    /// <summary>Component T of the descendant at the path; a missing descendant is the caller's error.</summary>
    public static T? Get<T>(Component component, string subnode)
        where T : Component =>
        (component.Transform.Find(subnode) ?? throw new ArgumentException("no descendant at " + subnode, nameof(subnode))).SceneObject.GetComponent<T>();

    public static T? Get<T>(SceneObject? go, string subnode)
        where T : Component => go == null ? null : Get<T>(go.Transform, subnode);

    public static T? Get<T>(Transform? node, string subnode)
        where T : Component => node?.Find(subnode)?.SceneObject.GetComponent<T>();

    public static void SetMat(MeshDrawer renderer, Material material) => renderer.Material = material;

    public static ClipState? GetAnimationState(ClipPlayer animation, string name) => animation[name];

    /// <summary>Plays the state of that hash (<c>Animator.StringToHash</c> of its name) on the layer from the normalised time.</summary>
    public static void AnimatorPlay(Animator animator, int stateHash, int layer, float normalizedTime) => animator.Play(stateHash, layer, normalizedTime);

    /// <summary>Copies the texture over the render texture; nil is the screen, reachable from a camera's render-image function.</summary>
    public static void Blit(Texture source, RenderTexture? destination) => ImageBlit.Blit(source, destination);

    /// <summary>Sets the layer on the object and its descendants, leaving those already on the excepted layer.</summary>
    public static void SetLayerExcept(SceneObject go, int layer, int exceptLayer)
    {
        if (go.Layer != exceptLayer)
        {
            go.Layer = layer;
        }

        foreach (var child in go.Transform.Children)
        {
            SetLayerExcept(child.SceneObject, layer, exceptLayer);
        }
    }

    /// <summary>Shows or hides the named layer in the camera; an unknown layer name changes nothing.</summary>
    public static void SetCameraLayerMask(Camera camera, string layerName, bool show)
    {
        var layer = LayerTable.NameToLayer(layerName);
        if (layer < 0)
        {
            return;
        }

        camera.CullingMask = show ? camera.CullingMask | (1 << layer) : camera.CullingMask & ~(1 << layer);
    }

    /// <summary>A new object drawing a 1 x 1 quad centred on its place.</summary>
    public static SceneObject CreateQuad()
    {
        var go = new SceneObject("Quad");
        var white = new Color32(255, 255, 255, 255);
        go.AddComponent<MeshDrawer>().Mesh = new Mesh("Quad")
        {
            Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            Uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Colors = [white, white, white, white],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        return go;
    }

    /// <summary>A unit cube standing on the ground at (x, z), destroyed after the given seconds.</summary>
    public static SceneObject CreateDummyCube(float x, float z, float seconds)
    {
        var go = new SceneObject("Cube");
        go.AddComponent<MeshDrawer>().Mesh = Mesh.Cube();
        go.AddComponent<BoxVolume>();
        go.Transform.Position = new Vector3(x, 0.5f, z);
        SceneObject.Destroy(go, seconds);
        return go;
    }

    /// <summary>
    /// The world box of the object's mesh and, below it, of each child's: a child with a mesh taken before any
    /// bounds are set gives the start (its own children unvisited); every other child is grown into the box.
    /// </summary>
    public static Bounds GetGameObjectBounds(SceneObject go)
    {
        var bounds = default(Bounds);
        var isSet = false;
        if (go.GetComponent<MeshDrawer>() is { } own)
        {
            bounds = own.Bounds;
            isSet = true;
        }

        foreach (var child in go.Transform.Children)
        {
            if (!isSet && child.SceneObject.GetComponent<MeshDrawer>() is { } drawer)
            {
                bounds = drawer.Bounds;
                isSet = true;
            }
            else
            {
                bounds.Encapsulate(GetGameObjectBounds(child.SceneObject));
            }
        }

        return bounds;
    }

    /// <summary>Replaces the object's box volume with one that holds the object's drawn bounds.</summary>
    public static BoxVolume AddBoxCollider(SceneObject go)
    {
        SceneObject.DestroyNow(go.GetComponent<BoxVolume>());
        var box = go.AddComponent<BoxVolume>();
        var world = box.WorldBounds;
        world.Encapsulate(GetGameObjectBounds(go));
        box.Center = go.Transform.InverseTransformPoint(world.Center);
        box.Size = world.Size;
        return box;
    }

    /// <summary>Whether the world point lies strictly inside the box.</summary>
    public static bool PointInOABB(float x, float y, float z, BoxVolume box)
    {
        var local = box.Transform.InverseTransformPoint(new Vector3(x, y, z)) - box.Center;
        var half = box.Size / 2;
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    /// <summary>
    /// The point's offset from the box centre with x and z held within the box, turned back into world space
    /// without the centre: for a box centred on its object that is the held point.
    /// </summary>
    public static Vector3 MoveInBoxCollider(BoxVolume box, float x, float y, float z)
    {
        var local = box.Transform.InverseTransformPoint(new Vector3(x, y, z)) - box.Center;
        var half = box.Size / 2;
        local.X = Math.Clamp(local.X, -half.X, half.X);
        local.Z = Math.Clamp(local.Z, -half.Z, half.Z);
        return box.Transform.TransformPoint(local);
    }

    /// <summary>The box of the node's widgets in the relative node's space (the node's own without one).</summary>
    public static Bounds CalcUIBounds(Transform node, Transform? relativeTo, bool considerInactive, bool considerChildren = true)
    {
        var space = relativeTo ?? node;
        var widgets = considerChildren
            ? node.SceneObject.GetComponentsInChildren<UIWidget>(considerInactive)
            : node.SceneObject.GetComponents<UIWidget>();
        return Bounds.Enclosing(widgets.Where(w => considerInactive || w.IsActiveAndEnabled).SelectMany(w => w.WorldCorners).Select(space.InverseTransformPoint).ToArray());
    }
}
