using System.Numerics;
using Engine;
using LuaHost;
using Xunit;

namespace Game.Tests.Scene;

[Collection("Engine")]
public sealed class LayoutToolTests : IDisposable
{
    private readonly SceneTestBed bed = new();
    private readonly TempAppFolders folders = new();
    private readonly LayoutTemplates templates = new();
    private readonly LayoutRecords records = new();

    public LayoutToolTests()
    {
        SerializeUtil.DataRoot = folders.Persistent;
        Directory.CreateDirectory(Path.GetDirectoryName(SerializeUtil.SceneFilePath)!);
    }

    public void Dispose()
    {
        InputManager.OnUpdate = null;
        records.Dispose();
        templates.Dispose();
        folders.Dispose();
        bed.Dispose();
    }

    private static Camera ToolCamera => Camera.Main!;

    private void PointAt(Vector3 world)
    {
        var screen = ToolCamera.WorldToScreen(world);
        bed.Input.PointerPosition = new Vector2(screen.X, screen.Y);
    }

    /// <summary>A bench (2 x 1) placed at (3, 3) in a grid of that size, allowed on region 2: cells 3..6 of row 3.</summary>
    private static void WriteDataFiles(string size = "[\"GridWidth\"] = 10,[\"GridHeight\"] = 8,")
    {
        File.WriteAllText(SerializeUtil.ItemFilePath, "ItemConfigData={\n[1] = {[\"Uid\"]=1, [\"XSize\"]=2, [\"ZSize\"]=1, [\"Desc\"]=\"Bench\", [\"Model\"]=\"bench\", },\n}");
        File.WriteAllText(
            SerializeUtil.SceneFilePath,
            "SceneInfoData={\n" + size
            + "[\"PlaceDic\"] = {[2] = {[\"UID\"] = 2,[\"ItemUID\"] = 1,[\"TestRegionArr\"] = {2,},[\"Pos\"] = {3,3},},\n},"
            + "[\"RegionDic\"] = {[2] = {[\"UID\"] = 2,[\"SolidSet\"] = {{3,3},{4,3},{5,3},{6,3},},},\n},}");
    }

    private SceneItem Bench() => SceneItemFactory.Instance.ParentTransform.FindChild("2")!.SceneObject.GetComponent<SceneItem>()!;

    /// <summary>Presses on the point, holds past the drag time and lets go over the other point.</summary>
    private void Drag(Vector3 from, Vector3 to)
    {
        PointAt(from);
        bed.Input.PressButton();
        bed.Step();
        bed.Run(1.1f);
        PointAt(to);
        bed.Step(2);
        bed.Input.ReleaseButton();
        bed.Step();
    }

