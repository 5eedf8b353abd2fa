using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// A rectangle that draws: integer width and height about a pivot, a depth that orders it inside its
/// panel, a colour and alpha, and geometry that its panel batches. Subclasses fill the geometry.
/// </summary>
public class UIWidget : UIRect
{
    public enum PivotPoint
    {
        TopLeft,
        Top,
        TopRight,
        Left,
        Center,
        Right,
        BottomLeft,
        Bottom,
        BottomRight,
    }

    /// <summary>Called after every fill with (widget, first new vertex, verts, uvs, cols).</summary>
    public Action<UIWidget, int, UIList<Vector3>, UIList<Vector2>, UIList<Color32>>? onPostFill;

    /// <summary>Called when the width or height changes.</summary>
    public Action? onChange;

    /// <summary>Keeps a box collider on the object the size of the widget.</summary>
    public bool autoResizeBoxCollider;

    private Color color = Color.White;
    private PivotPoint pivot = PivotPoint.Center;
    private int width = 100;
    private int height = 100;
    private int depth;
    private bool changed = true;
    private float filledAlpha = -1f;
    private float finalAlpha;
    private long finalAlphaVersion = -1;
    private Matrix4x4 placedWith;
    private long placedStamp = -1;
    private UIPanel? panel;

    public UIGeometry Geometry { get; } = new();

    public UIPanel? Panel
    {
        get => panel;
        internal set
        {
            panel = value;
            placedStamp = -1;
        }
    }

    public UIDrawCall? DrawCall { get; internal set; }

    public Color Color
    {
        get => color;
        set
        {
            if (color != value)
            {
                if (color.A != value.A)
                {
                    AlphaChanged();
                }

                color = value;
                MarkAsChanged();
            }
        }
    }

    public override float Alpha
    {
        get => color.A;
        set => Color = new Color(color.R, color.G, color.B, value);
    }

    public float FinalAlpha => CalculateFinalAlpha();

    public int Depth
    {
        get => depth;
        set
        {
            if (depth != value)
            {
                depth = value;
                Panel?.SortWidgets();
                MarkAsChanged();
            }
        }
    }

    public int Width
    {
        get => width;
        set => SetDimensions(value, height);
    }

    public int Height
    {
        get => height;
        set => SetDimensions(width, value);
    }

    public PivotPoint Pivot
    {
        get => pivot;
        set
        {
            if (pivot != value)
            {
                pivot = value;
                MarkAsChanged();
            }
        }
    }

    /// <summary>The pivot as fractions of the size (0, 0.5 or 1 on each axis).</summary>
    public Vector2 PivotOffset => ToolkitMath.PivotOffset(pivot);

    public virtual int MinWidth => 2;

    public virtual int MinHeight => 2;

    /// <summary>Left, bottom, right, top insets in pixels that keep their size when the widget stretches.</summary>
    public virtual Vector4 Border
    {
        get => Vector4.Zero;
        set { }
    }

    public virtual Material? Material
    {
        get => null;
        set { }
    }

    public virtual Texture? MainTexture
    {
        get => Material?.Texture;
        set { }
    }

    /// <summary>The shader name drawn with; null takes the default.</summary>
    public virtual string? ShaderName
    {
        get => null;
        set { }
    }

    public virtual bool Premultiplied => UIShader.Find(ShaderName)?.Premultiplied ?? false;

    /// <summary>The split-alpha texture: by default the material's "_AlphaTex", when it has one.</summary>
    public virtual Texture? AlphaTexture
    {
        get => Material?.GetTexture(UIShader.AlphaTextureProperty);
        set => throw new NotImplementedException(GetType().Name + " has no alphaTexture setter");
    }

    /// <summary>The rectangle the geometry covers in local space: x0, y0, x1, y1.</summary>
    public virtual Vector4 DrawingDimensions
    {
        get
        {
            var offset = PivotOffset;
            var x0 = -offset.X * width;
            var y0 = -offset.Y * height;
            return new Vector4(x0, y0, x0 + width, y0 + height);
        }
    }

    /// <summary>The colour the geometry is tinted with: the colour with the final alpha.</summary>
    public Color DrawingColor => new(color.R, color.G, color.B, CalculateFinalAlpha());

    public Vector2 LocalSize => new(width, height);

    public Vector3 LocalCenter
    {
        get
        {
            var c = LocalCorners;
            return (c[0] + c[2]) * 0.5f;
        }
    }

    public Vector3[] LocalCorners
    {
        get
        {
            var offset = PivotOffset;
            float x0 = -offset.X * width, y0 = -offset.Y * height;
            float x1 = x0 + width, y1 = y0 + height;
            return [new(x0, y0, 0), new(x0, y1, 0), new(x1, y1, 0), new(x1, y0, 0)];
        }
    }

    public override Vector3[] WorldCorners => LocalCorners.Select(Transform.TransformPoint).ToArray();

    public bool HasChanged => changed;

    /// <summary>Kept between frames: worked out again only after <see cref="UIRect.FinalAlphaVersion"/> moved.</summary>
    public override float CalculateFinalAlpha()
    {
        var version = FinalAlphaVersion;
        if (version != finalAlphaVersion)
        {
            finalAlpha = color.A * (((UIRect?)SceneObject.GetComponent<UIPanel>() ?? ParentRect)?.CalculateFinalAlpha() ?? 1f);
            finalAlphaVersion = version;
        }

        return finalAlpha;
    }

