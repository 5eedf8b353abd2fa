using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// A widget's geometry: quads (four vertices each, corners bottom-left, top-left, top-right, bottom-right)
/// in the widget's local space, and the same vertices moved into its panel's space for batching.
/// </summary>
public sealed class UIGeometry
{
    public UIList<Vector3> Verts { get; } = new();

    public UIList<Vector2> Uvs { get; } = new();

    public UIList<Color32> Cols { get; } = new();

    /// <summary>The vertices in the panel's space, made by <see cref="ApplyTransform"/>.</summary>
    public UIList<Vector3> PanelVerts { get; } = new();

    public bool HasVertices => Verts.Size > 0;

    public void Clear()
    {
        Verts.Clear();
        Uvs.Clear();
        Cols.Clear();
        PanelVerts.Clear();
    }

    /// <summary>Moves the local vertices into the panel's space.</summary>
    public void ApplyTransform(Matrix4x4 widgetToPanel)
    {
        PanelVerts.Clear();
        PanelVerts.AddRange(Verts.Span);
        var placed = PanelVerts.Buffer.AsSpan(0, PanelVerts.Size);
        for (var i = 0; i < placed.Length; i++)
        {
            placed[i] = Vector3.Transform(placed[i], widgetToPanel);
        }
    }

    /// <summary>Appends the panel-space vertices with their UVs and colours to a draw call's buffers.</summary>
    public void WriteToBuffers(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols)
    {
        var count = PanelVerts.Size;
        verts.AddRange(PanelVerts.Span);
        uvs.AddRange(Uvs.Span[..count]);
        cols.AddRange(Cols.Span[..count]);
    }
}
