/*
 * Exercises the layout editing tools in a running test scene: brushes, placed items, dragging, the
 * input hub and the orbit camera. The constructor builds a camera that looks straight down on a
 * wide ground box, so PointAt selects a ground cell just by moving the camera, and
 * PointOffTheGround makes the pointer miss. Both run a frame before the test reads a picking.
 * PlacedItem registers a catalogue entry, places it in the shared records and lets the factory
 * build its scene object. Ground points are Vector2 values whose Y is world Z, and a cell is one
 * unit wide.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using LuaHost;
using Xunit;

namespace Game.Tests.Scene;

[Collection("Engine")]
public sealed class LayoutEditingTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom before the constructor body, so the scene is
    /// started before the helpers below and the constructor's own scene objects are created.
    /// </summary>
    private readonly GameTestBed bed = GameTestBed.With().Scene().Start();
    private readonly LayoutTemplates templates = new();
    private readonly LayoutRecords records = new();
    private readonly Camera camera;

    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so the rig is rebuilt
    /// and the pointer starts over cell (5, 5) in all of them.
    /// </summary>
    public LayoutEditingTests()
    {
        var cameraObject = new SceneObject("ToolCamera") { Tag = Camera.MainCameraTag };
        // A pitch of 90 degrees turns the view straight down, so the middle of the screen shows
        // the ground point that shares the camera's X and Z.
        cameraObject.Transform.EulerAngles = new Vector3(90, 0, 0);
        camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        var ground = new SceneObject("Ground") { Layer = LayoutLayers.Ground };
        // Centred at y = -0.05 and 0.1 high, the box has its upper face at y = 0. It reaches 500
        // units from the origin along X and Z, far beyond the cells used here.
        var box = ground.AddComponent<BoxVolume>();
        (box.Center, box.Size) = (new Vector3(0, -0.05f, 0), new Vector3(1000, 0.1f, 1000));
        PointAt(new Vector2(5.5f, 5.5f));
    }

    public void Dispose()
    {
        // Teardown reverses the order of the fields, so the scene goes last, after the helpers
        // that were created on top of it.
        records.Dispose();
        templates.Dispose();
        bed.Dispose();
    }

    /// <summary>Puts the pointer over a ground point: the camera looks straight down on it.</summary>
    private void PointAt(Vector2 ground)
    {
        camera.Transform.Position = new Vector3(ground.X, 20, ground.Y);
        // The pointer stays at mid-screen while the camera moves, so the picking ray drops from
        // (x, 20, z) to (x, 0, z) whatever the screen size is.
        bed.Scene.Input.PointerPosition = new Vector2(ScreenInfo.Width / 2f, ScreenInfo.Height / 2f);
        bed.Scene.Step();
    }

    private void PointOffTheGround()
    {
        // From y = -20 the view starts below the ground box and looks further down, so the picking
        // ray cannot meet it.
        camera.Transform.Position = new Vector3(0, -20, 0);
        bed.Scene.Step();
    }

    /// <summary>
    /// The grid's object keeps its default place at the origin, so grid cells and ground cells have
    /// the same coordinates and a picked cell can be compared directly with the pointer position.
    /// </summary>
    private static GridRenderer Footprint(int width, int height)
    {
        var grid = new SceneObject("Target").AddComponent<GridRenderer>();
        grid.ReSize(width, height);
        return grid;
    }

    /// <summary>
    /// The block starts at cell - (size - 1) / 2 in whole numbers: size 3 at cell 5 starts at 4,
    /// size 2 at cell 5 starts at 5, and size 4 at cell 2 starts at 1. It is then clipped to the
    /// grid, so size 3 at cell 0 covers -1 to 1 and keeps 0 and 1, while at cell 9 it keeps 8 and
    /// 9.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 5.5f, 5.5f, 4, 4, 3, 3)]
    [InlineData(2, 2, 5.5f, 5.5f, 5, 5, 2, 2)]
    [InlineData(3, 3, 0.5f, 0.5f, 0, 0, 2, 2)]
    [InlineData(3, 3, 9.5f, 9.5f, 8, 8, 2, 2)]
    [InlineData(1, 4, 2.5f, 2.5f, 2, 1, 1, 4)]
    public void ABrushPicksTheBlockAroundThePointersCellInsideItsGrid(int sizeX, int sizeZ, float atX, float atZ, int startX, int startZ, int countX, int countZ)
    {
        var brush = new Brush { TargetGridRenderer = Footprint(10, 10), Size = new Vector2(sizeX, sizeZ) };
        PointAt(new Vector2(atX, atZ));

        var picked = brush.PickingValidGrid(true);

        // The comparison is ordered: X is the outer loop and Z the inner one, so cells are
        // expected column by column.
        var expected = Enumerable.Range(0, countX).SelectMany(i => Enumerable.Range(0, countZ).Select(j => new Vector2(startX + i, startZ + j)));
        Assert.Equal(expected, picked!);
    }

    [Fact]
    public void ABrushKeepsItsLastPickingUnlessAskedForANewOne()
    {
        var brush = new Brush { TargetGridRenderer = Footprint(10, 10) };
        // The copy keeps the first result comparable even if the brush reuses its list for later
        // pickings.
        var first = brush.PickingValidGrid(true)!.ToArray();
        PointAt(new Vector2(1.5f, 1.5f));
        // With false the brush returns the stored cells although the pointer has moved to cell (1,
        // 1); with true it picks again, and the default size yields that one cell.
        Assert.Equal(first, brush.PickingValidGrid(false)!);
        Assert.Equal([new Vector2(1, 1)], brush.PickingValidGrid(true)!);
    }

    [Fact]
    public void ABrushWithoutGridCameraOrGroundPicksNothing()
    {
        // The pointer is over the ground here, so the missing target grid alone accounts for the
        // null.
        Assert.Null(new Brush().PickingValidGrid(true));
        // Size components below 1 are raised to 1, so (0, -3) becomes (1, 1) and a block has at
        // least one cell.
        var brush = new Brush { TargetGridRenderer = Footprint(10, 10), Size = new Vector2(0, -3) };
        Assert.Equal(Vector2.One, brush.Size);
        PointOffTheGround();
        Assert.Equal(Brush.INVALID_POINT, brush.PickingVirtualGrid);
        Assert.Null(brush.PickingValidGrid(true));
    }

    /// <summary>
    /// A 3 by 2 region brush shows 6 tiles. With the pointer in cell (5, 0) the block starts at (4,
    /// 0) and would span X 4 to 6, but the 6 by 6 scene ends at cell 5, so four cells are picked.
    /// The renderer stands at the block start.
    /// </summary>
    [Fact]
    public void ARegionBrushShowsItsShapeAtTheBlockStartWithinTheScene()
    {
        var brush = new RegionBrush { SceneSize = new Vector2(6, 6), Size = new Vector2(3, 2), Color = GridColor.Red };
        Assert.Equal(6, brush.Renderer.Tiles.Count);
        Assert.All(brush.Renderer.Tiles.Values, t => Assert.Equal("RedTop", t.GetComponent<MeshDrawer>()!.Material!.Name));

        PointAt(new Vector2(5.2f, 0.7f));
        var picked = brush.PickingValidGrid(true);

        Assert.Equal([new Vector2(4, 0), new Vector2(4, 1), new Vector2(5, 0), new Vector2(5, 1)], picked!);
        Assert.Equal(new Vector3(4, 0, 0), brush.Renderer.Transform.Position);
        brush.IsShowBursh = false;
        Assert.False(brush.Renderer.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// CreateItem looks the placement up by its UID and gives null for an unknown one, so the
    /// record has to be placed first. It does not move the object to the recorded position either,
    /// hence the separate SetPos, which maps (x, y) to world (x, 0, y).
    /// </summary>
    private SceneItem PlacedItem(int xSize = 2, int zSize = 3, Vector2 pos = default)
    {
        LayoutRecords.Item(1, xSize, zSize);
        var placed = records.Place(1, pos);
        var item = SceneItemFactory.Instance.CreateItem(placed.UID)!;
        item.SetPos(pos);
        return item;
    }

    [Fact]
    public void APlacedItemShowsItsFootprintOnATopGridAndIsClickable()
    {
        var item = PlacedItem();
        var placed = item.GetPlaceInfo()!;
        Assert.Equal(placed.UID.ToString(System.Globalization.CultureInfo.InvariantCulture), item.SceneObject.Name);
        Assert.Same(SceneItemFactory.Instance.ParentTransform, item.Transform.Parent);
        Assert.Equal("SceneItemParent", item.Transform.Parent!.SceneObject.Name);
        Assert.Equal((2, 3), (item.FootprintGrid!.NumWidth, item.FootprintGrid.NumHeight));
        Assert.Equal(GridType.Top, item.FootprintGrid.TheGridType);
        Assert.False(item.FootprintGrid.SceneObject.ActiveSelf);
        Assert.Equal(LayoutLayers.Clickable, item.SceneObject.Layer);
        Assert.Same(item.GetClickable(), item.SceneObject.GetComponent<ClickableBehaviour>());
        Assert.Same(item, item.GetClickable()!.GetOtherParam());

        // The footprint grid starts hidden; a click shows it and cancelling the click hides it
        // again, both through callbacks the item has hooked into its clickable.
        item.GetClickable()!.OnClick();
        Assert.True(item.FootprintGrid.SceneObject.ActiveSelf);
        item.GetClickable()!.OnCancleClick();
        Assert.False(item.FootprintGrid.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AMissingPlacementMakesNoItemAndAReusedItemStandsWhereItWas()
    {
        Assert.Null(SceneItemFactory.Instance.CreateItem(77));
        var first = PlacedItem(pos: new Vector2(3, 4));
        Assert.Equal(new Vector3(3, 0, 4), first.Transform.LocalPosition);
        SceneItemFactory.Instance.ReturnItem(first);
        Assert.False(first.SceneObject.ActiveSelf);

        // The returned object is handed out again with its old position: the new record says (0,
        // 0), yet it still stands at (3, 0, 4). The next request finds nothing to reuse and gets a
        // new object at the origin.
        var again = SceneItemFactory.Instance.CreateItem(records.Place(1, Vector2.Zero).UID)!;
        Assert.Same(first, again);
        Assert.Equal(new Vector3(3, 0, 4), again.Transform.LocalPosition);
        var fresh = SceneItemFactory.Instance.CreateItem(records.Place(1, Vector2.Zero).UID)!;
        Assert.Equal(Vector3.Zero, fresh.Transform.LocalPosition);
    }

    /// <summary>
    /// The 2 by 3 footprint swaps its sides on odd turns, and the model parent is shifted to bring
    /// the turned model back over cells from (0, 0) upwards. After 90 degrees the model spans X 0
    /// to 3 and Z -2 to 0, so it moves 2 along Z; after 180 it moves (2, 3); after 270 it moves 3
    /// along X. The fourth turn wraps 360 to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 90, 3, 2, 0, 0, 2)]
    [InlineData(2, 180, 2, 3, 2, 0, 3)]
    [InlineData(3, 270, 3, 2, 3, 0, 0)]
    [InlineData(4, 0, 2, 3, 0, 0, 0)]
    public void TurningAnItemClockwiseTurnsItsFootprintAndModel(int turns, int rotate, int width, int height, float x, float y, float z)
    {
        var item = PlacedItem();
        for (var i = 0; i < turns; i++)
        {
            Assert.True(item.RotateClockWise());
        }

        Assert.Equal(rotate, item.GetPlaceInfo()!.Rotate);
        Assert.Equal((width, height), (item.FootprintGrid!.NumWidth, item.FootprintGrid.NumHeight));
        Assert.Equal(new Vector3(x, y, z), item.ModelParent!.LocalPosition);
        Assert.Equal(new Vector3(0, rotate, 0), item.ModelParent.LocalEulerAngles);
    }

    [Fact]
    public void AnItemShownForEditingHasNoPlacementToTurn()
    {
        var copy = SceneObject.Clone(LayoutAssets.Item());
        copy.SetActive(true);
        var editing = copy.AddComponent<SceneItem>();
        // Only catalogue data is set, with no placement behind it, so turning returns false and
        // the footprint stays 2 by 2. No model path is given, so there is no model either.
        editing.SetInfo(new ItemInfo { Uid = 5, XSize = 2, ZSize = 2, Desc = "Desk" });

        Assert.False(editing.RotateClockWise());
        Assert.Equal((2, 2), (editing.FootprintGrid!.NumWidth, editing.FootprintGrid.NumHeight));
        Assert.Null(editing.GetModel());
    }

    [Fact]
    public void DraggingOntoCellsOutsideTheAllowedRegionsColoursThemRedAndSnapsBack()
    {
        var hall = records.Region("Hall", new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 0));
        var item = PlacedItem(xSize: 2, zSize: 1);
        var placed = item.GetPlaceInfo()!;
        // The placement may stand only on cells of the regions whose UIDs are listed here, in this
        // case the hall's cells 0 to 2 on row 0.
        placed.TestRegionArr.Add(hall.UID);
        var clicker = item.GetClickable()!;

        clicker.OnDragStart(new Vector2(0.5f, 0.5f));
        Assert.True(clicker.IsDraging());
        // The item is 2 cells wide, so at X = 2 it covers cells 2 and 3. Cell 2 belongs to the
        // hall and turns green, cell 3 does not and turns red. The colours are read in the item's
        // own cells, 0 and 1.
        clicker.OnDragUpdate(new Vector2(2.5f, 0.5f));
        Assert.Equal(new Vector3(2, 0, 0), item.Transform.LocalPosition);
        Assert.Equal((GridColor.Green, GridColor.Red), (item.FootprintGrid!.GetColorAtPos(0, 0), item.FootprintGrid.GetColorAtPos(1, 0)));
        Assert.False(item.IsDragValidNow);
        // One red cell makes the whole drop invalid: the object returns to its start, the record
        // keeps its position and the footprint is hidden.
        clicker.OnDragEnd();

        Assert.False(clicker.IsDraging());
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
        Assert.Equal(Vector2.Zero, placed.Pos);
        Assert.False(item.FootprintGrid.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AValidDragMovesThePlacedItem()
    {
        var hall = records.Region("Hall", new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 0));
        var item = PlacedItem(xSize: 2, zSize: 1);
        item.GetPlaceInfo()!.TestRegionArr.Add(hall.UID);
        var clicker = item.GetClickable()!;

        clicker.OnDragStart(new Vector2(0.5f, 0.5f));
        // At X = 1 the item covers cells 1 and 2, both in the hall, so ending the drag writes the
        // new position to the record as well as to the object.
        clicker.OnDragUpdate(new Vector2(1.5f, 0.5f));
        clicker.OnDragEnd();

        Assert.Equal(new Vector2(1, 0), item.GetPlaceInfo()!.Pos);
        Assert.Equal(new Vector3(1, 0, 0), item.Transform.LocalPosition);
    }

    /// <summary>
    /// A 2 by 2 brush at cell (1, 1) covers cells 1 to 2 on both axes. The preview paints them red
    /// and remembers what was there, so the blue cell set beforehand tells a true restore from a
    /// plain reset to green.
    /// </summary>
    [Fact]
    public void TheBrushPreviewGivesBackTheColoursItCoveredUnlessApplied()
    {
        var item = PlacedItem(xSize: 4, zSize: 4);
        item.SetBrushSize(new Vector2(2, 2));
        var grid = item.FootprintGrid!;
        grid.SetGridColor(1, 1, GridColor.Blue);
        PointAt(new Vector2(1.5f, 1.5f));

        item.UpdateBrush(true);
        Assert.Equal(GridColor.Red, grid.GetColorAtPos(1, 1));
        Assert.Equal(GridColor.Red, grid.GetColorAtPos(2, 2));
        Assert.Equal(GridColor.Green, grid.GetColorAtPos(0, 0));

        item.UpdateBrush(false);
        Assert.Equal(GridColor.Blue, grid.GetColorAtPos(1, 1));
        Assert.Equal(GridColor.Green, grid.GetColorAtPos(2, 2));

        item.UpdateBrush(true);
        // Applying makes the red permanent: the following UpdateBrush(false) no longer has old
        // colours to put back.
        item.ApplyBrush();
        item.UpdateBrush(false);
        Assert.Equal(GridColor.Red, grid.GetColorAtPos(1, 1));

        // One colour for two cells does not match up, and cell (0, 0) keeps its green.
        item.SetRegionColor([GridColor.White], [new Vector2(0, 0), new Vector2(0, 1)]);
        Assert.Equal(GridColor.Green, grid.GetColorAtPos(0, 0));
    }

    [Fact]
    public void EntranceCellsAreAddedAndRemovedUnderThePointerInGroundCells()
    {
        var item = PlacedItem(pos: new Vector2(3, 3));
        var info = item.GetPlaceInfo()!.DynamicItemInfo;
        // The item stands at (3, 3), so cell (4, 6) would be (1, 3) in its own cells. The list
        // must hold (4, 6), the ground cell.
        PointAt(new Vector2(4.5f, 6.5f));

        item.AddEnterGrid();
        // Adding the same cell twice leaves one entry in the list and one grid on display.
        item.AddEnterGrid();
        Assert.Equal([new Vector2(4, 6)], info.EnterList);
        Assert.Single(item.EntranceGrid!.Grids);

        item.RemoveEnterGrid();
        Assert.Empty(info.EnterList);
        Assert.Empty(item.EntranceGrid.Grids);

        PointOffTheGround();
        item.AddEnterGrid();
        Assert.Empty(info.EnterList);
    }

    [Fact]
    public void TheModelIsLoadedPlacedAndWrappedByTheClickBox()
    {
        var sofa = LayoutAssets.Tile("sofa");
        // The previous loader is kept in a local so that the replacement can pass other paths on
        // to it; calling LayoutAssets.Load inside the lambda would call the lambda itself without
        // end.
        var load = LayoutAssets.Load;
        LayoutAssets.Load = path => path == "BuildingPrefabs/Model/sofa" ? sofa : load(path);
        // The loader is asked for this path without "Assets/Resources/" and ".prefab", which is
        // the form the replacement above compares with.
        var info = LayoutRecords.Item(1, 2, 1, model: "Assets/Resources/BuildingPrefabs/Model/sofa.prefab");
        (info.ModelPos, info.ModelScale) = (new Vector3(1, 0, 0.5f), new Vector3(2, 1, 1));
        var item = SceneItemFactory.Instance.CreateItem(records.Place(1, Vector2.Zero).UID)!;

        var model = item.GetModel()!;
        Assert.Equal("BuildingPrefabs/Model/sofa", model.Name);
        Assert.Same(item.ModelParent, model.Transform.Parent);
        Assert.Equal((new Vector3(1, 0, 0.5f), new Vector3(2, 1, 1)), (model.Transform.LocalPosition, model.Transform.LocalScale));
        var box = item.SceneObject.GetComponent<BoxVolume>()!;
        // The small tolerance absorbs float rounding in the world bounds.
        Assert.True(box.WorldBounds.Max.X >= 2f - 1e-4f, "the box reaches the model's far edge");

        item.RotateClockWise();
        Assert.Same(model, item.GetModel());
        // Turning keeps the loaded model, and just one click box may be enabled afterwards; the
        // filter lets disabled ones remain on the object.
        Assert.Single(item.SceneObject.GetComponents<BoxVolume>(), b => b.Enabled);
    }

    [Fact]
    public void TheInputHubRunsTheOutsideLoopPicksGroundCellsAndForcesDrags()
    {
        var ticks = 0;
        // The callback is static and outlives this scene, so the finally block clears it even when
        // an assertion fails; otherwise later tests would go on counting ticks.
        InputManager.OnUpdate = () => ticks++;
        var hub = new SceneObject("Input").AddComponent<InputManager>();
        try
        {
            Assert.Same(hub, InputManager.Inst);
            bed.Scene.Step(3);
            Assert.Equal(3, ticks);

            PointAt(new Vector2(7.9f, 2.1f));
            Assert.Equal(new Vector2(7, 2), hub.PickingGrid);
            Assert.Null(hub.PickingObject);

            var calls = new List<string>();
            var a = new SceneObject("A").AddComponent<ClickableBehaviour>();
            var b = new SceneObject("B").AddComponent<ClickableBehaviour>();
            a.OnCancleClickCallBack = () => calls.Add("a cancel");
            b.OnClickCallBack = () => calls.Add("b click");
            b.OnDragStartCallBack = at => calls.Add("b drag " + at.X);
            // Forcing b after a first cancels a, then clicks b, then starts its drag at the given
            // point. The null call that follows changes nothing, so b stays the last clicked and
            // dragged object.
            hub.ForceDragObj(a, Vector2.Zero);
            hub.ForceDragObj(b, new Vector2(4, 0));
            hub.ForceDragObj(null, Vector2.Zero);

            Assert.Equal(["a cancel", "b click", "b drag 4"], calls);
            Assert.Same(b, hub.LastClickObj);
            Assert.Same(b, hub.LastDragingObj);
            Assert.True(hub.IsDragingItem && hub.IsPressed && b.IsDraging());
        }
        finally
        {
            InputManager.OnUpdate = null;
        }
    }

    [Fact]
    public void OverEmptySpaceThePickedCellIsTheOrigin()
    {
        var hub = new SceneObject("Input").AddComponent<InputManager>();
        PointOffTheGround();
        // A miss reads as cell (0, 0) here, whereas a brush reports INVALID_POINT.
        Assert.Equal(Vector2.Zero, hub.PickingGrid);
    }

    [Fact]
    public void TheToolCameraOrbitsItsTargetAtItsDistance()
    {
        var target = new SceneObject("Focus");
        target.Transform.Position = new Vector3(3, 0, 3);
        var orbit = new SceneObject("Orbit").AddComponent<CameraManager>();
        (orbit.Target, orbit.Distance) = (target.Transform, 10f);
        Assert.Equal(CameraMode.FocusPoint, orbit.CurMode);
        Assert.Same(orbit, CameraManager.Inst);
        Assert.Same(target.Transform, orbit.GetTarget());
        // The camera is placed when a frame runs. Without rotation it stands behind the target
        // along Z: 3 - 10 = -7.
        bed.Scene.Step();
        Assert.Equal(new Vector3(3, 0, -7), orbit.Transform.Position);

        (orbit.RotateX, orbit.RotateY) = (90f, 0f);
        // A RotateX of 90 lifts the camera to 10 units straight above the target. The dot product
        // of 1 shows that it still faces the target, and three decimals allow for rounding in the
        // trigonometry.
        bed.Scene.Step();
        var position = orbit.Transform.Position;
        Assert.Equal(10f, Vector3.Distance(position, target.Transform.Position), 3);
        Assert.Equal(10f, position.Y, 3);
        var towards = Vector3.Normalize(target.Transform.Position - position);
        Assert.Equal(1f, Vector3.Dot(towards, orbit.Transform.Forward()), 3);
    }

    [Fact]
    public void AClickableReportsDragsAndPermission()
    {
        var clicker = new SceneObject("Click").AddComponent<ClickableBehaviour>();
        Assert.True(clicker.IsCanDrag());
        clicker.SetIsCanDrag(false);
        Assert.False(clicker.IsCanDrag());
        Assert.Null(clicker.GetOtherParam());
        clicker.OnClick();
        // The drag permission is only a flag for callers to consult: OnDragStart begins a drag
        // even though it was set to false above. No callbacks are assigned, so these calls also
        // show that they are optional.
        clicker.OnDragStart(Vector2.One);
        clicker.OnDragUpdate(Vector2.One);
        Assert.True(clicker.IsDraging());
        clicker.OnDragEnd();
        Assert.False(clicker.IsDraging());
    }
}
