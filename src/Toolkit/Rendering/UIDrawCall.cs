using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// One batch of a panel: consecutive widgets (by depth) that share material, texture, shader and alpha
/// texture, drawn as one mesh in the panel's space. It is a draw source of the engine's frame renderer for
/// as long as its panel keeps it.
/// </summary>
public sealed class UIDrawCall : IDrawSource
{
    private static long nextCreation;
    private readonly List<UIWidget> widgets = [];
    private Texture? mainTexture;
    private Texture? alphaTexture;
    private Material? dynamicMaterial;
    private int vertexCount;

    internal UIDrawCall(UIPanel panel, Material? baseMaterial, Texture? texture, UIShader shader, Texture? alpha)
    {
        Panel = panel;
        BaseMaterial = baseMaterial;
        mainTexture = texture;
        Shader = shader;
        alphaTexture = alpha;
        Layer = LayerOf(panel);
        CreationOrder = Interlocked.Increment(ref nextCreation);
        DrawSources.Register(this);
    }

    public UIPanel Panel { get; }

    public Material? BaseMaterial { get; }

    public UIShader Shader { get; }

    /// <summary>The texture drawn; setting it swaps the texture in place without a rebuild.</summary>
    public Texture? MainTexture
    {
        get => mainTexture;
        set
        {
            mainTexture = value;
            if (dynamicMaterial is not null)
            {
                dynamicMaterial.Texture = value;
            }
        }
    }

    /// <summary>The separate alpha texture of the split-alpha look; also set as "_AlphaTex" on the live material.</summary>
    public Texture? AlphaTexture
    {
        get => alphaTexture;
        set
        {
            alphaTexture = value;
            if (dynamicMaterial is not null)
            {
                ApplyAlphaTexture(dynamicMaterial);
            }
        }
    }

    /// <summary>The material actually drawn with: the base material's copy with this batch's texture, look and clip.</summary>
    public Material DynamicMaterial => dynamicMaterial ??= BuildMaterial();

    public Mesh Mesh { get; } = new("UIDrawCall");

    public IReadOnlyList<UIWidget> Widgets => widgets;

    /// <summary>True when this batch draws a single widget, so that widget may change its texture in place.</summary>
    public bool HoldsOnly(UIWidget widget) => widgets.Count == 1 && widgets[0] == widget;

    /// <summary>Lowest and highest widget depth in the batch.</summary>
    public int DepthStart => widgets.Count > 0 ? widgets[0].Depth : 0;

    public int DepthEnd => widgets.Count > 0 ? widgets[^1].Depth : 0;

    public int RenderQueue => Panel.RenderQueueOf(this);

    public int SortOrder => Panel.SortingOrder;

    public long CreationOrder { get; }

    /// <summary>The layer seen by the cameras' culling masks; when made, the panel's draw-call layer or its own.</summary>
    public int Layer { get; set; }

    public bool IsVisible => !IsReleased && Panel.IsActiveAndEnabled && Mesh.VertexCount > 0;

    public bool IsReleased { get; private set; }

    public void CollectDraws(IDrawCollector collector)
    {
        Panel.ApplyClipping(DynamicMaterial, Shader.Clip);
        collector.Add(Mesh, DynamicMaterial, Panel.Transform.LocalToWorld);
    }

    /// <summary>True when a widget with these inputs may join this batch.</summary>
    internal bool Accepts(Material? material, Texture? texture, UIShader shader, Texture? alpha) =>
        material == BaseMaterial && texture == mainTexture && shader == Shader && alpha == alphaTexture;

    internal void AddWidget(UIWidget widget)
    {
        widgets.Add(widget);
        vertexCount += widget.Geometry.PanelVerts.Size;
    }

    /// <summary>
    /// Empties the batch for a rebuild that keeps it: its buffers stay for reuse, and the drawn material is
    /// made again from the base material as a new batch would make it.
    /// </summary>
    internal void Clear()
    {
        widgets.Clear();
        vertexCount = 0;
        Layer = LayerOf(Panel);
        if (dynamicMaterial is not null)
        {
            dynamicMaterial.CopyFrom(BaseMaterial);
            Dress(dynamicMaterial);
        }
    }

    /// <summary>
    /// Writes the widgets' geometry into the mesh, whole quads only, two triangles a quad. The mesh's arrays keep their
    /// size and the mesh uses their first part: they are made again, larger, only when the quads outgrow them.
    /// </summary>
    internal void UpdateGeometry()
    {
        var count = vertexCount - vertexCount % 4;
        if (count > Mesh.Vertices.Length)
        {
            Grow(count);
        }

        var written = 0;
        foreach (var widget in widgets)
        {
            written += widget.Geometry.WriteTo(Mesh.Vertices.AsSpan(written, count - written), Mesh.Uvs.AsSpan(written, count - written), Mesh.Colors.AsSpan(written, count - written));
        }

        Mesh.Use(count, count / 4 * 6);
    }

    internal void Release()
    {
        IsReleased = true;
        DrawSources.Unregister(this);
        widgets.Clear();
    }

    internal static int[] QuadIndices(int vertexCount)
    {
        var indices = new int[vertexCount / 4 * 6];
        WriteQuadIndices(indices, vertexCount);
        return indices;
    }

    /// <summary>Two triangles (v, v+1, v+2 and v+2, v+3, v) for each four of the vertices.</summary>
    public static void WriteQuadIndices(Span<int> indices, int vertexCount)
    {
        for (int v = 0, i = 0; v + 3 < vertexCount; v += 4, i += 6)
        {
            indices[i] = v;
            indices[i + 1] = v + 1;
            indices[i + 2] = v + 2;
            indices[i + 3] = v + 2;
            indices[i + 4] = v + 3;
            indices[i + 5] = v;
        }
    }

    private static int LayerOf(UIPanel panel) => panel.DrawCallLayer ?? panel.SceneObject.Layer;

    /// <summary>
    /// Arrays for at least this many vertices: the first ones made to the size, later ones half as large again as before,
    /// so that a batch whose size goes up and down settles on arrays it keeps. The indices are written for all of it.
    /// </summary>
    private void Grow(int count)
    {
        var kept = Mesh.Vertices.Length;
        var capacity = kept == 0 ? count : Math.Max(count, (kept + kept / 2) & ~3);
        Mesh.Vertices = new Vector3[capacity];
        Mesh.Uvs = new Vector2[capacity];
        Mesh.Colors = new Color32[capacity];
        Mesh.Indices = QuadIndices(capacity);
    }

    private Material BuildMaterial()
    {
        var material = BaseMaterial is null ? new Material(Shader.Name) : new Material(BaseMaterial);
        Dress(material);
        return material;
    }

    /// <summary>Puts this batch's name, texture, look and alpha texture on the drawn material.</summary>
    private void Dress(Material material)
    {
        material.Name = Shader.Name;
        material.Texture = mainTexture;
        material.Variant = Shader.Variant;
        material.Blend = Shader.Premultiplied ? BlendMode.Premultiplied : BlendMode.Alpha;
        ApplyAlphaTexture(material);
    }

    private void ApplyAlphaTexture(Material material)
    {
        material.AlphaTexture = alphaTexture;
        material.SetTexture(UIShader.AlphaTextureProperty, alphaTexture);
        material.Variant = alphaTexture is not null ? UIShader.WithSplitAlpha(Shader.Variant) : Shader.Variant;
    }
}
