using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles: positions, UVs and 4-byte colours per vertex, three indices a triangle; optional normals, which
/// the UI's clip looks read as clip coordinates. A mesh rewritten often may use only the first part of its arrays
/// (<see cref="VertexCount"/>, <see cref="IndexCount"/>), so that they keep their size while its size changes;
/// whoever draws a mesh reads only that part.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] vertices = [];
    private int[] indices = [];

    public Mesh(string name = "Mesh")
        : base(name)
    {
    }

    /// <summary>The positions; setting them uses them all.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value;
            VertexCount = value.Length;
        }
    }

    public Vector2[] Uvs { get; set; } = [];

    public Color32[] Colors { get; set; } = [];

    /// <summary>The triangles' corners, three a triangle; setting them uses them all.</summary>
    public int[] Indices
    {
        get => indices;
        set
        {
            indices = value;
            IndexCount = value.Length;
        }
    }

    /// <summary>Per-vertex normals, or empty; a look that reads them gets zero where a vertex has none.</summary>
    public Vector3[] Normals { get; set; } = [];

    /// <summary>The vertices in use: the first ones of <see cref="Vertices"/> and of the other per-vertex arrays.</summary>
    public int VertexCount { get; private set; }

    /// <summary>The indices in use: the first ones of <see cref="Indices"/>.</summary>
    public int IndexCount { get; private set; }

    public int TriangleCount => IndexCount / 3;

    /// <summary>Uses only the first vertices and indices of the arrays, which stay as they are.</summary>
    public void Use(int vertexCount, int indexCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(vertexCount, vertices.Length);
        ArgumentOutOfRangeException.ThrowIfNegative(indexCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(indexCount, indices.Length);
        VertexCount = vertexCount;
        IndexCount = indexCount;
    }

    /// <summary>A quad of the given size centred on the origin, UVs over the whole texture, one colour.</summary>
    public static Mesh Quad(float width, float height, Color32 color, string name = "Quad") =>
        Quad(width, height, new Rect(0, 0, 1, 1), color, name);

    /// <summary>A quad centred on the origin whose UVs cover <paramref name="uv"/> (normalised, bottom-left origin).</summary>
    public static Mesh Quad(float width, float height, Rect uv, Color32 color, string name = "Quad")
    {
        float x = width / 2, y = height / 2;
        return new Mesh(name)
        {
            Vertices = [new(-x, -y, 0), new(-x, y, 0), new(x, y, 0), new(x, -y, 0)],
            Uvs = [new(uv.XMin, uv.YMin), new(uv.XMin, uv.YMax), new(uv.XMax, uv.YMax), new(uv.XMax, uv.YMin)],
            Colors = [color, color, color, color],
            Indices = [0, 1, 2, 2, 3, 0],
        };
    }

    /// <summary>A white unit cube centred on the origin, eight shared corners.</summary>
    public static Mesh Cube(string name = "Cube")
    {
        var white = new Color32(255, 255, 255, 255);
        var vertices = new Vector3[8];
        for (var corner = 0; corner < 8; corner++)
        {
            vertices[corner] = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
        }

        return new Mesh(name)
        {
            Vertices = vertices,
            Uvs = new Vector2[8],
            Colors = Enumerable.Repeat(white, 8).ToArray(),
            Indices = [0, 2, 3, 0, 3, 1, 4, 5, 7, 4, 7, 6, 0, 1, 5, 0, 5, 4, 2, 6, 7, 2, 7, 3, 0, 4, 6, 0, 6, 2, 1, 3, 7, 1, 7, 5],
        };
    }

    /// <summary>The box around the vertices in use (empty at the origin when there are none).</summary>
    public Bounds GetBounds() => Bounds.Enclosing(new ArraySegment<Vector3>(vertices, 0, VertexCount));
}
