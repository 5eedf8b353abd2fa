/*
 * Feeds the vertices, uvs and colours a widget has already built into a custom draw call, so they
 * can be drawn again with another material. On start, a UIDumplicator looks up the widget on its
 * own object and joins the manager of the panel above it. Refills, movement and joining only set a
 * dirty flag; when the panel reports updated geometry, the manager calls Fill on the members of a
 * draw call that has a dirty one, and Fill clears the flag. ClipSprite and ClipSprite2 add four
 * normals after the base geometry to carry clip coordinates.
 */
using System.Numerics;
using Engine;
using Toolkit;

/// <summary>
/// Copies its widget's finished geometry, in the panel's space, into a draw call of the game's own that is
/// drawn with <see cref="material"/> (masks, clip shapes, glows); the widget still draws in its panel.
/// </summary>
public class UIDumplicator : Component
{
    public UIWidget? widget;
    public UIDumplicatorManager? manager;

    private Material? mMaterial;
    private bool mStarted;
    private bool mChanged;
    private Matrix4x4? placedWith;

    public bool dirty => mChanged;

    /// <summary>The material of the copy; a change regroups the panel's draw calls.</summary>
    public Material? material
    {
        get => mMaterial;
        set
        {
            if (mMaterial == value)
            {
                return;
            }

            mMaterial = value;
            // Leaving and rejoining raises the manager's rebuild flag; AddDumplicator alone
            // ignores a member already listed. Before OnStart the value is only stored.
            if (mStarted && manager != null)
            {
                manager.RemoveDumplicator(this);
                manager.AddDumplicator(this);
            }
        }
    }

    public void MarkAsDirty() => mChanged = true;

    /// <summary>
    /// Must leave the old manager before JoinManager overwrites the field, or the old one would
    /// keep this copy in its groups.
    /// </summary>
    public virtual void ParentHasChanged()
    {
        manager?.RemoveDumplicator(this);
        JoinManager();
    }

    /// <summary>The widget's post-fill callback: its geometry was refilled.</summary>
    public virtual void OnWidgetPostFill(UIWidget filled, int bufferOffset, UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols) => mChanged = true;

    /// <summary>Appends the widget's geometry moved into its panel's space.</summary>
    public virtual void Fill(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols, UIList<Vector3> norms)
    {
        // Returning here leaves mChanged set, so the copy stays dirty until its widget has a
        // panel.
        if (widget?.Panel is not { } panel)
        {
            return;
        }

        // Vectors multiply from the left, so this goes from widget to world, then from world to
        // panel. The manager places the draw call at the panel's transform, hence the
        // panel-relative positions.
        var toPanel = widget.Transform.LocalToWorld * panel.Transform.WorldToLocal;
        mChanged = false;
        var geometry = widget.Geometry;
        for (var i = 0; i < geometry.Verts.Size; i++)
        {
            verts.Add(Vector3.Transform(geometry.Verts[i], toPanel));
            uvs.Add(geometry.Uvs[i]);
            cols.Add(geometry.Cols[i]);
        }
    }

    protected override void OnStart()
    {
        widget = SceneObject.GetComponent<UIWidget>();
        if (widget is not null)
        {
            widget.onPostFill = OnWidgetPostFill;
        }

        mStarted = true;
        JoinManager();
    }

    protected override void OnEnabled()
    {
        // Before OnStart has run there is no widget yet, and OnStart joins by itself.
        if (mStarted)
        {
            JoinManager();
        }
    }

    protected override void OnDisabled() => manager?.RemoveDumplicator(this);

    protected override void OnUpdate()
    {
        var placement = Transform.LocalToWorld;
        // placedWith starts as null, so the first update marks the copy dirty too.
        if (placedWith != placement)
        {
            placedWith = placement;
            mChanged = true;
        }
    }

    private void JoinManager()
    {
        manager = UIDumplicatorManager.Find(SceneObject, true);
        manager.AddDumplicator(this);
        mChanged = true;
    }
}

/// <summary>A dumplicator that writes the quad's clip corners into the normals.</summary>
public class ClipSprite : UIDumplicator
{
    /// <summary>
    /// Runs bottom-left, top-left, top-right, bottom-right; the normals pair with vertices by
    /// index, so the quad's vertices must come in this order.
    /// </summary>
    private static readonly Vector3[] Corners = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)];

    public override void Fill(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols, UIList<Vector3> norms)
    {
        base.Fill(verts, uvs, cols, norms);
        foreach (var corner in Corners)
        {
            norms.Add(corner);
        }
    }
}

/// <summary>A dumplicator that writes clip coordinates scaled by <see cref="size"/> and a radius into the normals.</summary>
public class ClipSprite2 : UIDumplicator
{
    public enum FillStyle
    {
        Relative = 0,
        Absolute = 1,
    }

    public float size = 1f;
    public float radius = 1f;
    public FillStyle fillStyle = FillStyle.Absolute;

    public override void Fill(UIList<Vector3> verts, UIList<Vector2> uvs, UIList<Color32> cols, UIList<Vector3> norms)
    {
        base.Fill(verts, uvs, cols, norms);
        // A smaller size gives larger coordinates: 0.5 gives s = 2. The clamp keeps s between 1
        // and 10 and rules out division by zero.
        var s = 1f / Math.Clamp(size, 0.1f, 1f);
        var r = Math.Clamp(radius, 0f, 1f);
        if (fillStyle == FillStyle.Relative)
        {
            FillRelative(norms, s, r);
        }
        else
        {
            FillAbsolute(norms, s, r);
        }
    }

    private static void FillRelative(UIList<Vector3> norms, float s, float r)
    {
        norms.Add(new Vector3(-s, -s, r));
        norms.Add(new Vector3(-s, s, r));
        norms.Add(new Vector3(s, s, r));
        norms.Add(new Vector3(s, -s, r));
    }

    /// <summary>
    /// Scales the drawn rectangle about the widget's centre, so a partly drawn widget gets a
    /// partial range. With width 100, s = 1 and centre 0, edges at -50 and 20 become -1 and 0.4,
    /// where FillRelative would give -1 and 1.
    /// </summary>
    private void FillAbsolute(UIList<Vector3> norms, float s, float r)
    {
        if (widget is null)
        {
            return;
        }

        var d = widget.DrawingDimensions;
        var c = widget.LocalCenter;
        float kx = s / widget.Width * 2, ky = s / widget.Height * 2;
        float x0 = (d.X - c.X) * kx, x1 = (d.Z - c.X) * kx, y0 = (d.Y - c.Y) * ky, y1 = (d.W - c.Y) * ky;
        norms.Add(new Vector3(x0, y0, r));
        norms.Add(new Vector3(x0, y1, r));
        norms.Add(new Vector3(x1, y1, r));
        norms.Add(new Vector3(x1, y0, r));
    }
}
