/*
 * Shows one item on the layout grid and lets it be dragged, turned and edited, with a factory that
 * reuses the scene objects. OnCreate finds the child objects and wires the click and drag
 * callbacks; it has to run before SetInfo or SetPlaceInfo, which store the data and call Refresh
 * to bring size, model, click box and entrance tiles in line with it. A placed item works on its
 * placement's DynamicItemInfo, and dragging or turning writes back to the placement.
 * SceneItemFactory.CreateItem binds a pooled or cloned item to a placement, and ReturnItem takes
 * it back.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Quenzar.SceneKit;

namespace LuaHost;

/// <summary>One item on the layout grid: its model, footprint tiles, entrance tiles, brush preview, drag and turns.</summary>
public class SceneItem : Component
{
    private GridSparseRenderer? m_sparseGridRenderer;
    private GridRenderer? m_gridRenderer;
    private Transform? m_modelParent;
    private SceneObject? m_model;
    /// <summary>
    /// Held by reference: ReSize and the entrance editing write into this object. For a placed item
    /// it is the placement's DynamicItemInfo.
    /// </summary>
    private ItemInfo? m_info;
    private Brush? m_brush;
    private GridColor m_brushColor;
    /// <summary>
    /// Colours the brush preview covered, in the order of the picked cells; null when there is
    /// nothing to put back.
    /// </summary>
    private List<GridColor>? m_tmpBrushColors;
    private bool m_isShowEnter = true;
    private PlaceItemInfo? m_placeInfo;
    private ClickableBehaviour? m_clicker;
    private Vector2 m_dragStartMousePos;
    private Vector2 m_dragStartSelfPos;
    private Vector2 m_dragCurSelfPos;
    /// <summary>
    /// Worked out afresh by each drag update and read by OnDragEnd to choose between dropping and
    /// going back.
    /// </summary>
    private bool m_isDragValidNow;
    private Camera? m_mainCamera;

    public GridRenderer? FootprintGrid => m_gridRenderer;

    public GridSparseRenderer? EntranceGrid => m_sparseGridRenderer;

    public Transform? ModelParent => m_modelParent;

    public bool IsDragValidNow => m_isDragValidNow;

    public bool IsCanDragNow
    {
        get => m_clicker?.IsCanDrag() ?? false;
        set => m_clicker?.SetIsCanDrag(value);
    }

    public PlaceItemInfo? GetPlaceInfo() => m_placeInfo;

    public SceneObject? GetModel() => m_model;

    public ClickableBehaviour? GetClickable() => m_clicker;

    public void SetInfo(ItemInfo info)
    {
        m_info = info;
        Refresh();
    }

    /// <summary>
    /// Binds the item to a placement and names its object after the UID. The placement is stored
    /// before Refresh because RefreshModel reads the rotation from it. The position is not touched,
    /// so the caller has to set it.
    /// </summary>
    public void SetPlaceInfo(PlaceItemInfo info)
    {
        m_placeInfo = info;
        var dynamic = info.DynamicItemInfo;
        if (m_gridRenderer != null)
        {
            m_gridRenderer.TheGridType = GridType.Top;
            m_gridRenderer.ReSize(dynamic.XSize, dynamic.ZSize);
        }

        SceneObject.Name = info.UID.ToString(CultureInfo.InvariantCulture);
        m_info = dynamic;
        Refresh();
    }

    /// <summary>
    /// The second coordinate of a grid position is the scene's Z; the item's local height is 0.
    /// </summary>
    public void SetPos(Vector2 pos) => Transform.LocalPosition = new Vector3(pos.X, 0f, pos.Y);

    public void Refresh()
    {
        if (m_info == null)
        {
            return;
        }

        ReSize(m_info.XSize, m_info.ZSize);
        RefreshModel();
        RefreshEnter();
    }

    /// <summary>
    /// Changes the size in the item's data as well as in the grid, so whoever shares that ItemInfo
    /// sees the new size.
    /// </summary>
    public void ReSize(int x, int z)
    {
        if (m_info != null)
        {
            (m_info.XSize, m_info.ZSize) = (x, z);
        }

        m_gridRenderer?.ReSize(x, z);
    }

    public void RefreshModel()
    {
        // Without a model name or a model parent the click box and the layer are left as they were
        // too.
        if (m_info == null || string.IsNullOrEmpty(m_info.Model) || m_modelParent == null)
        {
            return;
        }

        // The shortened path doubles as the model's object name, so comparing names tells whether
        // the right model is already loaded: "Assets/Resources/A/Desk.prefab" becomes "A/Desk".
        var name = m_info.Model.Replace("Assets/Resources/", string.Empty, StringComparison.Ordinal).Replace(".prefab", string.Empty, StringComparison.Ordinal);
        if (m_model == null || m_model.Name != name)
        {
            if (m_model != null)
            {
                // Detached first, so the old model is out of the model parent regardless of when
                // Destroy takes effect.
                m_model.Transform.SetParent(null);
                SceneObject.Destroy(m_model);
            }

            m_model = LoadModel(name);
        }

        if (m_placeInfo != null)
        {
            var sizes = m_placeInfo.DynamicItemInfo;
            var r = m_placeInfo.Rotate;
            m_modelParent.LocalEulerAngles = new Vector3(0, r, 0);
            // The model turns about the footprint's corner, which swings it outside its cells; the
            // shift brings it back. The sizes are those after the turn: an item now 1 by 3 at 90
            // degrees is moved 3 along Z. The last case takes every angle besides 0, 90 and 180,
            // so only quarter turns up to 270 fit here.
            m_modelParent.LocalPosition = r switch
            {
                0 => Vector3.Zero,
                90 => new Vector3(0, 0, sizes.ZSize),
                180 => new Vector3(sizes.XSize, 0, sizes.ZSize),
                _ => new Vector3(sizes.XSize, 0, 0),
            };
        }

        // Comes after the turn and shift, because the box is measured from the model's bounds in
        // the world.
        FitCollider();
        SceneObject.Layer = LayoutLayers.Clickable;
    }

    public void RefreshEnter()
    {
        if (!m_isShowEnter || m_info == null || m_sparseGridRenderer == null)
        {
            return;
        }

        // Cleared first, so cells no longer in the list do not stay on the grid.
        m_sparseGridRenderer.ClearAll();
        foreach (var cell in m_info.EnterList)
        {
            m_sparseGridRenderer.AddGrid((int)cell.X, (int)cell.Y);
        }
    }

    public void RefreshDoor()
    {
    }

    public void ShowGrid(bool show) => m_gridRenderer?.SceneObject.SetActive(show);

    /// <summary>
    /// Wraps round after a full turn: 270 + 90 gives 0.
    /// </summary>
    public bool RotateClockWise() => Rotate(((m_placeInfo?.Rotate ?? 0) + 90) % 360);

    /// <summary>Turns a placed item; an item shown for editing has no placement to turn.</summary>
    public bool Rotate(int rotate)
    {
        if (m_placeInfo == null)
        {
            return false;
        }

        m_placeInfo.TryRotate(rotate);
        m_placeInfo.ApplyRotate();
        // Has to follow ApplyRotate, since both the model's shift and the grid's size are read
        // from the placement after the turn.
        RefreshModel();
        m_gridRenderer?.ReSize(m_placeInfo.DynamicItemInfo.XSize, m_placeInfo.DynamicItemInfo.ZSize);
        return true;
    }

    public void SetBrushSize(Vector2 size)
    {
        if (m_brush != null)
        {
            m_brush.Size = size;
        }
    }

    /// <summary>
    /// Moves the brush preview: puts back the colours it covered, then colours the cells now
    /// picked. Call it with false to remove the preview.
    /// </summary>
    public void UpdateBrush(bool isShow)
    {
        if (m_brush == null || m_gridRenderer == null)
        {
            return;
        }

        // Restoring comes before new colours are read; otherwise, where the old and new brush
        // overlap, the preview colour would be saved as the cell's own.
        if (m_tmpBrushColors != null)
        {
            SetRegionColor(m_tmpBrushColors, m_brush.PickingValidGrid(false));
            m_tmpBrushColors = null;
        }

        if (!isShow || m_brush.PickingValidGrid(true) is not { } picked)
        {
            return;
        }

        m_tmpBrushColors = [];
        foreach (var cell in picked)
        {
            m_tmpBrushColors.Add(m_gridRenderer.GetColorAtPos((int)cell.X, (int)cell.Y));
            m_gridRenderer.SetGridColor((int)cell.X, (int)cell.Y, m_brushColor);
        }
    }

    /// <summary>
    /// Makes the preview permanent: with the saved colours forgotten, the next UpdateBrush has
    /// nothing to restore.
    /// </summary>
    public void ApplyBrush() => m_tmpBrushColors = null;

    public void SetRegionColor(List<GridColor>? colors, List<Vector2>? region)
    {
        // Colours and cells are paired by index, so lists of different length are ignored as a
        // whole.
        if (colors == null || region == null || colors.Count != region.Count || m_gridRenderer == null)
        {
            return;
        }

        for (var k = 0; k < colors.Count; k++)
        {
            m_gridRenderer.SetGridColor((int)region[k].X, (int)region[k].Y, colors[k]);
        }
    }

    public void AddEnterGrid() => EditEntrance(add: true);

    public void RemoveEnterGrid() => EditEntrance(add: false);

    /// <summary>
    /// Expects children named EnterGrid, Grid, Model and Coord. A missing one leaves its field
    /// null, which the other methods check for, so that part of the item is simply not shown.
    /// </summary>
    protected override void OnCreate()
    {
        var enter = Transform.FindChild("EnterGrid")?.SceneObject;
        var grid = Transform.FindChild("Grid")?.SceneObject;
        m_sparseGridRenderer = enter?.AddComponent<GridSparseRenderer>();
        m_gridRenderer = grid?.AddComponent<GridRenderer>();
        enter?.SetActive(false);
        // The footprint grid stays hidden until a click shows it, while the entrance grid is
        // switched on again below.
        grid?.SetActive(false);
        m_modelParent = Transform.FindChild("Model");
        Transform.FindChild("Coord")?.SceneObject.SetActive(true);
        enter?.SetActive(true);
        m_brushColor = GridColor.Red;
        m_brush = new Brush { TargetGridRenderer = m_gridRenderer };
        m_clicker = SceneObject.AddComponent<ClickableBehaviour>();
        m_clicker.OnCancleClickCallBack = OnCancleClickSelf;
        m_clicker.OnClickCallBack = OnClickSelf;
        m_clicker.OnDragEndCallBack = OnDragEnd;
        m_clicker.OnDragStartCallBack = OnDragStart;
        m_clicker.OnDragUpdateCallback = OnDragUpdate;
        m_clicker.OnGetOtherParamCallback = OnGetDragParam;
    }

    private void OnClickSelf() => ShowGrid(true);

    private void OnCancleClickSelf() => ShowGrid(false);

    private object? OnGetDragParam() => this;

    private void OnDragStart(Vector2 wordPos)
    {
        m_dragStartMousePos = wordPos;
        m_dragStartSelfPos = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Z);
    }

    /// <summary>
    /// Moves by the pointer's offset from the start, so the item does not jump to the pointer:
    /// grabbed at (2.5, 3.5) while standing at (2, 3), it stands at (4, 3) once the pointer reaches
    /// (4.5, 3.5).
    /// </summary>
    private void OnDragUpdate(Vector2 wordPos)
    {
        m_dragCurSelfPos = m_dragStartSelfPos + (wordPos - m_dragStartMousePos);
        SetPos(m_dragCurSelfPos);
        m_isDragValidNow = true;
        // With nothing to check against, the drag goes on counting as valid.
        if (m_info == null || m_placeInfo == null || m_gridRenderer == null || SceneMgr.Instance.CurrentScene == null)
        {
            return;
        }

        for (var i = 0; i < m_info.XSize; i++)
        {
            for (var j = 0; j < m_info.ZSize; j++)
            {
                // The position is truncated to a cell before the offset is added: at X 2.7, column
                // 1 of the footprint is tested on cell 3. OnDragEnd must truncate in the same way,
                // or the item could land on cells that were not tested.
                var valid = SceneMgr.Instance.IsValidPosToPlace(m_placeInfo.TestRegionArr, m_placeInfo.UID, i + (int)m_dragCurSelfPos.X, j + (int)m_dragCurSelfPos.Y);
                m_gridRenderer.SetGridColor(i, j, valid ? GridColor.Green : GridColor.Red);
                // One bad cell makes the whole drag invalid, but the loop goes on so that each
                // cell gets its colour.
                m_isDragValidNow &= valid;
            }
        }
    }

    private void OnDragEnd()
    {
        ShowGrid(false);
        if (m_isDragValidNow && m_placeInfo != null)
        {
            // The cells the drag was checked on, not the pointer's fraction of a cell.
            var cell = new Vector2(MathF.Truncate(m_dragCurSelfPos.X), MathF.Truncate(m_dragCurSelfPos.Y));
            // Only a valid drop changes the placement; otherwise the item returns to where the
            // drag began and the stored position stays.
            m_placeInfo.Pos = cell;
            SetPos(cell);
        }
        else
        {
            SetPos(m_dragStartSelfPos);
        }
    }

    private SceneObject? LoadModel(string name)
    {
        // A bare name such as "SampleTable" gets the model folder put in front; a name that
        // already contains the folder is used as it is.
        var path = name.Contains(LayoutAssets.ModelFolder, StringComparison.Ordinal) ? name : LayoutAssets.ModelFolder + name;
        if (m_info == null)
        {
            return null;
        }

        SceneObject model;
        if (LayoutAssets.Load(path) is { } template)
        {
            model = SceneObject.Clone(template, m_modelParent);
            model.SetActive(true);
            model.Name = name;
        }
        else
        {
            // Without its model the item is still seen and can be clicked over its whole footprint.
            EngineLog.Warning($"[LayoutTool] no model {path}: the item is drawn as a plain box");
            // The box hangs under the model parent, which RefreshModel turns, so it needs the size
            // before the turn. For a 3 by 1 item turned by 90 degrees, the placement's 1 by 3
            // would be turned a second time and miss the footprint.
            var unturned = m_placeInfo != null ? ItemMgr.Instance.GetItemInfo(m_placeInfo.ItemUID) ?? m_info : m_info;
            model = FootprintBox.AddTo(SceneTree.NewChild(name, m_modelParent), unturned.XSize, unturned.ZSize, FootprintBox.PlaceholderTint);
        }

        model.Transform.LocalPosition = m_info.ModelPos;
        model.Transform.LocalEulerAngles = m_info.ModelRotate;
        model.Transform.LocalScale = m_info.ModelScale;
        return model;
    }

    // The click box holds the item's own box and its model.
    private void FitCollider()
    {
        var old = SceneObject.GetComponent<BoxVolume>();
        // Read before the old box is removed, because these bounds are the starting point of the
        // new one.
        var initial = old?.WorldBounds;
        if (old != null)
        {
            // Switched off as well as destroyed, so it takes no part even if the destruction comes
            // later.
            old.Enabled = false;
            SceneObject.Destroy(old);
        }

        var box = SceneObject.AddComponent<BoxVolume>();
        var union = initial ?? box.WorldBounds;
        if (m_model != null && DrawnBounds.Of(m_model) is { } modelBounds)
        {
            union.Encapsulate(modelBounds.Min);
            union.Encapsulate(modelBounds.Max);
        }

        // The centre is converted to local space but the size is used as a world size. That fits
        // as long as the item's root has no turn or scale of its own; turns belong on the model
        // parent.
        box.Center = Transform.InverseTransformPoint(union.Center);
        box.Size = union.Size;
    }

    /// <summary>
    /// Adds or removes the entrance cell under the pointer, in the grid and in the item's data
    /// together so the two agree. Nothing happens when the pointer is on no cell.
    /// </summary>
    private void EditEntrance(bool add)
    {
        m_mainCamera ??= Camera.Main;
        if (GroundPicking.Cell(m_mainCamera, CellBlock.PickDistance) is not { } cell || m_info == null || m_sparseGridRenderer == null)
        {
            return;
        }

        if (add)
        {
            m_sparseGridRenderer.AddGrid((int)cell.X, (int)cell.Y);
            // Keeps a cell from being listed twice, since Remove takes out just one entry.
            if (!m_info.EnterList.Contains(cell))
            {
                m_info.EnterList.Add(cell);
            }
        }
        else
        {
            m_sparseGridRenderer.RemoveGrid((int)cell.X, (int)cell.Y);
            m_info.EnterList.Remove(cell);
        }
    }
}

/// <summary>The pool of scene items under "SceneItemParent".</summary>
public class SceneItemFactory : Singleton<SceneItemFactory>
{
    // Never replaced, as every singleton of the layout tool: a reset forgets the template, parent and pool instead.
    static SceneItemFactory() => Quenzar.GlobalState.Register(typeof(SceneItemFactory), Quenzar.GlobalStateStage.Managers, static () => Instance.Reset());

    private SceneObject? m_tpl;
    private Transform? m_parent;
    /// <summary>
    /// Used as a stack: the item returned last is handed out first.
    /// </summary>
    private readonly List<SceneItem> m_pool = [];

    /// <summary>
    /// Made on first use, and again after a reset has forgotten it.
    /// </summary>
    public Transform ParentTransform => m_parent != null ? m_parent : (m_parent = new SceneObject("SceneItemParent").Transform);

    /// <summary>
    /// Gives null when there is no current scene, no placement with that UID or no item template,
    /// so callers have to check.
    /// </summary>
    public SceneItem? CreateItem(int uid)
    {
        var placed = SceneMgr.Instance.CurrentScene == null ? null : SceneMgr.Instance.GetPlacingItemInfo(uid);
        if (placed == null)
        {
            return null;
        }

        SceneItem? item = null;
        while (m_pool.Count > 0 && item == null)
        {
            item = m_pool[^1];
            m_pool.RemoveAt(m_pool.Count - 1);
        }

        // A reused item still carries its former model and position; SetPlaceInfo below swaps the
        // model if the name differs.
        if (item != null)
        {
            item.SceneObject.SetActive(true);
        }
        else
        {
            // Loaded once and kept; a failed load leaves the field null, so the next call tries
            // again.
            m_tpl ??= LayoutAssets.Load(LayoutAssets.ItemPath);
            if (m_tpl == null)
            {
                EngineLog.Error("SceneItemFactory: the item template is missing: " + LayoutAssets.ItemPath);
                return null;
            }

            var copy = SceneObject.Clone(m_tpl, ParentTransform);
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalScale = Vector3.One;
            copy.SetActive(true);
            item = copy.AddComponent<SceneItem>();
        }

        item.SetPlaceInfo(placed);
        return item;
    }

    /// <summary>
    /// Return an item once only: the pool does not check for duplicates, and a second entry would
    /// let two placements share one object.
    /// </summary>
    public void ReturnItem(SceneItem item)
    {
        m_pool.Add(item);
        item.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Drops the references without destroying any object.
    /// </summary>
    private void Reset()
    {
        m_tpl = null;
        m_parent = null;
        m_pool.Clear();
    }
}
