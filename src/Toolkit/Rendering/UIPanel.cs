using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// Collects the widgets below it (up to the next panel) and batches them, in depth order, into draw calls.
/// Panels draw in the order sorting order, then depth; each draw call gets the next render queue from
/// <see cref="StartingRenderQueue"/> on. A panel may clip its content to a region of its own space.
/// </summary>
[ExecutionOrder(1000)]
public class UIPanel : UIRect
{
    public const int StartingRenderQueue = 3000;

    private static readonly List<UIPanel> Live = [];
    private static UIPanel[]? drawingOrder;
    private readonly List<UIWidget> widgets = [];
    private readonly List<UIDrawCall> drawCalls = [];
    private float alpha = 1f;
    private int depth;
    private int sortingOrder;
    private Vector2 clipOffset;
    private bool dirty = true;

    /// <summary>Called after the panel rebuilt its draw calls' geometry.</summary>
    public Action? onGeometryUpdated;

    /// <summary>Called when the clip offset moves (a scroll view scrolling).</summary>
    public Action<UIPanel>? onClipMove;

    /// <summary>Sound ids for opening and closing the panel; read by the scripts only.</summary>
    public int mOpenMusicId;

    public int mCloseMusicId;

    /// <summary>
    /// Enabled panels in drawing order. Every draw call asks for it each frame, so the order is kept until a
    /// panel is enabled or disabled or changes its depth or sorting order.
    /// </summary>
    public static IReadOnlyList<UIPanel> List => drawingOrder ??= SortLive();

    public IReadOnlyList<UIWidget> Widgets => widgets;

    public IReadOnlyList<UIDrawCall> DrawCalls => drawCalls;

    public override float Alpha
    {
        get => alpha;
        set
        {
            var clamped = Math.Clamp(value, 0f, 1f);
            if (alpha != clamped)
            {
                alpha = clamped;
                AlphaChanged();
                SetDirty();
            }
        }
    }

    public int Depth
    {
        get => depth;
        set
        {
            if (depth != value)
            {
                depth = value;
                drawingOrder = null;
            }
        }
    }