    [Fact]
    public void OpeningTheToolBuildsItsViewsFromTheDataFilesAndAHeldItemDragsOverTheGround()
    {
        WriteDataFiles();

        SceneTestBed.Placed<LayoutTool>("Tool");
        bed.Step(2);

        Assert.Equal((10, 8), (SceneMgr.Instance.GridWidth, SceneMgr.Instance.GridHeight));
        Assert.Equal("Assets/Resources/BuildingPrefabs/Model/bench.prefab", ItemMgr.Instance.GetItemInfo(1)!.Model);
        var item = Bench();
        Assert.Equal(new Vector3(3, 0, 3), item.Transform.LocalPosition);
        Assert.NotNull(ToolCamera.SceneObject.GetComponent<CameraManager>());

        PointAt(new Vector3(3.3f, 0f, 3.3f));
        bed.Input.PressButton();
        bed.Step();
        Assert.True(item.FootprintGrid!.SceneObject.ActiveSelf, "a press clicks the item");
        bed.Run(1.1f);
        PointAt(new Vector3(5.3f, 0f, 3.3f));
        bed.Step(2);
        Assert.Equal(5f, item.Transform.LocalPosition.X, 1);
        bed.Input.ReleaseButton();
        bed.Step();

        var pos = SceneMgr.Instance.GetPlacingItemInfo(2)!.Pos;
        Assert.Equal(5f, pos.X, 1);
        Assert.Equal(3f, pos.Y, 1);
        Assert.False(item.FootprintGrid.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AToolWithoutDataFilesOpensAnEmptyGridAndSSavesBothFiles()
    {
        using var log = new LogCapture();
        var tool = SceneTestBed.Placed<LayoutTool>("Tool", t => (t.GridWidth, t.GridHeight) = (6, 4));
        bed.Step();
        Assert.Equal((6, 4), (SceneMgr.Instance.GridWidth, SceneMgr.Instance.GridHeight));
        Assert.Equal(2, log.Errors.Count);

        bed.Input.PressKey(Key.S);
        bed.Step();
        Assert.StartsWith("SceneInfoData={\n[\"GridWidth\"] = 6,", File.ReadAllText(SerializeUtil.SceneFilePath));
        Assert.Equal("ItemConfigData={\n}", File.ReadAllText(SerializeUtil.ItemFilePath));

        SceneObject.Destroy(tool.SceneObject);
        bed.Step();
        Assert.Null(InputManager.OnUpdate);
    }

    [Fact]
    public void ADroppedItemSitsOnTheCellsItWasCheckedOn()
    {
        WriteDataFiles();
        SceneTestBed.Placed<LayoutTool>("Tool");
        bed.Step(2);

        // 3 + (5.9 - 3.3) = 5.6 across and 3 + 0.3 = 3.3 deep: checked on cells 5..6 of row 3.
        Drag(new Vector3(3.3f, 0f, 3.3f), new Vector3(5.9f, 0f, 3.6f));

        Assert.Equal(new Vector2(5, 3), SceneMgr.Instance.GetPlacingItemInfo(2)!.Pos);
        Assert.Equal(new Vector3(5, 0, 3), Bench().Transform.LocalPosition);
    }

    [Theory]
    [InlineData(100000, 100000)]
    [InlineData(-5, 8)]
    [InlineData(10, 0)]
    [InlineData(257, 8)]
    public void AGridSizeOutsideSoundBoundsInTheDataFileIsRefusedAndTheRestOfTheSceneKept(int width, int height)
    {
        WriteDataFiles($"[\"GridWidth\"] = {width},[\"GridHeight\"] = {height},");
        using var log = new LogCapture();

        SceneTestBed.Placed<LayoutTool>("Tool", t => (t.GridWidth, t.GridHeight) = (12, 9));
        bed.Step();

        Assert.Contains(log.Errors, e => e.Contains($"grid size {width} x {height} in the scene data is outside 1..256"));
        Assert.Equal((12, 9), (SceneMgr.Instance.GridWidth, SceneMgr.Instance.GridHeight));
        Assert.Equal(4, SceneMgr.Instance.GetRegionInfo(2)!.SolidSet.Count);
        Assert.NotNull(SceneMgr.Instance.GetPlacingItemInfo(2));
    }

    [Fact]
    public void TheToolsOwnGridSizeIsBoundedToo()
    {
        using var log = new LogCapture();

        SceneTestBed.Placed<LayoutTool>("Tool", t => (t.GridWidth, t.GridHeight) = (-3, 100000));
        bed.Step();

        Assert.Contains(log.Errors, e => e.Contains("grid size -3 x 100000 is outside 1..256"));
        Assert.Equal((LayoutTool.DefaultSide, LayoutTool.DefaultSide), (SceneMgr.Instance.GridWidth, SceneMgr.Instance.GridHeight));
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void TheWholeGridFitsTheWindowsShape(int windowWidth, int windowHeight)
    {
        ScreenInfo.SetWindow(windowWidth, windowHeight);
        try
        {
            WriteDataFiles();
            SceneTestBed.Placed<LayoutTool>("Tool");
            bed.Step(3);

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
        SceneTestBed.Placed<LayoutTool>("Tool");
        bed.Step(3);
        var fitted = ToolCamera.OrthographicSize;

        bed.Input.Scroll(new Vector2(0, 3));
        bed.Step(2);
        Assert.Equal(fitted * MathF.Pow(0.9f, 3), ToolCamera.OrthographicSize, 3);

        PointAt(new Vector3(8f, 0f, 6f));
        bed.Input.PressButton(ToolView.PanButton);
        bed.Step();
        PointAt(new Vector3(6f, 0f, 5f));
        bed.Step(3);
        bed.Input.ReleaseButton(ToolView.PanButton);
        bed.Step();

        // The ground point grabbed at (8, 6) now lies under the pointer: the view moved by (2, 1) over the grid.
        var focus = CameraManager.Inst!.Target!.Position;
        Assert.Equal(7f, focus.X, 2);
        Assert.Equal(5f, focus.Z, 2);
    }

    [Fact]
    public void RegionsArePaintedAndErasedWithAChosenBrushFromTheKeyboardAndMouse()
    {
        WriteDataFiles();
        SceneTestBed.Placed<LayoutTool>("Tool");
        bed.Step(2);
        var region = SceneMgr.Instance.GetRegionInfo(2)!;

        Tap(Key.P);
        Tap(Key.Digit3);
        PointAt(new Vector3(5.5f, 0f, 5.5f));
        bed.Input.PressButton();
        bed.Step();
        bed.Input.ReleaseButton();
        bed.Step();
        Assert.Equal(13, region.SolidSet.Count);
        Assert.Contains(new Vector2(4, 4), region.SolidSet);
        Assert.Contains(new Vector2(6, 6), region.SolidSet);

        Tap(Key.Digit1);
        bed.Input.PressKey(Key.LeftShift);
        bed.Input.PressButton();
        bed.Step();
        bed.Input.ReleaseButton();
        bed.Input.ReleaseKey(Key.LeftShift);
        bed.Step();
        Assert.DoesNotContain(new Vector2(5, 5), region.SolidSet);

        Tap(Key.N);
        Assert.Equal([2, 3], SceneMgr.Instance.RegionIds());
        Tap(Key.R);
        Tap(Key.R);
        bed.Input.PressButton();
        bed.Step();
        Assert.Single(SceneMgr.Instance.GetRegionInfo(3)!.SolidSet);
        Assert.Equal(12, region.SolidSet.Count);
    }

    [Fact]
    public void WhilePaintingAPressOnAnItemPaintsAndDoesNotDragIt()
    {
        WriteDataFiles();
        SceneTestBed.Placed<LayoutTool>("Tool");
        bed.Step(2);

        Tap(Key.P);
        Drag(new Vector3(3.3f, 0f, 3.3f), new Vector3(5.9f, 0f, 5.6f));

        Assert.Equal(new Vector2(3, 3), SceneMgr.Instance.GetPlacingItemInfo(2)!.Pos);
        Assert.Contains(new Vector2(5, 5), SceneMgr.Instance.GetRegionInfo(2)!.SolidSet);
    }

    private void Tap(Key key)
    {
        bed.Input.PressKey(key);
        bed.Step();
        bed.Input.ReleaseKey(key);
        bed.Step();
    }
}
