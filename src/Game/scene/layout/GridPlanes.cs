/*
 * Draws the layout grid in two ways: GridPlane stretches a single pooled tile over all cells, and
 * GridLinePlane lays separate lines around a focus point. Their setters go through GridChange or a
 * flag of their own, so that costly parts are redone only after a real change. GridPlane
 * initialises GridFactory itself, whereas GridLinePlane needs its static Init to have run before
 * its OnStart, as LayoutTool.OnCreate does. The line template and tinted line materials are shared
 * by all line planes, but each plane keeps its own lines and pool.
 */
using System.Numerics;
using Engine;

namespace LuaHost;

/// <summary>One tile stretched over the whole grid, its texture repeated once per cell.</summary>
public class GridPlane : Component
{
    private int m_numWidth;
    private int m_numHeight;
    private GridColor m_initColor = GridColor.Green;
    /// <summary>
    /// Stays true until a tinted material was really obtained, so a colour chosen before the
    /// factory is ready is applied by a later Refresh.
    /// </summary>
    private bool m_isColorChange;
    private MeshDrawer? m_renderer;
    /// <summary>
    /// This plane's own copy of the shared tint, since the texture scale set on it depends on this
    /// grid's size.
    /// </summary>
    private Material? m_mat;

    public int NumWidth
    {
        get => m_numWidth;
        set
        {
            if (GridChange.Set(ref m_numWidth, value))
            {
                Refresh();
            }
        }
    }

    public int NumHeight
    {
        get => m_numHeight;
        set
        {
            if (GridChange.Set(ref m_numHeight, value))
            {
                Refresh();
            }
        }
    }

    public GridColor InitColor
    {
        get => m_initColor;
        set
        {
            // Or-ed in, so setting the same colour again does not cancel a change still waiting
            // for its material.
            m_isColorChange |= m_initColor != value;
            m_initColor = value;
            Refresh();
        }
    }

    public Material? PlaneMaterial => m_mat;

    public void ResetGrid() => Refresh();

    public void Execute() => Refresh();

    protected override void OnStart()
    {
        GridFactory.Instance.Init();
        var tile = GridFactory.Instance.NewOne(GridType.Normal);
        if (tile != null)
        {
            tile.Transform.SetParent(Transform, keepWorld: false);
            // A pooled tile may carry an old transform; at unit scale and zero offset it takes its
            // size and place from this object alone.
            tile.Transform.LocalScale = Vector3.One;
            tile.Transform.LocalPosition = Vector3.Zero;
            m_renderer = tile.GetComponent<MeshDrawer>();
        }

        // Forces the first material copy, because the default colour never passes through the
        // setter as a change.
        m_isColorChange = true;
        Refresh();
    }

    protected override void OnEnabled() => m_renderer?.SceneObject.SetActive(true);

    protected override void OnDisabled()
    {
        if (m_renderer != null)
        {
            m_renderer.SceneObject.SetActive(false);
        }
    }

    // Integer halves: an odd-sized plane sits half a cell off the tiles, as the tool always drew it.
    private void Refresh()
    {
        Transform.LocalScale = new Vector3(m_numWidth, 1f, m_numHeight);
        // For a width of 5 the centre is at 2, not 2.5, so the plane covers x from -0.5 to 4.5.
        Transform.LocalPosition = new Vector3(m_numWidth / 2, 0f, m_numHeight / 2);
        if (m_isColorChange && GridFactory.Instance.GetMatByColor(m_initColor, GridType.Normal) is { } tinted)
        {
            // The old copy belongs to this plane alone, so it can be destroyed without touching
            // the factory's shared material.
            if (m_mat != null)
            {
                SceneObject.Destroy(m_mat);
            }

            m_mat = new Material(tinted);
            m_isColorChange = false;
        }

        // Without a material copy only the transform is updated; the size reaches the texture
        // scale at a later Refresh.
        if (m_mat == null)
        {
            return;
        }

        m_mat.SetTextureScale(MaterialProps.MainTex, new Vector2(m_numWidth, m_numHeight));
        if (m_renderer != null)
        {
            m_renderer.Material = m_mat;
        }
    }
}

