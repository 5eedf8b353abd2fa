/*
 * Drives a grid layout tool as a user would: every test places a LayoutTool in a running scene,
 * feeds it pointer, button, key or wheel input where needed, and reads the outcome from the
 * managers, the camera, the log or the saved files. Tests that need a known bench and region call
 * WriteDataFiles before placing the tool, because the files are read as it opens; the rest start
 * without files and get the sample catalogue. PointAt only moves the pointer, so a frame must be
 * stepped before the tool sees it, while Tap and Drag do their own stepping. Data folder, window
 * size, refresh rate and input hook are static state shared with the engine.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using LuaHost;
using Xunit;

namespace Game.Tests.Scene;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which the static engine
/// state used here depends on. xUnit also builds a new instance for each test case, so every row of
/// a theory gets its own bed and folders.
/// </summary>
[Collection("Engine")]
public sealed class LayoutToolTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom before the constructor body, so the scene is
    /// already started when the folders, templates and records are made. Dispose goes the other way
    /// and ends with the bed.
    /// </summary>
    private readonly GameTestBed bed = GameTestBed.With().Scene().Start();
    private readonly TempAppFolders folders = new();
    private readonly LayoutTemplates templates = new();
    private readonly LayoutRecords records = new();

    /// <summary>
    /// Points the data files at this test's own temporary folder. The directory has to be created
    /// here because File.WriteAllText does not create missing folders and would throw in
    /// WriteDataFiles.
    /// </summary>
    public LayoutToolTests()
    {
        SerializeUtil.DataRoot = folders.Persistent;
        Directory.CreateDirectory(Path.GetDirectoryName(SerializeUtil.SceneFilePath)!);
    }

    public void Dispose()
    {
        // The hook is static and would outlive the scene: a handler left by one test's tool would
        // still be set when the next test starts.
        InputManager.OnUpdate = null;
        records.Dispose();
        templates.Dispose();
        folders.Dispose();
        bed.Dispose();
    }

    /// <summary>
    /// Read afresh on each use, so the conversions in the tests follow the zoom and pan the camera
    /// has at that moment.
    /// </summary>
    private static Camera ToolCamera => Camera.Main!;

    /// <summary>
    /// Converts a ground point to screen coordinates with the camera as it stands now. If the view
    /// moves afterwards the pointer keeps its screen position and lies over different ground, so
    /// call this after the view has settled.
    /// </summary>
    private void PointAt(Vector3 world)
    {
        var screen = ToolCamera.WorldToScreen(world);
        bed.Scene.Input.PointerPosition = new Vector2(screen.X, screen.Y);
    }

    /// <summary>A bench (2 x 1) placed at (3, 3) in a grid of that size, allowed on region 2: cells 3..6 of row 3.</summary>
    private static void WriteDataFiles(string size = "[\"GridWidth\"] = 10,[\"GridHeight\"] = 8,")
    {
        // The item's id is 1 and the placed copy's id is 2; tests look up the catalogue with the
        // first and the placement with the second. The size argument goes in as raw text, which
        // lets a test write a grid size the tool must refuse.
        File.WriteAllText(SerializeUtil.ItemFilePath, "ItemConfigData={\n[1] = {[\"Uid\"]=1, [\"XSize\"]=2, [\"ZSize\"]=1, [\"Desc\"]=\"Bench\", [\"Model\"]=\"bench\", },\n}");
        File.WriteAllText(
            SerializeUtil.SceneFilePath,
            "SceneInfoData={\n" + size
            + "[\"PlaceDic\"] = {[2] = {[\"UID\"] = 2,[\"ItemUID\"] = 1,[\"TestRegionArr\"] = {2,},[\"Pos\"] = {3,3},},\n},"
            + "[\"RegionDic\"] = {[2] = {[\"UID\"] = 2,[\"SolidSet\"] = {{3,3},{4,3},{5,3},{6,3},},},\n},}");
    }

    /// <summary>
    /// Placed items hang under the factory's parent, named by their placement id, here 2. The
    /// lookup is repeated on each call and fails at once if the item was not built.
    /// </summary>
    private SceneItem Bench() => SceneItemFactory.Instance.ParentTransform.FindChild("2")!.SceneObject.GetComponent<SceneItem>()!;

    /// <summary>Presses on the point, holds past the drag time and lets go over the other point.</summary>
    private void Drag(Vector3 from, Vector3 to)
    {
        PointAt(from);
        bed.Scene.Input.PressButton();
        bed.Scene.Step();
        // The pointer stays still for 1.1 seconds so that the press counts as a hold; only then
        // does it move, and the item follows by the same distance.
        bed.Scene.Run(1.1f);
        PointAt(to);
        bed.Scene.Step(2);
        bed.Scene.Input.ReleaseButton();
        bed.Scene.Step();
    }

    /// <summary>
    /// Walks one press, hold, move and release by hand rather than through Drag, so that it can
    /// look at the item in between: the footprint shows from the press on and is hidden after the
    /// release.
    /// </summary>
    [Fact]
    public void OpeningTheToolBuildsItsViewsFromTheDataFilesAndAHeldItemDragsOverTheGround()
    {
        WriteDataFiles();

        ScenePiece.Placed<LayoutTool>("Tool");
        bed.Scene.Step(2);

        Assert.Equal((10, 8), (SceneMgr.Instance.GridWidth, SceneMgr.Instance.GridHeight));
        // The file holds only the short name "bench"; loading turns it into the full prefab path.
        Assert.Equal("Assets/Resources/BuildingPrefabs/Model/bench.prefab", ItemMgr.Instance.GetItemInfo(1)!.Model);
        var item = Bench();
        Assert.Equal(new Vector3(3, 0, 3), item.Transform.LocalPosition);
        Assert.NotNull(ToolCamera.SceneObject.GetComponent<CameraManager>());

        PointAt(new Vector3(3.3f, 0f, 3.3f));
        bed.Scene.Input.PressButton();
        bed.Scene.Step();
        Assert.True(item.FootprintGrid!.SceneObject.ActiveSelf, "a press clicks the item");
        bed.Scene.Run(1.1f);
        // The item keeps its offset from the pointer: it starts at 3 and the pointer moves 5.3 -
        // 3.3 = 2 across, so it ends at 5 and not at 5.3. The depth does not change.
        PointAt(new Vector3(5.3f, 0f, 3.3f));
        bed.Scene.Step(2);
        Assert.Equal(5f, item.Transform.LocalPosition.X, 1);
        bed.Scene.Input.ReleaseButton();
        bed.Scene.Step();

        var pos = SceneMgr.Instance.GetPlacingItemInfo(2)!.Pos;
        Assert.Equal(5f, pos.X, 1);
        Assert.Equal(3f, pos.Y, 1);
        Assert.False(item.FootprintGrid.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// With neither file present the tool takes the grid size set on the component, 6 x 4, and the
    /// sample items. Missing files count as a normal first start, so the log gets an information
    /// line and no error. S then creates both files, and destroying the tool must release the
    /// static input hook.
    /// </summary>
    [Fact]
    public void AFirstStartOpensAnEmptyGridWithTheSampleCatalogueSaysSoWithoutAnErrorAndSSavesBothFiles()
    {
        using var log = new LogCapture();
        var tool = ScenePiece.Placed<LayoutTool>("Tool", t => (t.GridWidth, t.GridHeight) = (6, 4));
        bed.Scene.Step();
        Assert.Equal((6, 4), (SceneMgr.Instance.GridWidth, SceneMgr.Instance.GridHeight));
        Assert.Empty(log.Errors);
        Assert.Contains(log.Infos, l => l.Contains("[LayoutTool] no catalogue file yet and no scene file yet", StringComparison.Ordinal));
        Assert.Equal(SampleCatalogue.Items.Select(i => i.Desc), ItemMgr.Instance.Items.Values.OrderBy(i => i.Uid).Select(i => i.Desc));

        bed.Scene.Input.PressKey(Key.S);
        bed.Scene.Step();
        Assert.StartsWith("SceneInfoData={\n[\"GridWidth\"] = 6,", File.ReadAllText(SerializeUtil.SceneFilePath));
        Assert.Contains("[1] = {[\"Uid\"]=1, [\"XSize\"]=1, [\"ZSize\"]=1, [\"Desc\"]=\"Table\", [\"Model\"]=\"SampleTable\", ", File.ReadAllText(SerializeUtil.ItemFilePath));

        SceneObject.Destroy(tool.SceneObject);
        bed.Scene.Step();
        Assert.Null(InputManager.OnUpdate);
    }

    /// <summary>
    /// One file is damaged and the other is missing, in both combinations. Saving must write the
    /// missing one and leave the damaged one byte for byte as it was, so that a user can still
    /// repair it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUnreadableDataFileIsNeitherReplacedByTheSamplesNorWrittenOverBySaving(bool catalogue)
    {
        WriteDataFiles();
        var (broken, kept) = catalogue ? (SerializeUtil.ItemFilePath, SerializeUtil.SceneFilePath) : (SerializeUtil.SceneFilePath, SerializeUtil.ItemFilePath);
        const string Unreadable = "Data={[1] = ";
        File.WriteAllText(broken, Unreadable);
        File.Delete(kept);
        using var log = new LogCapture();
        ScenePiece.Placed<LayoutTool>("Tool");
        bed.Scene.Step();
        // Counted before S is pressed, because the refused save logs a further error.
        Assert.Single(log.Errors);
        if (catalogue)
        {
            // An unreadable catalogue leaves the list empty; the samples stand in only for a file
            // that does not exist.
            Assert.Empty(ItemMgr.Instance.Items);
        }

        Tap(Key.S);

        Assert.Equal(Unreadable, File.ReadAllText(broken));
        Assert.True(File.Exists(kept), "the file that read is saved");
        Assert.Contains(log.Errors, e => e.Contains(broken + " could not be read when the tool opened, so it is not written over", StringComparison.Ordinal));
    }

    [Fact]
    public void ASampleItemIsPlacedUnderThePointerDraggedAndSaved()
    {
        ScenePiece.Placed<LayoutTool>("Tool");
        bed.Scene.Step(2);

        Tap(Key.I);
        PointAt(new Vector3(4.5f, 0f, 6.5f));
        Tap(Key.A);
        var placed = Assert.Single(SceneMgr.Instance.GetAllPlacingItemInfo());
        Assert.Equal((2, new Vector2(4, 6)), (placed.ItemUID, placed.Pos));
        var floor = SceneMgr.Instance.GetRegionInfo(Assert.Single(placed.TestRegionArr))!;
        // Without a scene file the tool supplies one region that covers the whole default grid, so
        // an item may be put down anywhere on it.
        Assert.Equal(LayoutTool.DefaultSide * LayoutTool.DefaultSide, floor.SolidSet.Count);

        // The bench (2 x 1) is held on its second cell and let go a little over two cells up.
        Drag(new Vector3(5.5f, 0f, 6.5f), new Vector3(5.5f, 0f, 8.8f));
        Assert.Equal(new Vector2(4, 8), placed.Pos);

        // A second bench does not fit over the first.
        PointAt(new Vector3(3.5f, 0f, 8.5f));
        // The pointer is in cell (3, 8), so a bench two cells wide would need cells 3 and 4 of row
        // 8, and cell 4 belongs to the first bench.
        Tap(Key.A);
        Assert.Single(SceneMgr.Instance.GetAllPlacingItemInfo());

        Tap(Key.S);
        Assert.Contains("[\"ItemUID\"] = 2,", File.ReadAllText(SerializeUtil.SceneFilePath));
        Assert.Contains("[\"Pos\"] = {4,8},", File.ReadAllText(SerializeUtil.SceneFilePath));
    }

    /// <summary>
    /// A display that reports a rate of 0 gets the fallback rate, and any other rate here is taken
    /// as it is. The reported rate is static, so the finally block puts it back to 0 even when the
    /// assertion fails.
    /// </summary>
    [Theory]
    [InlineData(0, LayoutTool.FallbackFrameRate)]
    [InlineData(144, 144)]
    public void TheToolRunsAtTheDisplaysFrameRate(int displayRate, int expected)
    {
        ScreenInfo.RefreshRate = displayRate;
        try
        {
            ScenePiece.Placed<LayoutTool>("Tool");
            bed.Scene.Step();
            Assert.Equal(expected, EngineTime.TargetFrameRate);
        }
        finally
        {
            ScreenInfo.RefreshRate = 0;
        }
    }

    /// <summary>
    /// Measures one cell along X and one along Z from the same corner. Equal lengths show that the
    /// cells are square, and the two zero components show that the grid's axes run parallel to the
    /// screen's edges.
    /// </summary>
    [Fact]
    public void CellsAreSquareOnScreen()
    {
        WriteDataFiles();
        ScenePiece.Placed<LayoutTool>("Tool");
        bed.Scene.Step(3);

        var origin = ToolCamera.WorldToScreen(new Vector3(2, 0, 2));
        var across = ToolCamera.WorldToScreen(new Vector3(3, 0, 2)) - origin;
        var deep = ToolCamera.WorldToScreen(new Vector3(2, 0, 3)) - origin;
        Assert.Equal(across.X, deep.Y, 2);
        Assert.Equal(0f, across.Y, 2);
        Assert.Equal(0f, deep.X, 2);
    }

    /// <summary>
    /// A positive scroll zooms in and a negative one zooms out, and the pan value moves the view's
    /// target along both axes. Lines must keep their thickness in pixels, so their width in world
    /// units has to change with the zoom.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 20f)]
    [InlineData(-30f, 20f)]
    [InlineData(30f, 0f)]
    public void EveryGridLineIsDrawnAtLeastAPixelWideAtAnyZoomAndPan(float scroll, float panTo)
    {
        var tool = ScenePiece.Placed<LayoutTool>("Tool");
        bed.Scene.Step(3);
        bed.Scene.Input.Scroll(new Vector2(0, scroll));
        bed.Scene.Step(2);
        CameraManager.Inst!.Target!.Position = new Vector3(panTo, 0f, panTo);
        bed.Scene.Step(2);

        // Two lines of the plane are taken but never placed: they draw nothing.
        var lines = tool.SceneObject.GetComponentInChildren<GridLinePlane>()!.Lines.Where(l => l.Start != l.End).ToList();
        // The orthographic size is half the view's height in world units, so twice that size
        // divided by the height in pixels gives the world length of one pixel.
        var pixel = 2f * ToolCamera.OrthographicSize / ToolCamera.PixelRect.Height;
        Assert.All(lines, l => Assert.InRange(l.Width / pixel, 1f, 2f));
        // A line whose ends share X runs in depth and marks a column edge; one whose ends share Z
        // marks a row edge. A side of n cells needs the n + 1 edges 0 to n. Superset allows
        // further lines beyond the grid.
        var across = lines.Where(l => l.Start.X == l.End.X).Select(l => (int)l.Start.X).ToHashSet();
        var deep = lines.Where(l => l.Start.Z == l.End.Z).Select(l => (int)l.Start.Z).ToHashSet();
        var side = Enumerable.Range(0, LayoutTool.DefaultSide + 1);
        Assert.Superset(side.ToHashSet(), across);
        Assert.Superset(side.ToHashSet(), deep);
    }

    [Fact]
    public void TheKeyHelpIsOneLineAlongTheTopNamingTheChosenItem()
    {
        ScenePiece.Placed<LayoutTool>("Tool");
        bed.Scene.Step(2);

        var help = Assert.Single(ImmediateGui.Controls, c => c.Kind == GuiControlKind.Label);
        Assert.DoesNotContain('\n', help.Text);
        // Table is the first sample item and is chosen when the tool opens, before any key is
        // pressed.
        Assert.Contains("A: place Table", help.Text);
        Assert.InRange(help.Area.YMin, 0f, 10f);
        Assert.True(help.Area.XMax <= ScreenInfo.Width);
    }

    [Fact]
    public void AnItemWithoutItsModelIsAPlainBoxClickableOverItsWholeFootprint()
    {
        WriteDataFiles();
        using var log = new LogCapture();
        ScenePiece.Placed<LayoutTool>("Tool");
        bed.Scene.Step(2);

        Assert.Contains(log.OfKind(LogKind.Warning), w => w.Message.Contains("no model BuildingPrefabs/Model/bench", StringComparison.Ordinal));
        Assert.NotNull(Bench().GetModel()!.GetComponent<MeshDrawer>()!.Mesh);
        PointAt(new Vector3(4.8f, 0f, 3.8f));
        bed.Scene.Input.PressButton();
        bed.Scene.Step();
        Assert.True(Bench().FootprintGrid!.SceneObject.ActiveSelf, "a press on the bench's far corner clicks it");
    }

    /// <summary>
    /// The dropped position is rounded down to whole cells, both in the data and on the scene
    /// object. Rounding 5.6 to the nearest cell would give 6, and the bench would then reach cell
    /// 7, outside its region.
    /// </summary>
    [Fact]
    public void ADroppedItemSitsOnTheCellsItWasCheckedOn()
    {
        WriteDataFiles();
        ScenePiece.Placed<LayoutTool>("Tool");
        bed.Scene.Step(2);

        // 3 + (5.9 - 3.3) = 5.6 across and 3 + 0.3 = 3.3 deep: checked on cells 5..6 of row 3.
        Drag(new Vector3(3.3f, 0f, 3.3f), new Vector3(5.9f, 0f, 3.6f));

        Assert.Equal(new Vector2(5, 3), SceneMgr.Instance.GetPlacingItemInfo(2)!.Pos);
        Assert.Equal(new Vector3(5, 0, 3), Bench().Transform.LocalPosition);
    }

    /// <summary>
    /// Sizes from 1 to 256 are accepted, and 257 and 0 are the nearest refused values. One bad side
    /// is enough to refuse the pair, and the tool's own 12 x 9 is used instead. The region and the
    /// bench from the same file must still load.
    /// </summary>
    [Theory]
    [InlineData(100000, 100000)]
    [InlineData(-5, 8)]
    [InlineData(10, 0)]
    [InlineData(257, 8)]
    public void AGridSizeOutsideSoundBoundsInTheDataFileIsRefusedAndTheRestOfTheSceneKept(int width, int height)
    {
        WriteDataFiles($"[\"GridWidth\"] = {width},[\"GridHeight\"] = {height},");
        using var log = new LogCapture();

        ScenePiece.Placed<LayoutTool>("Tool", t => (t.GridWidth, t.GridHeight) = (12, 9));
        bed.Scene.Step();

        Assert.Contains(log.Errors, e => e.Contains($"grid size {width} x {height} in the scene data is outside 1..256"));
        Assert.Equal((12, 9), (SceneMgr.Instance.GridWidth, SceneMgr.Instance.GridHeight));
        Assert.Equal(4, SceneMgr.Instance.GetRegionInfo(2)!.SolidSet.Count);
        Assert.NotNull(SceneMgr.Instance.GetPlacingItemInfo(2));
    }

    /// <summary>
    /// The component's size is the fallback for the file's size, so it needs a fallback of its own:
    /// when it is out of bounds, both sides become the default.
    /// </summary>
    [Fact]
    public void TheToolsOwnGridSizeIsBoundedToo()
    {
        using var log = new LogCapture();

        ScenePiece.Placed<LayoutTool>("Tool", t => (t.GridWidth, t.GridHeight) = (-3, 100000));
        bed.Scene.Step();

        Assert.Contains(log.Errors, e => e.Contains("grid size -3 x 100000 is outside 1..256"));
        Assert.Equal((LayoutTool.DefaultSide, LayoutTool.DefaultSide), (SceneMgr.Instance.GridWidth, SceneMgr.Instance.GridHeight));
    }

    /// <summary>
    /// The grid is 10 x 8. In the tall window its width limits the zoom and in the wide one its
    /// height does, so the larger of the two spreads is measured. It must fill at least 0.9 of the
    /// view without any corner leaving it.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void TheWholeGridFitsTheWindowsShape(int windowWidth, int windowHeight)
    {
        ScreenInfo.SetWindow(windowWidth, windowHeight);
        try
        {
            WriteDataFiles();
            ScenePiece.Placed<LayoutTool>("Tool");
            bed.Scene.Step(3);

            var corners = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(0, 0, 8), new Vector3(10, 0, 8) }
                .Select(ToolCamera.WorldToViewport).ToArray();
            Assert.All(corners, c => Assert.True(c.X is >= 0f and <= 1f && c.Y is >= 0f and <= 1f, $"corner at {c} is off the view"));
            var spread = MathF.Max(corners.Max(c => c.X) - corners.Min(c => c.X), corners.Max(c => c.Y) - corners.Min(c => c.Y));
            Assert.InRange(spread, 0.9f, 1f);
        }
        finally
        {
            ScreenInfo.SetWindow(ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight);
        }
    }

    [Fact]
    public void TheWheelZoomsAndARightButtonDragPansTheGrabbedGroundAlong()
    {
        WriteDataFiles();
        ScenePiece.Placed<LayoutTool>("Tool");
        bed.Scene.Step(3);
        var fitted = ToolCamera.OrthographicSize;

        bed.Scene.Input.Scroll(new Vector2(0, 3));
        bed.Scene.Step(2);
        // Each notch multiplies the view size by 0.9, so three notches leave 0.729 of the fitted
        // size.
        Assert.Equal(fitted * MathF.Pow(0.9f, 3), ToolCamera.OrthographicSize, 3);

        PointAt(new Vector3(8f, 0f, 6f));
        bed.Scene.Input.PressButton(ToolView.PanButton);
        bed.Scene.Step();
        // Converted to the screen before the pan is stepped, so it marks where (6, 5) lay in the
        // old view. The view starts centred on the grid at (5, 4) and moves by (8 - 6, 6 - 5),
        // which gives (7, 5).
        PointAt(new Vector3(6f, 0f, 5f));
        bed.Scene.Step(3);
        bed.Scene.Input.ReleaseButton(ToolView.PanButton);
        bed.Scene.Step();

        // The ground point grabbed at (8, 6) now lies under the pointer: the view moved by (2, 1) over the grid.
        var focus = CameraManager.Inst!.Target!.Position;
        Assert.Equal(7f, focus.X, 2);
        Assert.Equal(5f, focus.Z, 2);
    }

    /// <summary>
    /// The pointer stays on cell (5, 5) throughout. P turns painting on, the digits set the brush
    /// width, and holding Shift makes a press erase.
    /// </summary>
    [Fact]
    public void RegionsArePaintedAndErasedWithAChosenBrushFromTheKeyboardAndMouse()
    {
        WriteDataFiles();
        ScenePiece.Placed<LayoutTool>("Tool");
        bed.Scene.Step(2);
        var region = SceneMgr.Instance.GetRegionInfo(2)!;

        Tap(Key.P);
        Tap(Key.Digit3);
        PointAt(new Vector3(5.5f, 0f, 5.5f));
        bed.Scene.Input.PressButton();
        bed.Scene.Step();
        bed.Scene.Input.ReleaseButton();
        bed.Scene.Step();
        // The brush of 3 covers cells 4 to 6 both ways, 9 in all, and none of them is among the 4
        // cells of row 3, so the region has 4 + 9 = 13.
        Assert.Equal(13, region.SolidSet.Count);
        Assert.Contains(new Vector2(4, 4), region.SolidSet);
        Assert.Contains(new Vector2(6, 6), region.SolidSet);

        Tap(Key.Digit1);
        bed.Scene.Input.PressKey(Key.LeftShift);
        bed.Scene.Input.PressButton();
        bed.Scene.Step();
        bed.Scene.Input.ReleaseButton();
        bed.Scene.Input.ReleaseKey(Key.LeftShift);
        bed.Scene.Step();
        Assert.DoesNotContain(new Vector2(5, 5), region.SolidSet);

        Tap(Key.N);
        Assert.Equal([2, 3], SceneMgr.Instance.RegionIds());
        // With two regions, two presses of R come back to the new region 3. The next press paints
        // one cell there, and region 2 stays at 13 - 1 = 12.
        Tap(Key.R);
        Tap(Key.R);
        bed.Scene.Input.PressButton();
        bed.Scene.Step();
        Assert.Single(SceneMgr.Instance.GetRegionInfo(3)!.SolidSet);
        Assert.Equal(12, region.SolidSet.Count);
    }

    /// <summary>
    /// The same gesture would move the bench outside paint mode. Here the stroke starts on the
    /// bench, leaves it at (3, 3) and paints the cell under the pointer at the end.
    /// </summary>
    [Fact]
    public void WhilePaintingAPressOnAnItemPaintsAndDoesNotDragIt()
    {
        WriteDataFiles();
        ScenePiece.Placed<LayoutTool>("Tool");
        bed.Scene.Step(2);

        Tap(Key.P);
        Drag(new Vector3(3.3f, 0f, 3.3f), new Vector3(5.9f, 0f, 5.6f));

        Assert.Equal(new Vector2(3, 3), SceneMgr.Instance.GetPlacingItemInfo(2)!.Pos);
        Assert.Contains(new Vector2(5, 5), SceneMgr.Instance.GetRegionInfo(2)!.SolidSet);
    }

    /// <summary>
    /// The frame after the release lets the tool see the key go up, so that a second tap of the
    /// same key, as with R, counts as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        bed.Scene.Input.PressKey(key);
        bed.Scene.Step();
        bed.Scene.Input.ReleaseKey(key);
        bed.Scene.Step();
    }
}
