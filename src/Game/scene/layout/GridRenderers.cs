/*
 * Draws coloured grid tiles in three ways: a full rectangle, hand-picked cells, and the cells of
 * one region. All three get tiles and materials from GridFactory and hand tiles back to its pool,
 * while keeping their own record of what is shown. The rectangle stores tiles in lists ordered row
 * by row, so a cell's place is computed from the width. The other two key tiles by a Vector2 whose
 * X is the grid's x and whose Y is its z. The region renderer takes its cells from the RegionInfo
 * given to SetInfo, and ResetGrid then turns that set into tiles.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace LuaHost;

/// <summary>A dense block of width x height tiles whose colours are set one by one (an item's footprint).</summary>
public class GridRenderer : Component
{
    private int m_numWidth;
    private int m_numHeight;
    private GridColor m_initColor = GridColor.Green;
    /// <summary>
    /// Read when tiles are placed or recoloured; assigning it alone leaves the tiles already shown
    /// as they are.
    /// </summary>
    public GridType TheGridType = GridType.Normal;
    /// <summary>
    /// Runs parallel to m_colorList at index x + z * width. A cell whose tile could not be placed
    /// keeps a null entry, so later indexes do not shift.
    /// </summary>
    private readonly List<MeshDrawer?> m_gridList = [];
    private readonly List<GridColor> m_colorList = [];

    public int NumWidth
    {
        get => m_numWidth;
        set
        {
            m_numWidth = value;
            Rebuild();
        }
    }

    public int NumHeight
    {
        get => m_numHeight;
        set
        {
            m_numHeight = value;
            Rebuild();
        }
    }

    public GridColor InitColor
    {
        get => m_initColor;
        set
        {
            m_initColor = value;
            Rebuild();
        }
    }

    public int TileCount => m_gridList.Count;

    public MeshDrawer? TileAt(int index) => index >= 0 && index < m_gridList.Count ? m_gridList[index] : null;

    /// <summary>
    /// Stores both sides before a single rebuild, whereas the two setters rebuild once each. A
    /// non-positive or unchanged size is ignored, which also keeps colours set so far.
    /// </summary>
    public void ReSize(int numW, int numH)
    {
        if (numW <= 0 || numH <= 0 || (numW == m_numWidth && numH == m_numHeight))
        {
            return;
        }

        (m_numWidth, m_numHeight) = (numW, numH);
        Rebuild();
    }

    public void SetGridColor(int xGrid, int zGrid, GridColor c)
    {
        // Each axis is checked by itself because the flat index cannot tell: with width 3, cell
        // (3, 0) would give index 3, which is cell (0, 1).
        if (xGrid < 0 || xGrid >= m_numWidth || zGrid < 0 || zGrid >= m_numHeight)
        {
            return;
        }

        Recolor(xGrid + zGrid * m_numWidth, c);
    }

    public void SetGridColor(SceneObject? tile, GridColor c)
    {
        var drawer = tile?.GetComponent<MeshDrawer>();
        var index = drawer == null ? -1 : m_gridList.IndexOf(drawer);
        if (index >= 0)
        {
            Recolor(index, c);
        }
    }

    public GridColor GetColorAtPos(int xGrid, int zGrid)
    {
        var index = xGrid + zGrid * m_numWidth;
        return index >= 0 && index < m_colorList.Count ? m_colorList[index] : GridColor.White;
    }

    public void GetObjGridPos(SceneObject? tile, out int xGrid, out int zGrid)
    {
        var drawer = tile?.GetComponent<MeshDrawer>();
        if (drawer == null || m_numWidth == 0)
        {
            (xGrid, zGrid) = (-1, -1);
            return;
        }

        // Reverses x + z * width: with width 3, index 7 gives z = 7 / 3 = 2 and x = 7 % 3 = 1.
        var index = m_gridList.IndexOf(drawer);
        (zGrid, xGrid) = (index / m_numWidth, index % m_numWidth);
    }

    public void Execute() => Rebuild();

    protected override void OnStart() => Rebuild();

    private void Recolor(int index, GridColor c)
    {
        if (m_gridList[index] is { } drawer)
        {
            drawer.Material = GridFactory.Instance.GetMatByColor(c, TheGridType);
        }

        // The colour is recorded even when the cell has no drawer, so GetColorAtPos still reports
        // it.
        m_colorList[index] = c;
    }

    /// <summary>
    /// Replaces every tile and resets all colours to m_initColor, so colours set one by one are
    /// lost.
    /// </summary>
    private void Rebuild()
    {
        foreach (var drawer in m_gridList)
        {
            GridFactory.Instance.ReturnToPool(drawer?.SceneObject, GridType.Normal);
        }

        m_gridList.Clear();
        m_colorList.Clear();
        // The old tiles are already gone here, so a bad size leaves the grid empty.
        if (m_numWidth <= 0 || m_numHeight <= 0)
        {
            EngineLog.Error("GridRenderer Invalid numWidth or numHeight! W = " + m_numWidth.ToString(CultureInfo.InvariantCulture) + ", H = " + m_numHeight.ToString(CultureInfo.InvariantCulture));
            return;
        }

        // z must stay the outer loop: the order of adding is what makes x + z * width find the
        // right tile.
        for (var z = 0; z < m_numHeight; z++)
        {
            for (var x = 0; x < m_numWidth; x++)
            {
                m_gridList.Add(GridFactory.Instance.PlaceTile(Transform, x, z, m_initColor, TheGridType));
                m_colorList.Add(m_initColor);
            }
        }
    }
}

/// <summary>Tiles only at chosen cells (entrance cells).</summary>
public class GridSparseRenderer : Component
{
    public sealed class SparseGrid
    {
        public MeshDrawer? TheRenderer;
        public GridColor Color;
        public Vector2 Pos;
    }

    private GridColor m_initColor = GridColor.Blue;
    public GridType TheGridType = GridType.Normal;
    private readonly Dictionary<Vector2, SparseGrid> m_gridDic = [];

    public GridColor InitColor
    {
        get => m_initColor;
        // Affects only cells added later; existing tiles keep their colour.
        set => m_initColor = value;
    }

    public IReadOnlyDictionary<Vector2, SparseGrid> Grids => m_gridDic;

    public void AddGrid(int xGrid, int zGrid)
    {
        var cell = new Vector2(xGrid, zGrid);
        if (m_gridDic.ContainsKey(cell))
        {
            return;
        }

        var drawer = GridFactory.Instance.PlaceTile(Transform, xGrid, zGrid, m_initColor, TheGridType);
        // The cell is recorded even if no drawer came back, so adding it again does nothing until
        // it is removed.
        m_gridDic[cell] = new SparseGrid { TheRenderer = drawer, Color = m_initColor, Pos = cell };
    }

    public void RemoveGrid(int xGrid, int zGrid)
    {
        var cell = new Vector2(xGrid, zGrid);
        if (m_gridDic.Remove(cell, out var grid))
        {
            GridFactory.Instance.ReturnToPool(grid.TheRenderer?.SceneObject, GridType.Normal);
        }
    }

    public void SetGridColor(int xGrid, int zGrid, GridColor c)
    {
        if (m_gridDic.TryGetValue(new Vector2(xGrid, zGrid), out var grid) && grid.TheRenderer != null)
        {
            grid.TheRenderer.Material = GridFactory.Instance.GetMatByColor(c, TheGridType);
        }
    }

    public void ClearAll()
    {
        foreach (var grid in m_gridDic.Values)
        {
            GridFactory.Instance.ReturnToPool(grid.TheRenderer?.SceneObject, GridType.Normal);
        }

        m_gridDic.Clear();
    }
}

/// <summary>Tiles at the cells of one region, kept in step with its cell set.</summary>
public class GridRegionRenderer : Component
{
    private GridColor m_initColor = GridColor.White;
    private GridType m_gridShowType = GridType.Normal;
    private readonly Dictionary<Vector2, SceneObject> m_renderDic = [];
    private RegionInfo? m_info;

    public GridColor InitColor
    {
        get => m_initColor;
        set
        {
            var changed = m_initColor != value;
            m_initColor = value;
            if (changed)
            {
                ResetGrid();
            }
        }
    }

    public GridType GridShowType
    {
        get => m_gridShowType;
        set
        {
            var changed = m_gridShowType != value;
            m_gridShowType = value;
            if (changed)
            {
                ResetGrid();
            }
        }
    }

    public IReadOnlyDictionary<Vector2, SceneObject> Tiles => m_renderDic;

    /// <summary>
    /// Only stores the region; the tiles shown stay until ResetGrid runs.
    /// </summary>
    public void SetInfo(RegionInfo? info) => m_info = info;

    /// <summary>
    /// With no region set, this just clears the tiles.
    /// </summary>
    public void ResetGrid()
    {
        foreach (var tile in m_renderDic.Values)
        {
            GridFactory.Instance.ReturnToPool(tile, GridType.Normal);
        }

        m_renderDic.Clear();
        foreach (var cell in m_info?.SolidSet ?? [])
        {
            AddGridRenderer(cell);
        }
    }

    public void Execute() => ResetGrid();

    public void AddGrid(Vector2 pos)
    {
        if (m_info == null)
        {
            return;
        }

        // Changes the region's own cell set, not a copy, so the edit is visible to other holders
        // of that RegionInfo.
        m_info.SolidSet.Add(pos);
        AddGridRenderer(pos);
    }

    public bool DeleteGrid(Vector2 pos)
    {
        if (m_info == null)
        {
            return false;
        }

        m_info.SolidSet.Remove(pos);
        DeleteGridRenderer(pos);
        // True means a region was set, not that the cell was in it.
        return true;
    }

    public bool HasGrid(Vector2 pos) => m_info != null && (m_info.SolidSet.Contains(pos) || m_renderDic.ContainsKey(pos));

    public void AddGridRenderer(Vector2 pos)
    {
        if (m_renderDic.ContainsKey(pos))
        {
            return;
        }

        var drawer = GridFactory.Instance.PlaceTile(Transform, (int)pos.X, (int)pos.Y, m_initColor, m_gridShowType);
        // A failed placement leaves no entry, so a later call for the same cell tries again.
        if (drawer != null)
        {
            m_renderDic[pos] = drawer.SceneObject;
        }
    }

    public void DeleteGridRenderer(Vector2 pos)
    {
        if (m_renderDic.Remove(pos, out var tile))
        {
            GridFactory.Instance.ReturnToPool(tile, GridType.Normal);
        }
    }
}