/// <summary>Grid lines around a focus point that follows the tool camera's target.</summary>
public class GridLinePlane : Component
{
    static GridLinePlane() => Quenzar.GlobalState.Register(typeof(GridLinePlane), Quenzar.GlobalStateStage.Statics, Reset);

    public static float G_ALPHA = GridTints.G_ALPHA;
    private static SceneObject? m_tpl;
    private static Material? m_srcMat;
    private static bool m_isInit;
    private static readonly Dictionary<GridColor, Material> m_matDic = [];

    private Vector3 m_focusPoint;
    private GridColor m_lineColor = GridColor.Blue;
    /// <summary>
    /// The reach in cells from the focus in each of the four directions, not the grid's full width;
    /// it takes 4 * W line slots.
    /// </summary>
    private int m_numWidth = 100;
    private float m_lineWidth = LineDrawer.DefaultWidth;
    /// <summary>
    /// The index decides a line's role. With W lines per block: x = ox + i, z = oz + i, x = ox - i,
    /// then z = oz - i.
    /// </summary>
    private readonly List<LineDrawer> m_curList = [];
    private readonly List<LineDrawer> m_pool = [];
    public Transform? FocusTarget;

    public Vector3 FocusPoint
    {
        get => m_focusPoint;
        set
        {
            if (GridChange.Set(ref m_focusPoint, value))
            {
                ResetGrid(false, false, true);
            }
        }
    }

    public GridColor LineColor
    {
        get => m_lineColor;
        set
        {
            if (GridChange.Set(ref m_lineColor, value))
            {
                ResetGrid(false, true, false);
            }
        }
    }

    public int NumWidth
    {
        get => m_numWidth;
        set
        {
            if (GridChange.Set(ref m_numWidth, value))
            {
                // Lines taken back from the pool still have their old colour and place, so all
                // three aspects are redone.
                ResetGrid(true, true, true);
            }
        }
    }

    /// <summary>
    /// The lines' width in world units. A view that shows many cells in few pixels widens them to a pixel or
    /// two, since a strip narrower than a pixel is drawn only where it happens to cover a pixel's centre.
    /// </summary>
    public float LineWidth
    {
        get => m_lineWidth;
        set
        {
            if (GridChange.Set(ref m_lineWidth, value))
            {
                // Width takes effect only when a line's mesh is rebuilt, so the lines are placed
                // again although they do not move.
                ResetGrid(false, false, true);
            }
        }
    }

    /// <summary>
    /// Includes the two cleared slots, 2W and 3W, which draw nothing.
    /// </summary>
    public IReadOnlyList<LineDrawer> Lines => m_curList;

    public static void Init()
    {
        if (m_isInit)
        {
            return;
        }

        m_isInit = true;
        m_tpl = LayoutAssets.Load(LayoutAssets.LinePath);
        if (m_tpl == null)
        {
            EngineLog.Error("GridLinePlane Tpl is not Init");
            return;
        }

        m_srcMat = m_tpl.GetComponentInChildren<LineDrawer>(includeInactive: true)?.Material;
    }

    private static void Reset()
    {
        m_isInit = false;
        m_tpl = null;
        m_srcMat = null;
        m_matDic.Clear();
    }

    /// <summary>
    /// Null until Init has found a line template with a material; afterwards one material per
    /// colour is made and shared by all line planes.
    /// </summary>
    public static Material? GetMatByColor(GridColor c)
    {
        if (m_srcMat == null)
        {
            return null;
        }

        if (!m_matDic.TryGetValue(c, out var material))
        {
            material = new Material(m_srcMat) { Name = c.ToString() };
            material.SetColor(MaterialProps.ColorProperty, GridTints.Line(c));
            m_matDic[c] = material;
        }

        return material;
    }

    public void Execute() => ResetGrid(true, true, true);

