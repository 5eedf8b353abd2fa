/*
 * Runs the layout tool as a user would, from opening it on data files to dragging an item and
 * saving with a key. The constructor points SerializeUtil at a temporary folder before a tool
 * exists, because the tool reads its files when it starts. Tests then place a LayoutTool, step the
 * engine, and feed pointer and key input through the scene bed.
 */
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
        // The callback is static, so it is cleared here even when a test fails before its tool is
        // destroyed.
        InputManager.OnUpdate = null;
        records.Dispose();
        templates.Dispose();
        folders.Dispose();
        bed.Dispose();
    }

    private static Camera ToolCamera => Camera.Main!;

    /// <summary>
    /// Projects a ground point through the tool's camera into screen coordinates, so tests can aim
    /// in world units. It needs a main camera, which exists once the tool has opened.
    /// </summary>
    private void PointAt(Vector3 world)
    {
        var screen = ToolCamera.WorldToScreen(world);
        bed.Input.PointerPosition = new Vector2(screen.X, screen.Y);
    }

    [Fact]
    public void Opening_the_tool_builds_its_views_from_the_data_files_and_a_held_item_drags_over_the_ground()
    {
        File.WriteAllText(SerializeUtil.ItemFilePath, "ItemConfigData={\n[1] = {[\"Uid\"]=1, [\"XSize\"]=2, [\"ZSize\"]=1, [\"Desc\"]=\"Bench\", [\"Model\"]=\"bench\", },\n}");
        // Place 2 puts item 1 at grid position (3, 3), and region 2 lists the cells it may use, x
        // from 3 to 6. The drag below stays within that row.
        File.WriteAllText(
            SerializeUtil.SceneFilePath,
            "SceneInfoData={\n[\"GridWidth\"] = 10,[\"GridHeight\"] = 8,"
            + "[\"PlaceDic\"] = {[2] = {[\"UID\"] = 2,[\"ItemUID\"] = 1,[\"TestRegionArr\"] = {2,},[\"Pos\"] = {3,3},},\n},"
            + "[\"RegionDic\"] = {[2] = {[\"UID\"] = 2,[\"SolidSet\"] = {{3,3},{4,3},{5,3},{6,3},},},\n},}");

        SceneTestBed.Placed<LayoutTool>("Tool");
        bed.Step(2);

        Assert.Equal((10, 8), (SceneMgr.Instance.GridWidth, SceneMgr.Instance.GridHeight));
        // The file holds just the short name bench; loading expands it to the full prefab path.
        Assert.Equal("Assets/Resources/BuildingPrefabs/Model/bench.prefab", ItemMgr.Instance.GetItemInfo(1)!.Model);
        var item = SceneItemFactory.Instance.ParentTransform.FindChild("2")!.SceneObject.GetComponent<SceneItem>()!;
        Assert.Equal(new Vector3(3, 0, 3), item.Transform.LocalPosition);
        Assert.NotNull(ToolCamera.SceneObject.GetComponent<CameraManager>());

        PointAt(new Vector3(3.3f, 0f, 3.3f));
        bed.Input.PressButton();
        bed.Step();
        Assert.True(item.FootprintGrid!.SceneObject.ActiveSelf, "a press clicks the item");
        // The button must stay down for more than a second before movement counts as a drag. The
        // pointer then moves from 3.3 to 5.3, so the item moves by the same 2, from 3 to 5.
        bed.Run(1.1f);
        PointAt(new Vector3(5.3f, 0f, 3.3f));
        bed.Step(2);
        Assert.Equal(5f, item.Transform.LocalPosition.X, 1);
        bed.Input.ReleaseButton();
        bed.Step();

        // Releasing writes the position back to the data. The grid is flat, so Y of the stored
        // position holds the world z.
        var pos = SceneMgr.Instance.GetPlacingItemInfo(2)!.Pos;
        Assert.Equal(5f, pos.X, 1);
        Assert.Equal(3f, pos.Y, 1);
        Assert.False(item.FootprintGrid.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_tool_without_data_files_opens_an_empty_grid_and_s_saves_both_files()
    {
        using var log = new LogCapture();
        var tool = SceneTestBed.Placed<LayoutTool>("Tool", t => (t.GridWidth, t.GridHeight) = (6, 4));
        bed.Step();
        Assert.Equal((6, 4), (SceneMgr.Instance.GridWidth, SceneMgr.Instance.GridHeight));
        // The two errors match the two absent files. Opening still succeeds with the size set on
        // the component.
        Assert.Equal(2, log.Errors.Count);

        bed.Input.PressKey(Key.S);
        bed.Step();
        Assert.StartsWith("SceneInfoData={\n[\"GridWidth\"] = 6,", File.ReadAllText(SerializeUtil.SceneFilePath));
        Assert.Equal("ItemConfigData={\n}", File.ReadAllText(SerializeUtil.ItemFilePath));

        SceneObject.Destroy(tool.SceneObject);
        bed.Step();
        Assert.Null(InputManager.OnUpdate);
    }
}
