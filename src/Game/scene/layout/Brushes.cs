/*
 * Works out which grid cells a rectangular brush covers under the pointer. Both brushes find the
 * pointer's cell through GroundPicking, let CellBlock.Start place the block and CellBlock.Fill
 * collect the cells inside the grid, and keep the result until a call with forceNew. Brush takes
 * its limits from a GridRenderer; RegionBrush takes them from SceneSize and also moves and redraws
 * a visible shape. Their PickingVirtualGrid reads a camera field that PickingValidGrid fetches, so
 * call the latter first.
 */
using System.Numerics;
using Engine;

namespace LuaHost;

/// <summary>Picks a block of cells under the pointer, centred on the pointer's cell for odd sizes.</summary>
public static class CellBlock
{
    public const float PickDistance = 100f;
    /// <summary>
    /// Marks a miss; it cannot clash with a cell of the grid, because Fill drops negative
    /// coordinates.
    /// </summary>
    public static readonly Vector2 INVALID_POINT = new(-1, -1);

    /// <summary>Where a block of that size starts for the pointer's cell.</summary>
    public static Vector2 Start(Vector2 cell, Vector2 size) =>
        new(cell.X - ((int)size.X - 1) / 2, cell.Y - ((int)size.Y - 1) / 2);

    /// <summary>The cells of the block inside 0..bound, x-major.</summary>
    public static void Fill(List<Vector2> cells, Vector2 start, Vector2 size, Vector2 bound)
    {
        // Adds to the list without clearing it, so callers clear it first. Cells outside the bound
        // are skipped: a 3 x 1 block starting at (-1, 0) yields only (0, 0) and (1, 0) on a 10 x
        // 10 grid.
        for (var i = 0; i < size.X; i++)
        {
            for (var j = 0; j < size.Y; j++)
            {
                var cell = new Vector2(start.X + i, start.Y + j);
                if (cell.X >= 0 && cell.Y >= 0 && cell.X < bound.X && cell.Y < bound.Y)
                {
                    cells.Add(cell);
                }
            }
        }
    }

    /// <summary>
    /// Works on each component alone, so (0, 3) becomes (1, 3).
    /// </summary>
    public static Vector2 AtLeastOne(Vector2 size) => Vector2.Max(size, Vector2.One);
}

/// <summary>An item's footprint brush over its grid.</summary>
public class Brush
{
    public static readonly Vector2 INVALID_POINT = CellBlock.INVALID_POINT;
    public GridRenderer? TargetGridRenderer;
    private Vector2 m_size = Vector2.One;
    private Camera? m_mainCamera;
    private List<Vector2>? m_lastValidGrid;

    public Vector2 Size
    {
        get => m_size;
        set => m_size = CellBlock.AtLeastOne(value);
    }

    public Vector2 PickingVirtualGrid => GroundPicking.Cell(m_mainCamera, CellBlock.PickDistance) ?? INVALID_POINT;

    public List<Vector2>? PickingValidGrid(bool forceNew)
    {
        if (TargetGridRenderer == null)
        {
            return null;
        }

        m_mainCamera ??= Camera.Main;
        if (m_mainCamera == null)
        {
            return null;
        }

        // The stored cells ignore later pointer moves and size changes; pass forceNew to pick
        // again. The same list is cleared and refilled, so a result that a caller holds on to
        // changes with the next pick.
        if (!forceNew && m_lastValidGrid != null)
        {
            return m_lastValidGrid;
        }

        (m_lastValidGrid ??= []).Clear();
        var cell = PickingVirtualGrid;
        if (cell == INVALID_POINT)
        {
            return null;
        }

        CellBlock.Fill(m_lastValidGrid, CellBlock.Start(cell, m_size), m_size, new Vector2(TargetGridRenderer.NumWidth, TargetGridRenderer.NumHeight));
        return m_lastValidGrid;
    }
}

/// <summary>A brush that paints region cells, showing its shape on its own object "RegionBrush".</summary>
public class RegionBrush
{
    public static readonly Vector2 INVALID_POINT = CellBlock.INVALID_POINT;
    private Vector2 m_sceneSize = Vector2.One;
    private Vector2 m_size = Vector2.One;
    private GridColor m_color = GridColor.Green;
    private Camera? m_mainCamera;
    private readonly GridRegionRenderer m_brushRenderer;
    private readonly RegionInfo m_info = new();
    private List<Vector2>? m_lastValidGrid;

    public RegionBrush()
    {
        var obj = new SceneObject("RegionBrush");
        obj.Transform.Position = Vector3.Zero;
        m_brushRenderer = obj.AddComponent<GridRegionRenderer>();
        m_brushRenderer.GridShowType = GridType.Top;
        // The renderer gets this info object once; OnChange later edits its cell set and does not
        // hand over a new object.
        m_brushRenderer.SetInfo(m_info);
        // Builds the first shape, one green cell, from the field defaults.
        OnChange();
    }

    public GridRegionRenderer Renderer => m_brushRenderer;

    public Vector2 Size
    {
        get => m_size;
        set => Change(ref m_size, CellBlock.AtLeastOne(value));
    }

    public Vector2 SceneSize
    {
        // The bound for picked cells; until it is set, only cell (0, 0) can be returned.
        get => m_sceneSize;
        set => Change(ref m_sceneSize, CellBlock.AtLeastOne(value));
    }

    public GridColor Color
    {
        get => m_color;
        set
        {
            var changed = m_color != value;
            // Stored before OnChange runs, since that reads the field.
            m_color = value;
            if (changed)
            {
                OnChange();
            }
        }
    }

    public bool IsShowBursh
    {
        set => m_brushRenderer.SceneObject.SetActive(value);
    }

    public Vector2 PickingVirtualGrid => GroundPicking.Cell(m_mainCamera, CellBlock.PickDistance) ?? INVALID_POINT;

    public List<Vector2>? PickingValidGrid(bool forceNew)
    {
        m_mainCamera ??= Camera.Main;
        if (m_mainCamera == null)
        {
            return null;
        }

        if (!forceNew && m_lastValidGrid != null)
        {
            return m_lastValidGrid;
        }

        (m_lastValidGrid ??= []).Clear();
        var cell = PickingVirtualGrid;
        if (cell == INVALID_POINT)
        {
            return null;
        }

        // Size 3 at cell 5 starts at 4 and covers 4 to 6. Even sizes reach one cell further on the
        // high side: size 4 starts at 4 and covers 4 to 7.
        var start = CellBlock.Start(cell, m_size);
        // Cell y becomes world z. The whole shape moves even when part of it lies outside the
        // scene, while the returned cells are clipped; on a miss the shape stays where it was.
        m_brushRenderer.Transform.Position = new Vector3(start.X, 0f, start.Y);
        CellBlock.Fill(m_lastValidGrid, start, m_size, m_sceneSize);
        return m_lastValidGrid;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        var changed = field != value;
        field = value;
        if (changed)
        {
            OnChange();
        }
    }

    private void OnChange()
    {
        m_brushRenderer.InitColor = m_color;
        // Cleared first, or a smaller size would keep cells of the larger one. The cells count
        // from the brush's own origin, so moving the brush needs no rebuild.
        m_info.SolidSet.Clear();
        for (var i = 0; i < m_size.X; i++)
        {
            for (var j = 0; j < m_size.Y; j++)
            {
                m_info.SolidSet.Add(new Vector2(i, j));
            }
        }

        // Comes last, once the colour and the cells are both in place.
        m_brushRenderer.ResetGrid();
    }
}