    /// <summary>
    /// Redoes only the flagged aspects. Colour and position changes reuse the current lines, while
    /// a width change returns them all and takes 4 * W again. For W = 21 that is 84 slots, of which
    /// 82 are placed.
    /// </summary>
    public void ResetGrid(bool isWidthChange, bool isColorChange, bool isPosChange)
    {
        var w = m_numWidth;
        if (isWidthChange)
        {
            ReturnAll();
            for (var i = 0; i < 4 * w; i++)
            {
                NewOne();
            }

            // Lines 2W and 3W are never placed; a spare taken for them would still show where it stood before.
            if (m_curList.Count == 4 * w && w > 0)
            {
                m_curList[2 * w].Clear();
                m_curList[3 * w].Clear();
            }
        }

        // Too few lines means that the first reset has not run yet or no template was found;
        // placing would then index past the list.
        if (m_curList.Count < 4 * w)
        {
            return;
        }

        // The cast drops the fraction towards zero, which keeps the lines on whole cell borders: a
        // focus at 10.7 gives 10.
        var (ox, oz) = ((int)m_focusPoint.X, (int)m_focusPoint.Z);
        for (var i = 0; i < w; i++)
        {
            Place(i, isColorChange, isPosChange, new Vector3(ox + i, 0, oz + w), new Vector3(ox + i, 0, oz - w));
            Place(w + i, isColorChange, isPosChange, new Vector3(ox + w, 0, oz + i), new Vector3(ox - w, 0, oz + i));
            // At i = 0 these two would repeat the centre lines already placed in slots 0 and W.
            if (i >= 1)
            {
                Place(2 * w + i, isColorChange, isPosChange, new Vector3(ox - i, 0, oz + w), new Vector3(ox - i, 0, oz - w));
                Place(3 * w + i, isColorChange, isPosChange, new Vector3(ox + w, 0, oz - i), new Vector3(ox - w, 0, oz - i));
            }
        }
    }

    /// <summary>
    /// Also appends the line to m_curList, so the order of calls fixes which slot it fills.
    /// </summary>
    public LineDrawer? NewOne()
    {
        LineDrawer? line;
        if (m_pool.Count > 0)
        {
            line = m_pool[^1];
            m_pool.RemoveAt(m_pool.Count - 1);
            line.SceneObject.SetActive(true);
        }
        else
        {
            if (m_tpl == null)
            {
                return null;
            }

            // Cloned under this object, so the positions given to the line are local to the plane.
            var copy = SceneObject.Clone(m_tpl, Transform);
            copy.SetActive(true);
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalScale = Vector3.One;
            line = copy.GetComponent<LineDrawer>();
            if (line == null)
            {
                return null;
            }
        }

        m_curList.Add(line);
        return line;
    }

    /// <summary>
    /// Leaves the line in m_curList, because ReturnAll calls this while looping over that list;
    /// another caller must remove it there itself.
    /// </summary>
    public void ReturnOne(LineDrawer line)
    {
        line.SceneObject.SetActive(false);
        m_pool.Add(line);
    }

    public void ReturnAll()
    {
        foreach (var line in m_curList)
        {
            ReturnOne(line);
        }

        m_curList.Clear();
    }

    protected override void OnStart() => ResetGrid(true, true, true);

    protected override void OnUpdate()
    {
        if (FocusTarget != null)
        {
            // The setter compares first, so a target at rest costs no redraw.
            FocusPoint = FocusTarget.Position;
        }
        else if (CameraManager.Inst?.Target is { } target)
        {
            // Adopted once and followed from the next update on; a later change of the camera's
            // target is not picked up while this one is held.
            FocusTarget = target;
        }
    }

    private void Place(int index, bool color, bool position, Vector3 from, Vector3 to)
    {
        var line = m_curList[index];
        if (color)
        {
            line.Material = GetMatByColor(m_lineColor);
        }

        if (position)
        {
            // Must come before SetPositions, which builds the strip's mesh from the current width.
            line.Width = m_lineWidth;
            line.SetPositions(from, to);
        }
    }
}

/// <summary>The grids' settings redraw only when a value really changes.</summary>
internal static class GridChange
{
    /// <summary>Stores the value; true when it differs from the one held before.</summary>
    public static bool Set<T>(ref T field, T value)
    {
        // Compared before the store, which overwrites the caller's field through the reference.
        var changed = !EqualityComparer<T>.Default.Equals(field, value);
        field = value;
        return changed;
    }
}
