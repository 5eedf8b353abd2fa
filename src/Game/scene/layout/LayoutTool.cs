using System.Numerics;
using Engine;
using Quenzar.SceneKit;

namespace LuaHost;

/// <summary>
/// Opens the layout tool in the running player: a scene places this component (type "LuaHost.LayoutTool"; the
/// player's --layout-tool opens the scene "Scenes/LayoutTool" that does). It builds the tool camera, the ground,
/// the grid views and the placed items from the data files, and drives the tool's input: a press on an item
/// clicks it, holding it for <see cref="InputManager.BEGIN_DRAG_TIME"/> seconds drags it over the ground, a
/// release drops it on the cells it was checked on; the right button pans, the wheel zooms, the regions are
/// painted as <see cref="RegionPainter"/> says; S saves the scene and the catalogue.
/// </summary>
public class LayoutTool : Component
{
    public const int DefaultSide = 20;

    public int GridWidth = DefaultSide;
    public int GridHeight = DefaultSide;

    private IClickable? pressedItem;
    private float pressTime;
    private bool dragging;
    private Camera? camera;
    private ToolView? view;
    private RegionPainter? painter;

    protected override void OnCreate()
    {
        LayoutAssets.UseBuiltIn();
        SerializeUtil.Init();
        GridFactory.Instance.Init();
        GridLinePlane.Init();
        ItemMgr.Instance.LoadItemDatas();
        SceneMgr.Instance.LoadAllData();
        if (SceneMgr.Instance.GridWidth == 0)
        {
            OpenOwnSize();
        }

        BuildView();
        var placed = SceneMgr.Instance.GetAllPlacingItemInfo();
        foreach (var item in placed)
        {
            SceneItemFactory.Instance.CreateItem(item.UID)?.SetPos(item.Pos);
        }

        InputManager.OnUpdate = Step;
        EngineLog.Info(
            $"[LayoutTool] opened a {SceneMgr.Instance.GridWidth} x {SceneMgr.Instance.GridHeight} grid, {SceneMgr.Instance.RegionIds().Count} regions, "
            + $"{placed.Count} placed items; S saves, P paints regions (1-5 brush, R next region, N new region, Shift erases), "
            + "the right button pans, the wheel zooms");
    }

    protected override void OnDestroyed()
    {
        if (InputManager.OnUpdate == Step)
        {
            InputManager.OnUpdate = null;
        }
    }

    private void OpenOwnSize()
    {
        if (!GridBounds.Hold(GridWidth, GridHeight))
        {
            EngineLog.Error($"[LayoutTool] the grid size {GridWidth} x {GridHeight} is outside 1..{GridBounds.MaxSide} cells a side; {DefaultSide} x {DefaultSide} is used");
            (GridWidth, GridHeight) = (DefaultSide, DefaultSide);
        }

        SceneMgr.Instance.Resize(GridWidth, GridHeight);
    }

    private void BuildView()
    {
        var (w, h) = (SceneMgr.Instance.GridWidth, SceneMgr.Instance.GridHeight);
        var focus = SceneTree.NewChild("Focus", Transform);
        focus.Transform.LocalPosition = new Vector3(w / 2f, 0f, h / 2f);
        var cameraObject = SceneTree.NewChild("ToolCamera", Transform);
        cameraObject.Tag = Camera.MainCameraTag;
        camera = cameraObject.AddComponent<Camera>();
        var orbit = cameraObject.AddComponent<CameraManager>();
        (orbit.Target, orbit.Distance, orbit.RotateX) = (focus.Transform, 50f, 60f);
        view = new ToolView(camera, focus.Transform, w, h);
        SceneTree.NewChild("Input", Transform).AddComponent<InputManager>();

        var ground = SceneTree.NewChild("Ground", Transform);
        ground.Layer = LayoutLayers.Ground;
        var box = ground.AddComponent<BoxVolume>();
        (box.Center, box.Size) = (new Vector3(w / 2f, -0.05f, h / 2f), new Vector3(w, 0.1f, h));
        var plane = SceneTree.NewChild("Plane", Transform).AddComponent<GridPlane>();
        (plane.NumWidth, plane.NumHeight) = (w, h);
        SceneTree.NewChild("Lines", Transform).AddComponent<GridLinePlane>().NumWidth = Math.Max(w, h);
        painter = new RegionPainter(Transform, w, h);
    }

    private void Step()
    {
        if (camera == null || view == null || painter == null || InputManager.Inst is not { } input)
        {
            return;
        }

        view.Step();
        if (EngineInput.GetKeyDown(Key.S))
        {
            SceneMgr.Instance.SaveAllData();
            ItemMgr.Instance.SaveItemDatas();
            EngineLog.Info("[LayoutTool] saved");
        }

        if (!dragging)
        {
            painter.Step();
        }

        if (!painter.Painting)
        {
            DragItems(input, camera.ScreenRay(EngineInput.PointerPosition));
        }
    }

    private void DragItems(InputManager input, WorldRay ray)
    {
        if (EngineInput.GetPointerButtonDown(0))
        {
            pressedItem = ScenePicking.Raycast(ray, InputManager.PickDistance, 1 << LayoutLayers.Clickable, out var hit)
                ? hit.SceneObject.GetComponent<ClickableBehaviour>()
                : null;
            pressTime = 0f;
            pressedItem?.OnClick();
        }
        else if (EngineInput.GetPointerButton(0) && pressedItem != null)
        {
            pressTime += EngineTime.DeltaTime;
            var ground = GroundPoint(ray);
            if (!dragging && pressTime >= InputManager.BEGIN_DRAG_TIME && pressedItem.IsCanDrag() && ground is { } start)
            {
                input.ForceDragObj(pressedItem, start);
                dragging = true;
            }
            else if (dragging && ground is { } at)
            {
                pressedItem.OnDragUpdate(at);
                InputManager.DragUpdateCallBack?.Invoke(pressedItem);
            }
        }
        else if (EngineInput.GetPointerButtonUp(0) && dragging)
        {
            pressedItem?.OnDragEnd();
            input.EndDrag();
            dragging = false;
            pressedItem = null;
        }
    }

    private static Vector2? GroundPoint(WorldRay ray) =>
        ScenePicking.Raycast(ray, InputManager.PickDistance, LayoutLayers.GroundMask, out var hit) ? new Vector2(hit.Point.X, hit.Point.Z) : null;
}
