using System.Numerics;

namespace Engine;

/// <summary>The names of the material properties the engine draws with, and the drawer-side material helpers.</summary>
public static class MaterialProps
{
    public const string MainTex = "_MainTex";

    /// <summary>The colour of mesh materials, multiplied into what they draw.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The colour of tintable materials (the layout grid's tiles), multiplied into what they draw.</summary>
    public const string TintColorProperty = "_TintColor";

    /// <summary>A colour added to the texture's colour before the tint; black (none) adds nothing.</summary>
    public const string AddColorProperty = "_AddColor";

    /// <summary>The drawer's own copy of its material, made on first use so that changes stay on this drawer.</summary>
    public static Material? OwnMaterial(this MeshDrawer drawer)
    {
        if (drawer.Material is not { } shared)
        {
            return null;
        }

        if (!OwnCopies.TryGetValue(drawer, out var own) || own != shared)
        {
            own = new Material(shared) { Name = shared.Name + " (Instance)" };
            drawer.Material = own;
            OwnCopies.AddOrUpdate(drawer, own);
        }

        return own;
    }

    /// <summary>Whether an enabled camera that draws the drawer's layer has its position in view.</summary>
    public static bool IsVisible(this MeshDrawer drawer)
    {
        if (!drawer.IsActiveAndEnabled)
        {
            return false;
        }

        var position = drawer.Transform.Position;
        return Camera.AllEnabled.Any(c => ScenePicking.OnMask(drawer.SceneObject.Layer, c.CullingMask) && InView(c, position));
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<MeshDrawer, Material> OwnCopies = new();

    private static bool InView(Camera camera, Vector3 world)
    {
        var v = camera.WorldToViewport(world);
        return v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }
}
