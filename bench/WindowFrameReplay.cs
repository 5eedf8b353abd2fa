using System.Numerics;
using Engine;
using Player;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The window row's floor: a bare Raylib-cs frame that draws the triangles of one frame of the real main screen. The
/// frame's draw list is taken by the engine's frame renderer into the headless backend, at the window's size; each
/// command's corners are placed in window pixels by the window's own backend and kept, with its texture (uploaded
/// once) and blend mode, so that a frame only clears, hands the kept vertices to the library's batch and swaps.
/// Clipping and the looks' programs are left out: the library's plain program draws every triangle.
/// </summary>
internal sealed class WindowFrameReplay : IDisposable
{
    private readonly RaylibTextures textures = new();
    private readonly List<Draw> draws = [];

    private WindowFrameReplay(RaylibRenderBackend window, IReadOnlyList<DrawCommand> commands)
    {
        foreach (var command in commands)
        {
            var mesh = command.Mesh;
            var toClip = command.World * command.ViewProjection;
            var corners = new TargetVertex[mesh.TriangleCount * 3];
            for (var i = 0; i < corners.Length; i++)
            {
                corners[i] = window.Corner(command, mesh.Indices[i], toClip, upsideDown: false);
            }

            draws.Add(new Draw(textures.Id(command.Material.Texture), RaylibRenderBackend.BlendOf(ShaderChoice.For(command.Material), command.Material), corners));
        }
    }

    public int Draws => draws.Count;

    public int Triangles => draws.Sum(d => d.Corners.Length / 3);

    /// <summary>Records the screen as it stands now (the frame renderer run once more, into the headless backend) and keeps its vertices.</summary>
    public static WindowFrameReplay Record(IRenderBackend window)
    {
        var recorder = new HeadlessBackend(window.Width, window.Height);
        recorder.BeginFrame(Engine.Color.Black);
        FrameRenderer.Render(recorder);
        recorder.EndFrame();
        return new WindowFrameReplay((RaylibRenderBackend)window, recorder.DrawList);
    }

    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.BlendMode? blend = null;
        foreach (var draw in draws)
        {
            if (blend != draw.Blend)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(draw.Blend);
                blend = draw.Blend;
            }

            Rlgl.SetTexture(draw.Texture);
            Rlgl.Begin((int)DrawMode.Triangles);
            Rlgl.SetTexture(draw.Texture);
            for (var i = 0; i < draw.Corners.Length; i += 3)
            {
                Rlgl.CheckRenderBatchLimit(3);
                for (var corner = i; corner < i + 3; corner++)
                {
                    var vertex = draw.Corners[corner];
                    Rlgl.Color4ub(vertex.Colour.R, vertex.Colour.G, vertex.Colour.B, vertex.Colour.A);
                    Rlgl.TexCoord2f(vertex.Uv.X, vertex.Uv.Y);
                    Rlgl.Vertex2f(vertex.Position.X, vertex.Position.Y);
                }
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Raylib.EndDrawing();
    }

    /// <summary>The floor below the floor: a frame that clears the window and swaps.</summary>
    public static void DrawEmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    public void Dispose() => textures.Dispose();

    private sealed record Draw(uint Texture, Raylib_cs.BlendMode Blend, TargetVertex[] Corners);
}