    public void SetDimensions(int newWidth, int newHeight)
    {
        newWidth = Math.Max(newWidth, MinWidth);
        newHeight = Math.Max(newHeight, MinHeight);
        if (newWidth == width && newHeight == height)
        {
            return;
        }

        width = newWidth;
        height = newHeight;
        if (autoResizeBoxCollider)
        {
            ResizeCollider();
        }

        MarkAsChanged();
        onChange?.Invoke();
    }

    /// <summary>Asks for a new fill before the panel next draws.</summary>
    public virtual void MarkAsChanged()
    {
        changed = true;
        Panel?.SetDirty();
    }

    /// <summary>Puts the widget on whole pixels.</summary>
    public virtual void MakePixelPerfect()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
    }

    public void ResizeCollider()
    {
        if (SceneObject.GetComponent<UIBoxCollider>() is { } box)
        {
            box.FitTo(this);
        }
    }

    /// <summary>Looks for the panel again after the widget moved in the hierarchy.</summary>
    public virtual void ParentHasChanged()
    {
        var found = UIPanel.Find(Transform, createIfMissing: IsActiveAndEnabled);
        if (found != Panel)
        {
            RemoveFromPanel();
            found?.AddWidget(this);
        }
    }

    /// <summary>Joins the nearest panel at or above, making one on the top object when there is none.</summary>
    public UIPanel? CreatePanel()
    {
        if (Panel is null && IsActiveAndEnabled)
        {
            UIPanel.Find(Transform, createIfMissing: true)?.AddWidget(this);
        }

        return Panel;
    }

    public void RemoveFromPanel()
    {
        Panel?.RemoveWidget(this);
        Panel = null;
        DrawCall = null;
    }

    /// <summary>Adds this widget's quads to the lists, in local space.</summary>
    public virtual void OnFill(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols)
    {
    }

    /// <summary>
    /// Refills the geometry when changed (or when its final alpha changed) and places it in the panel's
    /// space when it moved; true when the panel's batches need rebuilding. A widget whose transforms up to the
    /// panel kept their stamps has not moved in the panel's space, so nothing is worked out for it.
    /// </summary>
    internal bool UpdateGeometry(Transform panel, in Matrix4x4 worldToPanel)
    {
        var alpha = CalculateFinalAlpha();
        var refill = changed || alpha != filledAlpha;
        if (refill)
        {
            changed = false;
            filledAlpha = alpha;
            Geometry.Clear();
            OnFill(Geometry.Verts, Geometry.Uvs, Geometry.Cols);
            onPostFill?.Invoke(this, 0, Geometry.Verts, Geometry.Uvs, Geometry.Cols);
        }

        var stamp = PlacementStamp(panel);
        if (!refill && stamp == placedStamp)
        {
            return false;
        }

        placedStamp = stamp;
        var widgetToPanel = ToolkitMath.PlacementIn(Transform, panel) ?? Transform.LocalToWorld * worldToPanel;
        if (!refill && ToolkitMath.NearlyEqual(widgetToPanel, placedWith))
        {
            return false;
        }

        placedWith = widgetToPanel;
        Geometry.ApplyTransform(widgetToPanel);
        return true;
    }

    /// <summary>The latest change stamp of the transforms from this widget up to (not including) the panel's.</summary>
    private long PlacementStamp(Transform panel)
    {
        var latest = 0L;
        for (var t = Transform; t is not null && t != panel; t = t.Parent)
        {
            latest = Math.Max(latest, t.ChangeStamp);
        }

        return latest;
    }

    protected override void OnEnabled()
    {
        MarkAsChanged();
        CreatePanel();
    }

    protected override void OnDisabled() => RemoveFromPanel();

    protected override void OnDestroyed() => AlphaChanged();

    protected override void OnUpdate()
    {
        if (Panel is null)
        {
            CreatePanel();
        }

        if (IsAnchored)
        {
            UpdateAnchors();
        }
    }

    /// <summary>Applies the anchored sides: position and size follow the targets.</summary>
    protected void UpdateAnchors()
    {
        var corners = LocalCorners;
        var position = Transform.LocalPosition;
        var left = AnchoredSide(LeftAnchor, true) ?? position.X + corners[0].X;
        var right = AnchoredSide(RightAnchor, true) ?? position.X + corners[2].X;
        var bottom = AnchoredSide(BottomAnchor, false) ?? position.Y + corners[0].Y;
        var top = AnchoredSide(TopAnchor, false) ?? position.Y + corners[2].Y;
        SetDimensions((int)MathF.Round(right - left), (int)MathF.Round(top - bottom));
        var offset = PivotOffset;
        var placed = new Vector3(ToolkitMath.Lerp(left, right, offset.X), ToolkitMath.Lerp(bottom, top, offset.Y), position.Z);
        if (placed != position)
        {
            Transform.LocalPosition = placed;
        }
    }

    /// <summary>Adds one quad with its UV rectangle and a single colour.</summary>
    protected internal static void AddQuad(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols, Vector4 xy, Vector4 uv, Color32 colour)
    {
        var v = verts.Append(4);
        v[0] = new Vector3(xy.X, xy.Y, 0);
        v[1] = new Vector3(xy.X, xy.W, 0);
        v[2] = new Vector3(xy.Z, xy.W, 0);
        v[3] = new Vector3(xy.Z, xy.Y, 0);
        var u = uvs.Append(4);
        u[0] = new Vector2(uv.X, uv.Y);
        u[1] = new Vector2(uv.X, uv.W);
        u[2] = new Vector2(uv.Z, uv.W);
        u[3] = new Vector2(uv.Z, uv.Y);
        cols.Append(4).Fill(colour);
    }
}
