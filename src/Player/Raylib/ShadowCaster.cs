using System.Numerics;
using Engine;

namespace Player;

/// <summary>
/// The geometry of a drop shadow: each triangle of a mesh moved by the shadow offset, turned from texels into
/// the mesh's own units through that triangle's texture mapping, so the shadow keeps its whole shape beyond the
/// mesh's quads while it samples the same texels (never a neighbour in an atlas). One mesh is reused.
/// </summary>
internal sealed class ShadowCaster
{
    private readonly Mesh shadow = new("Shadow");

    /// <summary>The moved triangles of the command's mesh; null without a texture to measure the offset in.</summary>
    public Mesh? Cast(in DrawCommand command, Vector2 offsetTexels)
    {
        if (command.Material.Texture is not { } texture)
        {
            return null;
        }

        var uvShift = offsetTexels / new Vector2(texture.Width, texture.Height);
        var source = command.Mesh;
        var count = source.TriangleCount * 3;
        Resize(count);
        for (var i = 0; i < count; i += 3)
        {
            var (a, b, c) = (source.Indices[i], source.Indices[i + 1], source.Indices[i + 2]);
            var shift = Shift(source, command, a, b, c, uvShift);
            for (var corner = 0; corner < 3; corner++)
            {
                var index = source.Indices[i + corner];
                shadow.Vertices[i + corner] = source.Vertices[index] + shift;
                shadow.Uvs[i + corner] = index < source.Uvs.Length ? source.Uvs[index] : Vector2.Zero;
                shadow.Colors[i + corner] = index < source.Colors.Length ? source.Colors[index] : new Color32(255, 255, 255, 255);
            }
        }

        return shadow;
    }

    /// <summary>
    /// The move, in mesh units, that takes the triangle's texture along by the UV shift: the shift written in the
    /// triangle's two UV edges, applied to its two position edges. None for a triangle whose UVs have no area.
    /// </summary>
    internal static Vector3 Shift(Mesh mesh, DrawCommand command, int a, int b, int c, Vector2 uvShift)
    {
        Vector2 Uv(int i) => command.PlaceUv(i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero);
        var (u, v) = (Uv(b) - Uv(a), Uv(c) - Uv(a));
        var det = u.X * v.Y - v.X * u.Y;
        if (MathF.Abs(det) < 1e-12f)
        {
            return Vector3.Zero;
        }

        var alpha = (uvShift.X * v.Y - v.X * uvShift.Y) / det;
        var beta = (u.X * uvShift.Y - uvShift.X * u.Y) / det;
        return alpha * (mesh.Vertices[b] - mesh.Vertices[a]) + beta * (mesh.Vertices[c] - mesh.Vertices[a]);
    }

    private void Resize(int count)
    {
        if (shadow.Vertices.Length == count)
        {
            return;
        }

        shadow.Vertices = new Vector3[count];
        shadow.Uvs = new Vector2[count];
        shadow.Colors = new Color32[count];
        shadow.Indices = Enumerable.Range(0, count).ToArray();
    }
}
