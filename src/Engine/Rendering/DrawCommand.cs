using System.Numerics;

namespace Engine;

/// <summary>
/// One mesh to draw: world to clip space through <see cref="ViewProjection"/> (x and y in -1..1 cover the
/// viewport), placed by <see cref="World"/>, into <see cref="Viewport"/> (pixels, bottom-left origin).
/// <see cref="Tint"/> multiplies the vertex colours, <see cref="TexturePlacement"/> (scale x, y, offset x, y)
/// moves the UVs and <see cref="AddColor"/> (its r, g, b) is added to the texture's colour; all three are
/// resolved from <see cref="Material"/> when the command is made.
/// </summary>
public readonly record struct DrawCommand(Matrix4x4 ViewProjection, Rect Viewport, Mesh Mesh, Material Material, Matrix4x4 World, Color Tint, Vector4 TexturePlacement, Color AddColor)
{
    public DrawCommand(Matrix4x4 viewProjection, Rect viewport, Mesh mesh, Material material, Matrix4x4 world)
        : this(viewProjection, viewport, mesh, material, world, material.DrawTint(), material.MainTexturePlacement(), material.DrawAddColor())
    {
    }

    /// <summary>A mesh UV as the material places its main texture.</summary>
    public Vector2 PlaceUv(Vector2 uv) => uv * new Vector2(TexturePlacement.X, TexturePlacement.Y) + new Vector2(TexturePlacement.Z, TexturePlacement.W);
}
