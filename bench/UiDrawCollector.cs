/*
 * Collect resets the count, then passes itself to each visible draw call of the listed panels; Add
 * counts the meshes offered to it. Instance is shared and holds one count, so Commands must be
 * read before the next Collect.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Bench;

/// <summary>Collects every visible UI draw call into a draw command, as a camera's collector does, and keeps only the count.</summary>
internal sealed class UiDrawCollector : IDrawCollector
{
    public static readonly UiDrawCollector Instance = new();

    private readonly Rect viewport = new(0, 0, ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight);

    public int Commands { get; private set; }

    public void Collect(IRenderBackend backend)
    {
        Commands = 0;
        var panels = UIPanel.List;
        for (var p = 0; p < panels.Count; p++)
        {
            var drawCalls = panels[p].DrawCalls;
            for (var d = 0; d < drawCalls.Count; d++)
            {
                if (drawCalls[d].IsVisible)
                {
                    drawCalls[d].CollectDraws(this);
                }
            }
        }
    }

    public void Add(Mesh mesh, Material material, Matrix4x4 world)
    {
        var command = new DrawCommand(Matrix4x4.Identity, viewport, mesh, material, world);
        // A mesh without triangles adds 0, so Commands can be lower than the number of Add calls.
        Commands += command.Mesh.TriangleCount > 0 ? 1 : 0;
    }
}