    /// <summary>Orders panels before depth does; also the draw calls' sort order among other renderers.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder != value)
            {
                sortingOrder = value;
                drawingOrder = null;
            }
        }
    }

    public UIClipKind Clipping { get; set; } = UIClipKind.None;

    /// <summary>The clip region before the offset: centre x, centre y, width, height in the panel's space.</summary>
    public Vector4 BaseClipRegion { get; set; } = new(0, 0, 300, 200);

    public Vector2 ClipOffset
    {
        get => clipOffset;
        set
        {
            if (clipOffset != value)
            {
                clipOffset = value;
                onClipMove?.Invoke(this);
            }
        }
    }

    /// <summary>How far (pixels) in from each edge soft clipping fades the content.</summary>
    public Vector2 ClipSoftness { get; set; } = new(4, 4);

    /// <summary>The clip texture of texture clipping: its alpha over the clip region is the coverage.</summary>
    public Texture? ClipTexture { get; set; }

    /// <summary>True when soft clipping also keeps content inside the softness band when it is restricted.</summary>
    public bool SoftBorderPadding { get; set; } = true;

    public bool HasClipping => Clipping != UIClipKind.None;

    /// <summary>The layer the panel's draw calls are put on, also when they are rebuilt; null: the panel's own layer.</summary>
    public int? DrawCallLayer { get; set; }

    /// <summary>The clip region as drawn: the base region moved by the clip offset; the whole screen without clipping.</summary>
    public Vector4 FinalClipRegion
    {
        get
        {
            if (HasClipping)
            {
                return new Vector4(BaseClipRegion.X + clipOffset.X, BaseClipRegion.Y + clipOffset.Y, BaseClipRegion.Z, BaseClipRegion.W);
            }

            var size = ScreenSizeInPanelUnits();
            return new Vector4(clipOffset.X, clipOffset.Y, size.X, size.Y);
        }
    }

    /// <summary>How many clipping panels, this one included, clip this panel's content.</summary>
    public int ClipCount
    {
        get
        {
            var count = 0;
            for (var panel = ClippingAtOrAbove(this); panel is not null; panel = ClippingAtOrAbove(panel.ParentPanel))
            {
                count++;
            }

            return count;
        }
    }

    public float Width => FinalClipRegion.Z;

    public float Height => FinalClipRegion.W;

    public override Vector3[] WorldCorners
    {
        get
        {
            var r = FinalClipRegion;
            float x0 = r.X - r.Z / 2, y0 = r.Y - r.W / 2, x1 = r.X + r.Z / 2, y1 = r.Y + r.W / 2;
            return new Vector3[] { new(x0, y0, 0), new(x0, y1, 0), new(x1, y1, 0), new(x1, y0, 0) }.Select(Transform.TransformPoint).ToArray();
        }
    }

    /// <summary>The nearest panel at or above the transform; with <paramref name="createIfMissing"/> one is added to the top object.</summary>
    public static UIPanel? Find(Transform transform, bool createIfMissing = false)
    {
        var found = transform.SceneObject.GetComponentInParent<UIPanel>();
        if (found is null && createIfMissing)
        {
            found = transform.Root.SceneObject.AddComponent<UIPanel>();
        }

        return found;
    }

    public override float CalculateFinalAlpha() => alpha * (ParentRect?.CalculateFinalAlpha() ?? 1f);

    /// <summary>Rebuilds every draw call at the end of this frame.</summary>
    public void SetDirty() => dirty = true;

    /// <summary>Refills every widget and rebuilds the batches now.</summary>
    public void Refresh()
    {
        foreach (var widget in widgets)
        {
            widget.MarkAsChanged();
        }

        LateUpdateGeometry();
    }

    /// <summary>True when a world point lies inside the region this panel (and the clipping panels above) show.</summary>
    public bool IsVisible(Vector3 worldPoint) => ClipAlphaAt(worldPoint) > 0f;

    /// <summary>
    /// How much of a world point shows through the clipping: 0 outside, 1 well inside, and for soft clipping
    /// a ramp over the softness band at each edge (the product over the clipping panels above).
    /// </summary>
    public float ClipAlphaAt(Vector3 worldPoint)
    {
        var coverage = 1f;
        for (var panel = ClippingAtOrAbove(this); panel is not null; panel = ClippingAtOrAbove(panel.ParentPanel))
        {
            coverage *= panel.OwnClipAlpha(panel.Transform.InverseTransformPoint(worldPoint));
        }

        return coverage;
    }

    /// <summary>The render queue of one of this panel's draw calls: panels in drawing order, batches in order.</summary>
    public int RenderQueueOf(UIDrawCall drawCall)
    {
        var queue = StartingRenderQueue;
        var panels = drawingOrder ??= SortLive();

        // Asked by every draw call each frame: walked by index, as an enumerator of the array would be allocated.
        for (var p = 0; p < panels.Length; p++)
        {
            var panel = panels[p];
            if (panel == this)
            {
                var index = drawCalls.IndexOf(drawCall);
                return queue + Math.Max(0, index);
            }

            queue += panel.drawCalls.Count;
        }

        return queue;
    }

    /// <summary>Writes the clip settings of this panel into a draw call's material.</summary>
    internal void ApplyClipping(Material material, UIClipKind kind)
    {
        material.SetFloat(UIShader.ClipKindProperty, (float)kind);
        if (kind == UIClipKind.None)
        {
            material.ClipRect = null;
            material.ClipSoftness = Vector2.Zero;
            return;
        }

        var count = 0;
        Rect? clip = null;
        for (var panel = ClippingAtOrAbove(this); panel is not null; panel = ClippingAtOrAbove(panel.ParentPanel))
        {
            count++;
            var own = panel.WorldClipRect();
            clip = clip is { } inner ? Intersect(inner, own) : own;
        }

        material.SetFloat(UIShader.ClipCountProperty, count);
        material.ClipRect = clip;
        var scale = Transform.LossyScale;
        material.ClipSoftness = kind == UIClipKind.SoftClip ? new Vector2(ClipSoftness.X * scale.X, ClipSoftness.Y * scale.Y) : Vector2.Zero;
        material.SetTexture(UIShader.ClipTextureProperty, kind == UIClipKind.TextureClip ? ClipTexture : null);
    }

    internal void AddWidget(UIWidget widget)
    {
        if (!widgets.Contains(widget))
        {
            widgets.Add(widget);
            widget.Panel = this;
            SortWidgets();
        }
    }

    internal void RemoveWidget(UIWidget widget)
    {
        if (widgets.Remove(widget))
        {
            SetDirty();
        }
    }

    internal void SortWidgets()
    {
        var ordered = widgets.OrderBy(w => w.Depth).ToArray();
        widgets.Clear();
        widgets.AddRange(ordered);
        SetDirty();
    }

    protected override void OnEnabled()
    {
        AlphaChanged();
        Live.Add(this);
        drawingOrder = null;
        foreach (var widget in SceneObject.GetComponentsInChildren<UIWidget>())
        {
            if (UIPanel.Find(widget.Transform) == this)
            {
                widget.RemoveFromPanel();
                AddWidget(widget);
            }
        }

        SetDirty();
    }

    protected override void OnDisabled()
    {
        AlphaChanged();
        Live.Remove(this);
        drawingOrder = null;
        ReleaseDrawCalls();
    }

    protected override void OnDestroyed()
    {
        AlphaChanged();
        foreach (var widget in widgets.ToArray())
        {
            widget.RemoveFromPanel();
        }
    }

    protected override void OnLateUpdate() => LateUpdateGeometry();

    /// <summary>Refills changed widgets; when anything changed or moved, rebuilds the draw calls.</summary>
    protected void LateUpdateGeometry()
    {
        var toPanel = Transform.WorldToLocal;
        var rebuild = dirty;
        foreach (var widget in widgets)
        {
            if (widget.IsActiveAndEnabled)
            {
                rebuild |= widget.UpdateGeometry(Transform, toPanel);
            }
        }

        if (rebuild)
        {
            dirty = false;
            FillDrawCalls();
            onGeometryUpdated?.Invoke();
        }
    }

    /// <summary>Batches the widgets again, keeping each draw call that gets the same kind of batch as before.</summary>
    private void FillDrawCalls()
    {
        var clipCount = ClipCount;
        var used = 0;
        UIDrawCall? current = null;
        (string? Name, bool Alpha) shaderAsked = default;
        UIShader? shader = null;
        foreach (var widget in widgets)
        {
            widget.DrawCall = null;
            if (!widget.IsActiveAndEnabled || !widget.Geometry.HasVertices)
            {
                continue;
            }

            var material = widget.Material;
            var texture = widget.MainTexture;
            var alphaTexture = widget.AlphaTexture;
            // Neighbours mostly ask for the same shader.
            var asked = (widget.ShaderName ?? material?.Name, alphaTexture is not null);
            if (shader is null || !string.Equals(asked.Item1, shaderAsked.Name, StringComparison.Ordinal) || asked.Item2 != shaderAsked.Alpha)
            {
                shader = UIShader.Select(asked.Item1, Clipping, clipCount, asked.Item2);
                shaderAsked = asked;
            }

            if (current is null || !current.Accepts(material, texture, shader, alphaTexture))
            {
                current = TakeDrawCall(used++, material, texture, shader, alphaTexture);
            }

            current.AddWidget(widget);
            widget.DrawCall = current;
        }

        for (var unused = used; unused < drawCalls.Count; unused++)
        {
            drawCalls[unused].Release();
        }

        drawCalls.RemoveRange(used, drawCalls.Count - used);
        foreach (var drawCall in drawCalls)
        {
            drawCall.UpdateGeometry();
        }
    }

    /// <summary>The draw call at this place of the batch order: the one there, emptied, when it takes these inputs, else a new one.</summary>
    private UIDrawCall TakeDrawCall(int index, Material? material, Texture? texture, UIShader shader, Texture? alphaTexture)
    {
        if (index < drawCalls.Count && drawCalls[index].Accepts(material, texture, shader, alphaTexture))
        {
            drawCalls[index].Clear();
            return drawCalls[index];
        }

        var made = new UIDrawCall(this, material, texture, shader, alphaTexture);
        if (index < drawCalls.Count)
        {
            drawCalls[index].Release();
            drawCalls[index] = made;
        }
        else
        {
            drawCalls.Add(made);
        }

        return made;
    }

    private void ReleaseDrawCalls()
    {
        foreach (var drawCall in drawCalls)
        {
            drawCall.Release();
        }

        drawCalls.Clear();
    }

    /// <summary>The enabled panels by sorting order, then depth; panels of an engine that was reset are dropped.</summary>
    private static UIPanel[] SortLive()
    {
        Live.RemoveAll(p => p.IsDestroyed);
        return Live.OrderBy(p => p.sortingOrder).ThenBy(p => p.depth).ToArray();
    }

    /// <summary>The nearest panel above this one's object.</summary>
    private UIPanel? ParentPanel => Transform.Parent is { } parent ? Find(parent) : null;

    /// <summary>The nearest clipping panel at or above <paramref name="panel"/>: walked from each to the next, the clipping chain.</summary>
    private static UIPanel? ClippingAtOrAbove(UIPanel? panel)
    {
        while (panel is not null && !panel.HasClipping)
        {
            panel = panel.ParentPanel;
        }

        return panel;
    }

    private float OwnClipAlpha(Vector3 local)
    {
        var r = FinalClipRegion;
        var dx = r.Z / 2 - MathF.Abs(local.X - r.X);
        var dy = r.W / 2 - MathF.Abs(local.Y - r.Y);
        if (dx < 0f || dy < 0f)
        {
            return 0f;
        }

        if (Clipping == UIClipKind.TextureClip)
        {
            return TextureCoverage(local, r);
        }

        var fadeX = Clipping == UIClipKind.SoftClip && ClipSoftness.X > 0f ? Math.Min(1f, dx / ClipSoftness.X) : 1f;
        var fadeY = Clipping == UIClipKind.SoftClip && ClipSoftness.Y > 0f ? Math.Min(1f, dy / ClipSoftness.Y) : 1f;
        return fadeX * fadeY;
    }

    private float TextureCoverage(Vector3 local, Vector4 region)
    {
        if (ClipTexture is null)
        {
            return 1f;
        }

        var u = (local.X - (region.X - region.Z / 2)) / region.Z;
        var v = (local.Y - (region.Y - region.W / 2)) / region.W;
        var x = Math.Clamp((int)(u * ClipTexture.Width), 0, ClipTexture.Width - 1);
        var y = Math.Clamp((int)(v * ClipTexture.Height), 0, ClipTexture.Height - 1);
        return ClipTexture.GetPixel(x, y).A / 255f;
    }

    /// <summary>The box of the clip region's bottom-left and top-right corners in the world.</summary>
    private Rect WorldClipRect()
    {
        var r = FinalClipRegion;
        var toWorld = Transform.LocalToWorld;
        var a = Vector3.Transform(new Vector3(r.X - r.Z / 2, r.Y - r.W / 2, 0), toWorld);
        var b = Vector3.Transform(new Vector3(r.X + r.Z / 2, r.Y + r.W / 2, 0), toWorld);
        var min = Vector3.Min(a, b);
        var max = Vector3.Max(a, b);
        return Rect.FromMinMax(min.X, min.Y, max.X, max.Y);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.XMin, b.XMin), y0 = Math.Max(a.YMin, b.YMin);
        return Rect.FromMinMax(x0, y0, Math.Max(x0, Math.Min(a.XMax, b.XMax)), Math.Max(y0, Math.Min(a.YMax, b.YMax)));
    }

    /// <summary>The window's size in this panel's units (the UI root's virtual pixels when under one).</summary>
    private Vector2 ScreenSizeInPanelUnits()
    {
        var root = SceneObject.GetComponentInParent<UIRoot>();
        return root is null ? new Vector2(ScreenInfo.Width, ScreenInfo.Height) : new Vector2(root.ActiveWidth, root.ActiveHeight);
    }
}
