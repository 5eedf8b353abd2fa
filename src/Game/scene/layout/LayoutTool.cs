using System.Numerics;
using Engine;
using Quenzar.SceneKit;

namespace LuaHost;

/// <summary>
/// Opens the layout tool in the running player: a scene places this component (type "LuaHost.LayoutTool").
/// It builds the tool camera, the ground, the grid views and the placed items from the data files, and drives
/// the tool's input: a press on an item clicks it, holding it for <see cref="InputManager.BEGIN_DRAG_TIME"/>
/// seconds drags it over the ground, a release ends the drag; S saves the scene and the catalogue.
/// </summary>
public class LayoutTool : Component
{
    public int GridWidth = 20;
    public int GridHeight = 20;

    private IClickable? pressedItem;
    private float pressTime;
    private bool dragging;
    private Camera? camera;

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
            SceneMgr.Instance.Resize(GridWidth, GridHeight);
        }

        BuildView();
        foreach (var placed in SceneMgr.Instance.GetAllPlacingItemInfo())
        {
            SceneItemFactory.Instance.CreateItem(placed.UID)?.SetPos(placed.Pos);
        }

        InputManager.OnUpdate = Step;
    }

    protected override void OnDestroyed()
    {
        if (InputManager.OnUpdate == Step)
        {
            InputManager.OnUpdate = null;
        }
    }

    private void BuildView()
    {
        var (w, h) = (SceneMgr.Instance.GridWidth, SceneMgr.Instance.GridHeight);
        var focus = SceneTree.NewChild("Focus", Transform);
        focus.Transform.LocalPosition = new Vector3(w / 2f, 0f, h / 2f);
        var cameraObject = SceneTree.NewChild("ToolCamera", Transform);
        cameraObject.Tag = Camera.MainCameraTag;
        camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = Math.Max(w, h) * 0.6f;
        var orbit = cameraObject.AddComponent<CameraManager>();
        (orbit.Target, orbit.Distance, orbit.RotateX) = (focus.Transform, 50f, 60f);
        SceneTree.NewChild("Input", Transform).AddComponent<InputManager>();

        var ground = SceneTree.NewChild("Ground", Transform);
        ground.Layer = LayoutLayers.Ground;
        var box = ground.AddComponent<BoxVolume>();
        (box.Center, box.Size) = (new Vector3(w / 2f, -0.05f, h / 2f), new Vector3(w, 0.1f, h));
        var plane = SceneTree.NewChild("Plane", Transform).AddComponent<GridPlane>();
        (plane.NumWidth, plane.NumHeight) = (w, h);
        SceneTree.NewChild("Lines", Transform).AddComponent<GridLinePlane>().NumWidth = Math.Max(w, h);
    }

    private void Step()
    {
        if (camera == null || InputManager.Inst is not { } input)
        {
            return;
        }

        if (EngineInput.GetKeyDown(Key.S))
        {
            SceneMgr.Instance.SaveAllData();
            ItemMgr.Instance.SaveItemDatas();
        }

        var ray = camera.ScreenRay(EngineInput.PointerPosition);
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
