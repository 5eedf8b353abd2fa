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

    /// <summary>Writes the panel-space vertices with their UVs and colours, as many as fit; the count written.</summary>
    public int WriteTo(Span<Vector3> verts, Span<Vector2> uvs, Span<Color32> cols)
    {
        var count = Math.Min(PanelVerts.Size, verts.Length);
        PanelVerts.Span[..count].CopyTo(verts);
        Uvs.Span[..count].CopyTo(uvs);
        Cols.Span[..count].CopyTo(cols);
        return count;
    }
}
