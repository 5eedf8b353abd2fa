using System.Numerics;

namespace Skeletons;

/// <summary>What a slot shows.</summary>
public abstract class Attachment(string name)
{
    public string Name { get; } = name;
}

/// <summary>
/// A textured rectangle placed in its bone's space: centre (x, y), rotation in degrees, scale and size in
/// skeleton units. Corners and texture coordinates come in the order bottom-right, bottom-left, top-left,
/// top-right (pairs 0 to 3).
/// </summary>
public sealed class RegionAttachment(string name) : Attachment(name)
{
    public float X { get; set; }

    public float Y { get; set; }

    public float Rotation { get; set; }

    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

    public float Width { get; set; }

    public float Height { get; set; }

    /// <summary>Eight texture coordinates, four corner pairs.</summary>
    public float[] Uvs { get; } = new float[8];

    public AtlasRegion? RendererObject { get; private set; }

    /// <summary>Takes the region's texture coordinates (a rotated region turns them a quarter).</summary>
    public void SetRegion(AtlasRegion region)
    {
        RendererObject = region;
        var (u, v, u2, v2) = region.Uv;
        float[] corners = region.Rotate
            ? [u2, v2, u2, v, u, v, u, v2]
            : [u2, v, u, v, u, v2, u2, v2];
        corners.CopyTo(Uvs, 0);
    }

    /// <summary>The four corners in the bone's space.</summary>
    public Vector2[] LocalCorners()
    {
        var radians = Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(radians);
        float hw = Width * ScaleX / 2, hh = Height * ScaleY / 2;
        Vector2[] box = [new(hw, -hh), new(-hw, -hh), new(-hw, hh), new(hw, hh)];
        return box.Select(p => new Vector2((p.X * cos) - (p.Y * sin) + X, (p.X * sin) + (p.Y * cos) + Y)).ToArray();
    }

    /// <summary>The four corners in skeleton space, by the bone's world transform.</summary>
    public Vector2[] ComputeWorldVertices(Bone bone) => LocalCorners().Select(bone.LocalToWorld).ToArray();
}

/// <summary>One bone's pull on a mesh vertex: the vertex in that bone's space and the share it takes.</summary>
public readonly record struct VertexWeight(int Bone, float X, float Y, float Weight);

/// <summary>
/// A textured triangle mesh. Its vertices lie in its slot's bone space, or, when weighted, each follows
/// several bones: the weighted sum of the vertex placed by each of them.
/// </summary>
public sealed class MeshAttachment(string name) : Attachment(name)
{
    /// <summary>Vertex pairs (x, y) in the bone's space; empty when the mesh is weighted.</summary>
    public float[] Vertices { get; set; } = [];

    /// <summary>Per vertex, the bones that move it; empty for a mesh on its slot's bone.</summary>
    public VertexWeight[][] Weights { get; set; } = [];

    /// <summary>Texture coordinate pairs, one per vertex, over the region (0..1 inside it).</summary>
    public float[] RegionUvs { get; set; } = [];

    public int[] Triangles { get; set; } = [];

    public AtlasRegion? RendererObject { get; set; }

    public int VertexCount => Weights.Length > 0 ? Weights.Length : Vertices.Length / 2;

    /// <summary>The texture coordinates on the page: the region-relative ones mapped into the region.</summary>
    public float[] Uvs
    {
        get
        {
            if (RendererObject is not { } region)
            {
                return RegionUvs;
            }

            var (u, v, u2, v2) = region.Uv;
            var result = new float[RegionUvs.Length];
            for (var i = 0; i + 1 < RegionUvs.Length; i += 2)
            {
                result[i] = u + (RegionUvs[i] * (u2 - u));
                result[i + 1] = v + (RegionUvs[i + 1] * (v2 - v));
            }

            return result;
        }
    }

    /// <summary>The vertices in skeleton space, by the world transforms of the bones that move them.</summary>
    public Vector2[] ComputeWorldVertices(Slot slot)
    {
        var result = new Vector2[VertexCount];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = Weights.Length > 0
                ? Weights[i].Aggregate(Vector2.Zero, (sum, w) => sum + (slot.Skeleton.Bones[w.Bone].LocalToWorld(new Vector2(w.X, w.Y)) * w.Weight))
                : slot.Bone.LocalToWorld(new Vector2(Vertices[2 * i], Vertices[(2 * i) + 1]));
        }

        return result;
    }
}
