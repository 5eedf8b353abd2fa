using System.Numerics;
using Engine;
using Toolkit;

namespace Bench;

/// <summary>
/// The floor of the UI rows: writing quads as a batch holds them (four corners through a matrix, their UVs and
/// colours, then six indices each by the toolkit's own writer) into arrays made beforehand.
/// </summary>
internal sealed class QuadFloor(int quads)
{
    private readonly Vector3[] vertices = new Vector3[quads * 4];
    private readonly Vector2[] uvs = new Vector2[quads * 4];
    private readonly Color32[] colours = new Color32[quads * 4];
    private readonly int[] indices = new int[quads * 6];
    private Matrix4x4 placement = Matrix4x4.CreateTranslation(12, 34, 0);

    public int Quads => quads;

    public int Fill()
    {
        var colour = new Color32(255, 255, 255, 255);
        for (var q = 0; q < quads; q++)
        {
            var v = q * 4;
            float x = q % 100 * 7, y = q / 100 * 7;
            vertices[v] = Vector3.Transform(new Vector3(x, y, 0), placement);
            vertices[v + 1] = Vector3.Transform(new Vector3(x, y + 6, 0), placement);
            vertices[v + 2] = Vector3.Transform(new Vector3(x + 6, y + 6, 0), placement);
            vertices[v + 3] = Vector3.Transform(new Vector3(x + 6, y, 0), placement);
            uvs[v] = new Vector2(0, 0);
            uvs[v + 1] = new Vector2(0, 1);
            uvs[v + 2] = new Vector2(1, 1);
            uvs[v + 3] = new Vector2(1, 0);
            colours[v] = colours[v + 1] = colours[v + 2] = colours[v + 3] = colour;
        }

        UIDrawCall.WriteQuadIndices(indices, vertices.Length);
        placement.M41 += 0.5f;
        return indices[^1];
    }
}
