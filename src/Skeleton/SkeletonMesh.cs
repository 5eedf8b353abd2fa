/*
 * Walks the draw order once, appending each slot's geometry to shared lists, then replaces the
 * mesh's arrays. Positions, texture coordinates and colours stay parallel, one entry per vertex.
 * Every vertex gets z = 0, so draw order survives only in the order of the indices.
 */
using System.Numerics;
using Engine;

namespace Skeletons;

/// <summary>Turns a posed skeleton into one mesh: the shown attachments in draw order, in skeleton space.</summary>
public static class SkeletonMesh
{
    public static void Build(Skeleton skeleton, Mesh mesh)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var cols = new List<Color32>();
        var indices = new List<int>();
        foreach (var slot in skeleton.DrawOrder)
        {
            var first = verts.Count;
            Color32 colour = slot.Color;
            switch (slot.Attachment)
            {
                case RegionAttachment region:
                    Add(verts, uvs, region.ComputeWorldVertices(slot.Bone), region.Uvs);
                    // Two triangles sharing a diagonal; needs four vertices from the region. With
                    // first = 4 the indices are 4, 5, 6, 6, 7, 4.
                    indices.AddRange([first, first + 1, first + 2, first + 2, first + 3, first]);
                    break;
                case MeshAttachment triangles:
                    Add(verts, uvs, triangles.ComputeWorldVertices(slot), triangles.Uvs);
                    indices.AddRange(triangles.Triangles.Select(t => first + t));
                    break;
                default:
                    // Goes to the next slot, skipping the colour step; an empty slot has added no
                    // vertices.
                    continue;
            }

            cols.AddRange(Enumerable.Repeat(colour, verts.Count - first));
        }

        mesh.Vertices = [.. verts];
        mesh.Uvs = [.. uvs];
        mesh.Colors = [.. cols];
        mesh.Indices = [.. indices];
    }

    private static void Add(List<Vector3> verts, List<Vector2> uvs, Vector2[] points, float[] uvPairs)
    {
        for (var i = 0; i < points.Length; i++)
        {
            verts.Add(new Vector3(points[i], 0f));
            // Point i reads entries 2i and 2i + 1; a missing pair becomes zero, keeping both lists
            // equally long.
            uvs.Add(2 * i + 1 < uvPairs.Length ? new Vector2(uvPairs[2 * i], uvPairs[(2 * i) + 1]) : Vector2.Zero);
        }
    }
}
