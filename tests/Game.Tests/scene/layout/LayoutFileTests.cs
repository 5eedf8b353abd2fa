/*
 * Checks how scene and item records are written to Lua data files and read back, down to the exact
 * text. The constructor points the static SerializeUtil at a temporary application folder and
 * initialises it, so the tests work on files of their own. Some tests write records and compare
 * the text, others put hand-written Lua in place and look at the records read from it, and the
 * rest go through the Scenes and Items managers, which add their own handling of missing or broken
 * files. LogCapture shows which failures are logged and which are raised.
 */
using System.Numerics;
using System.Text;
using LuaHost;
using Xunit;

namespace Game.Tests.Scene;

[Collection("Engine")]
public sealed class LayoutFileTests : IDisposable
{
    private readonly TempAppFolders folders = new();
    private readonly LayoutRecords records = new();

    public LayoutFileTests()
    {
        // The root is static and one test below changes it, so it is set again for each test,
        // before Init runs.
        SerializeUtil.DataRoot = folders.Persistent;
        SerializeUtil.Init();
    }

    public void Dispose()
    {
        records.Dispose();
        folders.Dispose();
    }

    /// <summary>
    /// The file is read anew on each access, so the text reflects the latest write.
    /// </summary>
    private static string SceneText => File.ReadAllText(SerializeUtil.SceneFilePath, Encoding.UTF8);

    private static string ItemText => File.ReadAllText(SerializeUtil.ItemFilePath, Encoding.UTF8);

    private static void WriteSceneFile(string text)
    {
        // The data folder need not exist until something has been saved, so it is created before
        // the file is put there directly.
        Directory.CreateDirectory(Path.GetDirectoryName(SerializeUtil.SceneFilePath)!);
        File.WriteAllText(SerializeUtil.SceneFilePath, text);
    }

