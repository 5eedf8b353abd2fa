using System.Numerics;

namespace Engine;

/// <summary>Colour and texture-placement properties kept in a material's named vectors.</summary>
public static class MaterialProps
{
    public const string MainTex = "_MainTex";

    public static Color GetColor(this Material material, string name)
    {
        var v = material.GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public static void SetColor(this Material material, string name, Color color) =>
        material.SetVector(name, new Vector4(color.R, color.G, color.B, color.A));

    /// <summary>The texture's offset; kept with its scale in the "name_ST" vector (scale x, y, offset x, y).</summary>
    public static Vector2 GetTextureOffset(this Material material, string name)
    {
        var st = Placement(material, name);
        return new Vector2(st.Z, st.W);
    }

    public static void SetTextureOffset(this Material material, string name, Vector2 offset)
    {
        var st = Placement(material, name);
        material.SetVector(name + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public static Vector2 GetTextureScale(this Material material, string name)
    {
        var st = Placement(material, name);
        return new Vector2(st.X, st.Y);
    }

    public static void SetTextureScale(this Material material, string name, Vector2 scale)
    {
        var st = Placement(material, name);
        material.SetVector(name + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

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

    private static Vector4 Placement(Material material, string name) =>
        material.HasProperty(name + "_ST") ? material.GetVector(name + "_ST") : new Vector4(1, 1, 0, 0);
}
