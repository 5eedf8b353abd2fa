using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Mesh;

namespace Player;

/// <summary>
/// Draws meshes whose normals carry clip coordinates. The library's batch normalises the normals it is
/// given, which would lose their length, so these meshes go up as a mesh of their own for each draw,
/// placed in target pixels like the batch's vertices.
/// </summary>
internal sealed class RaylibClipMeshes : IDisposable
{
    private Material material = Raylib.LoadMaterialDefault();

    public unsafe void Draw(RaylibRenderBackend backend, in Engine.DrawCommand command, Matrix4x4 toClip, Shader shader, uint textureId, bool upsideDown)
    {
        var source = command.Mesh;
        if (source.VertexCount > ushort.MaxValue)
        {
            return;
        }

        var mesh = new Mesh(source.VertexCount, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocNormals();
        mesh.AllocIndices();
        Fill(backend, command, toClip, upsideDown, ref mesh, source);
        Raylib.UploadMesh(ref mesh, false);
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = textureId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        Raylib.UnloadMesh(mesh);
    }

    public unsafe void Dispose()
    {
        // The default material's texture is the library's own; only the map list is freed.
        Raylib.MemFree(material.Maps);
        material = default;
    }

    private static void Fill(RaylibRenderBackend backend, in Engine.DrawCommand command, Matrix4x4 toClip, bool upsideDown, ref Mesh mesh, EngineMesh source)
    {
        var positions = mesh.VerticesAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var colours = mesh.ColorsAs<Raylib_cs.Color>();
        var normals = mesh.NormalsAs<Vector3>();
        for (var i = 0; i < source.VertexCount; i++)
        {
            var corner = backend.Corner(command, i, toClip, upsideDown);
            positions[i] = new Vector3(corner.Position, 0);
            uvs[i] = corner.Uv;
            colours[i] = new Raylib_cs.Color(corner.Colour.R, corner.Colour.G, corner.Colour.B, corner.Colour.A);
            normals[i] = i < source.Normals.Length ? source.Normals[i] : Vector3.Zero;
        }

        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = (ushort)source.Indices[i];
        }
    }
}