    private static void WriteItemFile(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SerializeUtil.ItemFilePath)!);
        File.WriteAllText(SerializeUtil.ItemFilePath, text);
    }

    [Fact]
    public void TheFilesLiveInTheToolsDataFolder()
    {
        Assert.Equal(folders.Persistent + "/LuaHost/Lua/Data/SceneInfoData.lua", SerializeUtil.SceneFilePath);
        Assert.Equal(folders.Persistent + "/LuaHost/Lua/Data/ItemConfigData.lua", SerializeUtil.ItemFilePath);
    }

    /// <summary>
    /// A new scene already holds one layer, key 1. That layer's size stays 0 by 0 because the grid
    /// fields are assigned directly here; Resize would update the layer too. Line feeds come only
    /// after the opening brace and after a map entry.
    /// </summary>
    [Fact]
    public void ASceneWithoutRegionsIsWrittenFieldByField()
    {
        var scene = new SceneInfo { GridWidth = 4, GridHeight = 3 };

        Assert.True(SerializeUtil.WriteSceneConfigData(scene));

        Assert.Equal(
            "SceneInfoData={\n[\"GridWidth\"] = 4,[\"GridHeight\"] = 3,[\"PlaceDic\"] = {},"
            + "[\"LayerDic\"] = {[1] = {[\"GridWidth\"] = 0,[\"GridHeight\"] = 0,[\"SolidSet\"] = {},},\n},"
            + "[\"RegionDic\"] = {},}",
            SceneText);
    }

    [Fact]
    public void ARegionIsOneMapEntryEndingWithALineFeed()
    {
        // Emptying the layer map leaves the region as the only map entry in the text.
        var scene = new SceneInfo { LayerDic = [] };
        scene.RegionDic[2] = new RegionInfo { UID = 2, Desc = "Hall", SolidSet = [new Vector2(1, 2), new Vector2(3, 4)] };

        SerializeUtil.WriteSceneConfigData(scene);

        Assert.Contains("[\"RegionDic\"] = {[2] = {[\"UID\"] = 2,[\"Desc\"] = \"Hall\",[\"SolidSet\"] = {{1,2},{3,4},},},\n},}", SceneText);
    }

    /// <summary>
    /// Items use a different layout from scenes: no blanks around the equals sign, and a comma with
    /// a blank after each field. The value 0.00001 comes out as 1E-05, which Lua reads as a number,
    /// and the scale that was not set is written as its default of 1.
    /// </summary>
    [Fact]
    public void AnItemIsOneLineWithEveryFieldFollowedByACommaAndABlank()
    {
        var items = new Dictionary<int, ItemInfo> { [5] = new() { Uid = 5, XSize = 2, ZSize = 3, Desc = "Bed", Model = "bed", ModelPos = new Vector3(0.5f, 0.00001f, -2) } };

        Assert.True(SerializeUtil.WriteItemConfigData(items));

        Assert.Equal(
            "ItemConfigData={\n[5] = {[\"Uid\"]=5, [\"XSize\"]=2, [\"ZSize\"]=3, [\"Desc\"]=\"Bed\", [\"Model\"]=\"bed\", "
            + "[\"ModelPos\"]={0.5,1E-05,-2}, [\"ModelRotate\"]={0,0,0}, [\"ModelScale\"]={1,1,1}, [\"EnterList\"]={}, },\n}",
            ItemText);
    }

    [Fact]
    public void ASceneReadsBackAsItWasWritten()
    {
        LayoutRecords.Item(7, 2, 1);
        var scene = records.Scene;
        LayoutRecords.Scenes.Resize(12, 9);
        LayoutRecords.Scenes.SetLayerGridIsSolid(SceneLayer.Move, new Vector2(3, 4), true);
        // The quotes, backslash and line feed in the name must be escaped on writing, or the Lua
        // string would end early or read back differently.
        records.Region("Ward \"A\"\\west\nwing", new Vector2(1, 1), new Vector2(2, 1));
        var placed = records.Place(7, new Vector2(6, 2), 90);
        placed.ConfigID = 31;
        placed.TestRegionArr.AddRange([2, 5]);
        LayoutRecords.Scenes.SaveAllData();

        LayoutRecords.Scenes.LoadAllData();

        var read = LayoutRecords.Scenes.CurrentScene!;
        // Loading puts a new object in place, so the comparisons below look at what came from the
        // file and not at the scene that was saved.
        Assert.NotSame(scene, read);
        Assert.Equal((12, 9), (read.GridWidth, read.GridHeight));
        Assert.Equal([new Vector2(3, 4)], read.LayerDic[SceneLayer.Move].SolidSet);
        Assert.Equal((12, 9), (read.LayerDic[SceneLayer.Move].GridWidth, read.LayerDic[SceneLayer.Move].GridHeight));
        var region = read.RegionDic[2];
        Assert.Equal((2, "Ward \"A\"\\west\nwing"), (region.UID, region.Desc));
        Assert.Equal(scene.RegionDic[2].SolidSet, region.SolidSet);
        var back = read.PlaceDic[placed.UID];
        Assert.Equal((placed.UID, 31, 7, 90, new Vector2(6, 2)), (back.UID, back.ConfigID, back.ItemUID, back.Rotate, back.Pos));
        Assert.Equal([2, 5], back.TestRegionArr);
    }

    /// <summary>
    /// A map that is listed, even an empty one, replaces the default map, so the built-in layer
    /// disappears. A map that is left out keeps it.
    /// </summary>
    [Fact]
    public void AMapInTheFileReplacesTheRecordsOwnMap()
    {
        WriteSceneFile("SceneInfoData={[\"GridWidth\"] = 2,[\"LayerDic\"] = {},}");
        var scene = new SceneInfo();
        SerializeUtil.ReadSceneConfigData(scene);
        Assert.Empty(scene.LayerDic);

        WriteSceneFile("SceneInfoData={[\"GridWidth\"] = 2,}");
        scene = new SceneInfo();
        SerializeUtil.ReadSceneConfigData(scene);
        Assert.Equal(2, scene.GridWidth);
        Assert.True(scene.LayerDic.ContainsKey(SceneLayer.Move), "a map the file does not list keeps the default layer");
    }

    /// <summary>
    /// A two-float field accepts exactly two positional numbers. Wrong counts, a numeric string,
    /// named keys and a bare number leave Pos at its default, without raising, and the other fields
    /// of the entry are still read.
    /// </summary>
    [Theory]
    [InlineData("{1,2,3}")]
    [InlineData("{1}")]
    [InlineData("{1,\"2\"}")]
    [InlineData("{x = 1, y = 2}")]
    [InlineData("5")]
    public void AVectorThatIsNotTwoNumbersLeavesATwoFloatFieldUnchanged(string text)
    {
        WriteSceneFile("SceneInfoData={[\"PlaceDic\"] = {[3] = {[\"UID\"] = 3,[\"Pos\"] = " + text + ",},},}");
        var scene = new SceneInfo();
        SerializeUtil.ReadSceneConfigData(scene);
        Assert.Equal(Vector2.Zero, scene.PlaceDic[3].Pos);
        Assert.Equal(3, scene.PlaceDic[3].UID);
    }

    /// <summary>
    /// Conversion cuts toward zero, so 7.9 gives 7 and -2.5 gives -2, where rounding down would
    /// give -3. Map keys follow the same rule: 4.7 becomes region 4. In a cell list, entries
    /// without exactly two numbers are dropped and the rest keep their order.
    /// </summary>
    [Fact]
    public void NumbersAreTruncatedForWholeFieldsAndBadCellsAreSkipped()
    {
        WriteSceneFile("SceneInfoData={[\"GridWidth\"] = 7.9,[\"GridHeight\"] = -2.5,[\"RegionDic\"] = {[4.7] = {[\"SolidSet\"] = {{1,2},{3},{4,5,6},{7,8},},},},}");
        var scene = new SceneInfo();
        SerializeUtil.ReadSceneConfigData(scene);
        Assert.Equal((7, -2), (scene.GridWidth, scene.GridHeight));
        Assert.Equal([new Vector2(1, 2), new Vector2(7, 8)], scene.RegionDic[4].SolidSet);
    }

    [Fact]
    public void ReadingTheCatalogueReplacesTheItemsInTheFileAndKeepsTheOthers()
    {
        WriteItemFile("ItemConfigData={\n[1] = {[\"Uid\"]=1, [\"Desc\"]=\"One\", [\"Unknown\"]=3, },\n[2] = {[\"Uid\"]=2, [\"XSize\"]=4, [\"EnterList\"]={{0,1},{2,3},}, },\n}");
        var old = new ItemInfo { Uid = 2, Desc = "Old" };
        var kept = new ItemInfo { Uid = 9, Desc = "Nine" };
        var dic = new Dictionary<int, ItemInfo> { [2] = old, [9] = kept };

        Assert.True(SerializeUtil.ReadItemConfigData(dic));

        Assert.Equal([1, 2, 9], dic.Keys.Order());
        Assert.Equal("One", dic[1].Desc);
        // An item found in the file is built afresh and not merged into the old one: item 2 has no
        // Desc in the file, so "Old" gives way to the empty default. The unknown field of item 1
        // is ignored, and item 9, absent from the file, stays the same object.
        Assert.NotSame(old, dic[2]);
        Assert.Equal((4, string.Empty, Vector3.One), (dic[2].XSize, dic[2].Desc, dic[2].ModelScale));
        Assert.Equal([new Vector2(0, 1), new Vector2(2, 3)], dic[2].EnterList);
        Assert.Same(kept, dic[9]);
    }

    [Fact]
    public void ACatalogueWithAnInvalidItemIsNotWrittenAndTheOldFileStays()
    {
        WriteItemFile("ItemConfigData={}");
        // Ten items with keys 10 to 100, of which only key 70 has an empty model name.
        var dic = Enumerable.Range(1, 10).ToDictionary(i => i * 10, i => new ItemInfo { Uid = i * 10, XSize = 1, ZSize = 1, Desc = "D", Model = i == 7 ? string.Empty : "M" });
        using var log = new LogCapture();

        Assert.False(SerializeUtil.WriteItemConfigData(dic));

        Assert.Equal(["Item Not Valid!, id = 70"], log.Errors);
        // One invalid item stops the whole save before the file is touched, so the earlier content
        // is still there.
        Assert.Equal("ItemConfigData={}", ItemText);
    }

    /// <summary>
    /// A null argument is answered with false and one log line, unlike unreadable file content,
    /// which raises.
    /// </summary>
    [Fact]
    public void MissingRecordsAreRefusedWithoutTouchingAFile()
    {
        using var log = new LogCapture();
        Assert.False(SerializeUtil.WriteSceneConfigData(null));
        Assert.False(SerializeUtil.ReadSceneConfigData(null));
        Assert.False(SerializeUtil.ReadItemConfigData(null));
        Assert.Equal(["WriteSceneConfigData Error!, sceneInfo is NULL", "ReadSceneConfigData Error, sceneInfo is NULL", "ReadItemConfigData Error, input dic is NULL"], log.Errors);
        Assert.False(File.Exists(SerializeUtil.SceneFilePath));
    }

    [Fact]
    public void AFieldOfNoRecordIsReported()
    {
        using var log = new LogCapture();
        var field = typeof(SceneInfo).GetField(nameof(SceneInfo.GridWidth))!;
        // With no record to read from, the field name is still written but its value is left
        // empty, and the log names the field.
        Assert.Equal("[\"GridWidth\"] = ,", SerializeUtil.SerializeField(field, null));
        Assert.Equal(["Field is Null, field name = GridWidth"], log.Errors);
    }

    /// <summary>
    /// Reading raises in all these cases and does not return false. In the fourth row 2.5 is cut to
    /// 2 and collides with the key before it; the collision raises where an overwrite would
    /// silently lose a region.
    /// </summary>
    [Theory]
    [InlineData("SceneInfoData={[\"GridWidth\"] = ")]                       // not Lua
    [InlineData("Other={}")]                                                  // no table of that name
    [InlineData("SceneInfoData={[\"LayerDic\"] = {[7] = {},},}")]             // no layer 7
    [InlineData("SceneInfoData={[\"RegionDic\"] = {[2] = {}, [2.5] = {},},}")] // two keys give region 2
    [InlineData("SceneInfoData={[\"RegionDic\"] = {a = {},},}")]              // a key that is not a number
    public void ABrokenSceneFileRaisesToTheCaller(string text)
    {
        WriteSceneFile(text);
        Assert.ThrowsAny<Exception>(() => SerializeUtil.ReadSceneConfigData(new SceneInfo()));
    }

    [Fact]
    public void AMissingFileRaisesAndLoadingTheSceneKeepsAFreshSceneWithoutAnErrorLine()
    {
        // Any IOException will do, since a missing folder and a missing file raise different
        // subclasses of it.
        Assert.ThrowsAny<IOException>(() => SerializeUtil.ReadSceneConfigData(new SceneInfo()));
        using var log = new LogCapture();
        // The managers treat a missing file as a normal start: the scene is a fresh one, the
        // catalogue load returns false and nothing is logged as an error.
        LayoutRecords.Scenes.LoadAllData();
        Assert.NotNull(LayoutRecords.Scenes.CurrentScene);
        Assert.False(LayoutRecords.Items.LoadItemDatas());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AnUnreadableFileIsAnErrorLineAndLeavesAFreshScene()
    {
        // The file exists but ends in the middle of an assignment, so this load logs an error,
        // unlike the missing file above, and the scene is left fresh with width 0.
        WriteSceneFile("SceneInfoData={[\"GridWidth\"] = ");
        using var log = new LogCapture();
        LayoutRecords.Scenes.LoadAllData();
        Assert.Equal(0, LayoutRecords.Scenes.GridWidth);
        Assert.Contains(log.Errors, e => e.StartsWith("LoadAllData: the scene data was not read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows try a library call, a method reached through a string value, file access and an
    /// endless loop. The last one can pass only if the reader stops the script itself, as the test
    /// would otherwise hang.
    /// </summary>
    [Theory]
    [InlineData("os.execute('touch pwned') SceneInfoData={}")]
    [InlineData("SceneInfoData={[\"GridWidth\"] = ('x'):len()}")]
    [InlineData("SceneInfoData={[\"GridWidth\"] = #io.lines('/etc/passwd')}")]
    [InlineData("while true do end")]
    public void ADataFileCanBuildTablesAndNothingElse(string text)
    {
        WriteSceneFile(text);
        Assert.ThrowsAny<Exception>(() => SerializeUtil.ReadSceneConfigData(new SceneInfo()));
        Assert.False(File.Exists("pwned"));

        // A valid file is read straight afterwards to show that a refused script leaves nothing
        // behind that disturbs the next read.
        WriteSceneFile("SceneInfoData={[\"GridWidth\"] = 3,}");
        var scene = new SceneInfo();
        SerializeUtil.ReadSceneConfigData(scene);
        Assert.Equal(3, scene.GridWidth);
    }

    [Fact]
    public void TheCatalogueIsSavedWithBareModelNamesAndLoadedWithFullAssetPaths()
    {
        var items = LayoutRecords.Items;
        LayoutRecords.Item(3, 1, 2, model: "Assets/Resources/BuildingPrefabs/Model/sofa.prefab");
        LayoutRecords.Item(4, 2, 2, model: "lamp");

        Assert.True(items.SaveItemDatas());
        // Saving shortens the model path in the records in memory as well as in the file; a name
        // that is already bare, such as "lamp", stays as it is.
        Assert.Equal("sofa", items.GetItemInfo(3)!.Model);
        Assert.Equal("lamp", items.GetItemInfo(4)!.Model);
        Assert.Contains("[\"Model\"]=\"sofa\", ", ItemText);

        // Item 4 is deleted so that its return can only come from the file. Loading then expands
        // both bare names to full asset paths, including the one that was never a path.
        items.DeleteItemInfo(4);
        Assert.True(items.LoadItemDatas());
        Assert.Equal("Assets/Resources/BuildingPrefabs/Model/sofa.prefab", items.GetItemInfo(3)!.Model);
        Assert.Equal("Assets/Resources/BuildingPrefabs/Model/lamp.prefab", items.GetItemInfo(4)!.Model);
    }

    [Fact]
    public void TheDataFolderMustBeOneOfTheApplicationsFolders()
    {
        // This replaces the root set by the constructor with a folder outside the application's
        // own. The write must be refused before the data folder is created there, which the last
        // assertion checks.
        SerializeUtil.DataRoot = folders.Outside;
        using var log = new LogCapture();
        Assert.False(SerializeUtil.WriteSceneConfigData(new SceneInfo()));
        Assert.NotEmpty(log.Errors);
        Assert.False(Directory.Exists(Path.Combine(folders.Outside, "LuaHost")));
    }
}
