using System.Numerics;
using Engine;
using Quenzar.SceneKit;

namespace LuaHost;

/// <summary>
/// Opens the layout tool in the running player: a scene places this component (type "LuaHost.LayoutTool"; the
/// player's --layout-tool opens the scene "Scenes/LayoutTool" that does). It builds the tool camera (looking
/// straight down, so cells are square), the ground, the grid views and the placed items from the data files
/// (without a catalogue file, the sample catalogue), caps the frame rate at the display's, shows a one-line key
/// help, and drives the tool's input: items are placed by <see cref="ItemPlacer"/> and dragged by
/// <see cref="ItemDragger"/>, the right button pans, the wheel zooms, the regions are painted as
/// <see cref="RegionPainter"/> says; S saves the scene and the catalogue.
/// </summary>
public class LayoutTool : Component
{
    public const int DefaultSide = 20;

    /// <summary>The frame rate when the display does not report its own.</summary>
    public const int FallbackFrameRate = 60;

    /// <summary>Grid lines are this many pixels wide at any zoom.</summary>
    public const float LinePixels = 1.5f;

    public int GridWidth = DefaultSide;
    public int GridHeight = DefaultSide;

    private Camera? camera;
    private ToolView? view;
    private GridLinePlane? lines;
    private RegionPainter? painter;
    private ItemPlacer? placer;
    private ItemDragger? dragger;

    // A data file that is there but could not be read is not written over: S would lose what it holds.
    private bool sceneUnread;
    private bool catalogueUnread;

    /// <summary>The key help shown along the top of the window.</summary>
    public string HelpLine =>
        $"A: place {placer?.ItemName} (I: next) | hold left: drag | S: save | P: paint (1-5, R, N, Shift) | right: pan | wheel: zoom";

    protected override void OnCreate()
    {
        EngineTime.TargetFrameRate = ScreenInfo.RefreshRate > 0 ? ScreenInfo.RefreshRate : FallbackFrameRate;
        LayoutAssets.UseBuiltIn();
        SerializeUtil.Init();
        GridFactory.Instance.Init();
        GridLinePlane.Init();
        catalogueUnread = !LoadCatalogue();
        sceneUnread = !SceneMgr.Instance.LoadAllData();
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
            + $"{placed.Count} placed items, {ItemMgr.Instance.Items.Count} catalogue items, at most {EngineTime.TargetFrameRate} frames a second; "
            + "A places an item (I chooses it), holding the left button on an item drags it, S saves, P paints regions "
            + "(1-5 brush, R next region, N new region, Shift erases), the right button pans, the wheel zooms");
    }

    protected override void OnDestroyed()
    {
        if (InputManager.OnUpdate == Step)
        {
            InputManager.OnUpdate = null;
        }
    }

    // The text shrinks with a narrow window so that the line fits (a glyph is about 0.45 of the size wide).
    protected override void OnGui()
    {
        var text = HelpLine;
        var size = Math.Clamp((int)((ScreenInfo.Width - 16) / (text.Length * 0.45f)), 9, 14);
        ImmediateGui.Label(new Rect(8, 6, ScreenInfo.Width - 16, size + 6), text, new GuiStyle(size));
    }

    // A first start has neither file: the tool opens the sample catalogue and a new scene, and says so once.
    // False when a catalogue file is there but could not be read.
    private static bool LoadCatalogue()
    {
        if (ItemMgr.Instance.LoadItemDatas())
        {
            return true;
        }

        if (File.Exists(SerializeUtil.ItemFilePath))
        {
            return false;
        }

        SampleCatalogue.FillInto(ItemMgr.Instance);
        var scene = File.Exists(SerializeUtil.SceneFilePath) ? string.Empty : " and no scene file yet (a new grid is opened)";
        EngineLog.Info($"[LayoutTool] no catalogue file yet{scene}: the sample catalogue is used; S writes both files under {Path.GetDirectoryName(SerializeUtil.ItemFilePath)}");
        return true;
    }

    private void Save()
    {
        if (sceneUnread)
        {
            EngineLog.Error($"[LayoutTool] {SerializeUtil.SceneFilePath} could not be read when the tool opened, so it is not written over; fix or move it and open the tool again");
        }
        else
        {
            SceneMgr.Instance.SaveAllData();
        }

        if (catalogueUnread)
        {
            EngineLog.Error($"[LayoutTool] {SerializeUtil.ItemFilePath} could not be read when the tool opened, so it is not written over; fix or move it and open the tool again");
        }
        else
        {
            ItemMgr.Instance.SaveItemDatas();
        }

        EngineLog.Info("[LayoutTool] saved");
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
        (orbit.Target, orbit.Distance, orbit.RotateX) = (focus.Transform, 50f, 90f);
        view = new ToolView(camera, focus.Transform, w, h);
        var input = SceneTree.NewChild("Input", Transform).AddComponent<InputManager>();

        var ground = SceneTree.NewChild("Ground", Transform);
        ground.Layer = LayoutLayers.Ground;
        var box = ground.AddComponent<BoxVolume>();
        (box.Center, box.Size) = (new Vector3(w / 2f, -0.05f, h / 2f), new Vector3(w, 0.1f, h));
        var plane = SceneTree.NewChild("Plane", Transform).AddComponent<GridPlane>();
        (plane.NumWidth, plane.NumHeight) = (w, h);

        // The lines reach a side's length and one more from the focus, which stays over the grid: every line of the grid.
        lines = SceneTree.NewChild("Lines", Transform).AddComponent<GridLinePlane>();
        lines.NumWidth = Math.Max(w, h) + 1;
        painter = new RegionPainter(Transform, w, h);
        placer = new ItemPlacer(painter);
        dragger = new ItemDragger(input);
    }

    private void Step()
    {
        if (camera == null || view == null || lines == null || painter == null || placer == null || dragger == null)
        {
            return;
        }

        view.Step();
        lines.LineWidth = view.WorldPerPixel * LinePixels;
        if (EngineInput.GetKeyDown(Key.S))
        {
            Save();
        }

        if (!dragger.Dragging)
        {
            painter.Step();
            placer.Step(GroundPicking.Cell(camera, InputManager.PickDistance));
        }

        if (!painter.Painting)
        {
            dragger.Step(camera.ScreenRay(EngineInput.PointerPosition));
        }
    }
}
