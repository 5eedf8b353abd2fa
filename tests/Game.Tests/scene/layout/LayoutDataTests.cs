/*
 * The layout tool's data is tested without drawing anything: regions and placed items in SceneMgr,
 * and item configurations in ItemMgr. Both are singletons, so LayoutRecords empties them and
 * installs a fresh scene before a test, and empties them again afterwards. Its helpers fill in
 * configurations, placed items and regions, and the tests then call the managers and check return
 * values, stored records and logged errors. A configuration must be in the catalogue before an
 * item can be placed from it.
 */
using System.Numerics;
using LuaHost;
using Xunit;

namespace Game.Tests.Scene;

/// <summary>The layout tool's singletons, emptied for each test: a fresh scene and an empty catalogue.</summary>
internal sealed class LayoutRecords : IDisposable
{
    /// <summary>
    /// Clears first, so that whatever was left in the singletons is gone before the new scene goes
    /// in.
    /// </summary>
    public LayoutRecords()
    {
        Clear();
        Scene = new SceneInfo();
        SceneMgr.Instance.SetSceneInfo(Scene);
    }

    public SceneInfo Scene { get; }

    public static SceneMgr Scenes => SceneMgr.Instance;

    public static ItemMgr Items => ItemMgr.Instance;

    /// <summary>
    /// Registers a configuration under the given id. An id already in the catalogue returns the
    /// existing record, whose sizes and model would then be overwritten.
    /// </summary>
    public static ItemInfo Item(int id, int xSize, int zSize, string model = "bed")
    {
        var info = Items.NewItemInfo(id, "Item" + id);
        (info.XSize, info.ZSize, info.Model) = (xSize, zSize, model);
        return info;
    }

    /// <summary>
    /// Places an item whose configuration is already in the catalogue. The uid -1 asks the scene to
    /// choose a free one. For an unknown itemId AddPlacingItem returns -1, no record is found and
    /// the next line fails.
    /// </summary>
    public PlaceItemInfo Place(int itemId, Vector2 pos, int rotate = 0)
    {
        var uid = Scenes.AddPlacingItem(0, itemId, -1);
        var placed = Scenes.GetPlacingItemInfo(uid)!;
        (placed.Pos, placed.Rotate) = (pos, rotate);
        return placed;
    }

    /// <summary>
    /// The region is registered first to receive its id, and the cells are then added straight to
    /// its set.
    /// </summary>
    public RegionInfo Region(string desc, params Vector2[] cells)
    {
        var region = Scenes.GetRegionInfo(Scenes.AddRegion(desc))!;
        region.SolidSet.UnionWith(cells);
        return region;
    }

    public void Dispose() => Clear();

    private static void Clear()
    {
        // The keys are copied to an array first, because the loop removes entries from the
        // collection it would otherwise be walking through.
        foreach (var id in Items.Items.Keys.ToArray())
        {
            Items.DeleteItemInfo(id);
        }

        SceneMgr.Instance.SetSceneInfo(null);
    }
}

[Collection("Engine")]
public sealed class LayoutDataTests : IDisposable
{
    private readonly LayoutRecords records = new();

    public void Dispose() => records.Dispose();

    private static SceneMgr Scenes => LayoutRecords.Scenes;

    /// <summary>
    /// A new id is one more than the greatest in use, and 2 when there is none. Deleting 3 leaves 2
    /// as the greatest, so 3 is offered again; renaming 2 to 7 makes the next one 8. A rename fails
    /// if the new id is taken or the old one does not exist.
    /// </summary>
    [Fact]
    public void RegionIdsStartAtTwoAndFollowTheGreatestInUse()
    {
        Assert.Equal(2, Scenes.AddRegion("Hall"));
        Assert.Equal(3, Scenes.AddRegion("Ward"));
        Assert.True(Scenes.DeleteRegion(3));
        Assert.Equal(3, Scenes.NextAvailableRegionUID());
        Assert.True(Scenes.ChangeRegionID(2, 7));
        Assert.Equal(8, Scenes.AddRegion("Lab"));
        Assert.Equal(7, Scenes.GetRegionInfo(7)!.UID);
        Assert.False(Scenes.ChangeRegionID(7, 8), "the new id is taken");
        Assert.False(Scenes.ChangeRegionID(2, 9), "there is no region 2 any more");
    }

    /// <summary>
    /// An entry reads as the id, a space, ## and the description. Hall was added first but moves
    /// behind Ward once its id is 5. Without regions, or without a scene, the list still has one
    /// entry, -1.
    /// </summary>
    [Fact]
    public void RegionListTextsNameEachRegionInIdOrder()
    {
        Assert.Equal(["-1"], Scenes.RegionKeyToStringArray());
        Scenes.AddRegion("Hall");
        Scenes.AddRegion("Ward");
        Scenes.ChangeRegionID(2, 5);
        Assert.Equal(["3 ##Ward", "5 ##Hall"], Scenes.RegionKeyToStringArray());
        Scenes.SetSceneInfo(null);
        Assert.Equal(["-1"], Scenes.RegionKeyToStringArray());
    }

    /// <summary>
    /// The id is the text in front of the ## mark. Where nothing stands there the result is -1, and
    /// where it is no number, as in Hall ##5, it is 0. The region and item managers must read such
    /// texts alike.
    /// </summary>
    [Theory]
    [InlineData("-1", -1)]
    [InlineData("", -1)]
    [InlineData(" ##", -1)]
    [InlineData("5 ##Hall", 5)]
    [InlineData("Hall ##5", 0)]
    public void AListTextGivesBackItsId(string text, int id)
    {
        Assert.Equal(id, Scenes.RegionStringToKey(text));
        Assert.Equal(id, LayoutRecords.Items.StringToKey(text));
    }

    /// <summary>
    /// The arguments are the configuration id, the item's id in the catalogue and the wanted uid,
    /// with -1 for the next free one. An item missing from the catalogue gives -1 and stores
    /// nothing.
    /// </summary>
    [Fact]
    public void PlacingAnItemNeedsItsConfigurationAndAFreeId()
    {
        using var log = new LogCapture();
        Assert.Equal(-1, Scenes.AddPlacingItem(1, 42, -1));
        Assert.Contains("AddPlacingItem Fail, 不存在该放置物体的配置信息，先去物品编辑器添加信息，uid = 42", log.Errors);
        Assert.Empty(Scenes.GetAllPlacingItemInfo());

        LayoutRecords.Item(42, 1, 1);
        Assert.Equal(2, Scenes.AddPlacingItem(1, 42, -1));
        Assert.Equal(3, Scenes.AddPlacingItem(1, 42, -1));
        // Uid 3 is taken, so the call logs an error and returns that same uid without adding a
        // record. The count of three below, for 2, 3 and 10, confirms it.
        Assert.Equal(3, Scenes.AddPlacingItem(9, 42, 3));
        Assert.Contains("AddPlacingItem Fail, uid exist", log.Errors);
        Assert.Equal(10, Scenes.AddPlacingItem(9, 42, 10));

        var placed = Scenes.GetPlacingItemInfo(10)!;
        Assert.Equal((9, 42, 0, Vector2.Zero), (placed.ConfigID, placed.ItemUID, placed.Rotate, placed.Pos));
        Assert.Empty(placed.TestRegionArr);
        Assert.Equal(3, Scenes.GetAllPlacingItemInfo().Count);
        Assert.True(Scenes.DeletePlacingItem(10));
        Assert.False(Scenes.DeletePlacingItem(10));
        Assert.Contains("DeletePlacingItem Fail, 找不到信息， uid = 10", log.Errors);
    }

    /// <summary>
    /// Pos is the lowest corner of the footprint and stays so when the item turns. A 2 by 3 item at
    /// (4, 5) covers X 4 to 5 and Z 5 to 7; at 90 or 270 degrees the sizes swap, giving X 4 to 6
    /// and Z 5 to 6.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 5, 5, 7)]
    [InlineData(90, 4, 6, 5, 6)]
    [InlineData(180, 4, 5, 5, 7)]
    [InlineData(270, 4, 6, 5, 6)]
    public void ATurnedItemCoversItsTurnedFootprint(int rotate, int xMin, int xMax, int zMin, int zMax)
    {
        LayoutRecords.Item(1, 2, 3);
        var placed = records.Place(1, new Vector2(4, 5), rotate);
        // The scan goes at least two cells beyond the footprint on each side, so a footprint that
        // is too large fails as surely as one that is too small.
        for (var x = 2; x < 9; x++)
        {
            for (var z = 3; z < 10; z++)
            {
                var inside = x >= xMin && x <= xMax && z >= zMin && z <= zMax;
                Assert.True(inside == placed.IsCollide(new Vector2(x, z)), $"cell ({x}, {z})");
            }
        }
    }

    /// <summary>
    /// TryRotate changes the sizes in DynamicItemInfo, and collisions follow them at once.
    /// DropRotate returns to the state before the trial, and ApplyRotate makes the turned sizes the
    /// item's own.
    /// </summary>
    [Fact]
    public void ATrialTurnChangesTheFootprintUntilItIsAppliedOrDropped()
    {
        LayoutRecords.Item(1, 2, 3);
        var placed = records.Place(1, Vector2.Zero);
        Assert.Equal((2, 3), (placed.OrignItemInfo.XSize, placed.OrignItemInfo.ZSize));

        placed.TryRotate(90);
        Assert.Equal(90, placed.Rotate);
        Assert.Equal((3, 2), (placed.DynamicItemInfo.XSize, placed.DynamicItemInfo.ZSize));
        Assert.True(placed.IsCollide(new Vector2(2, 0)));
        placed.DropRotate();
        Assert.Equal(0, placed.Rotate);
        Assert.Equal((2, 3), (placed.DynamicItemInfo.XSize, placed.DynamicItemInfo.ZSize));

        placed.TryRotate(270);
        placed.ApplyRotate();
        Assert.Equal(270, placed.Rotate);
        Assert.Same(placed.OrignItemInfo, placed.DynamicItemInfo);
        Assert.Equal((3, 2), (placed.OrignItemInfo.XSize, placed.OrignItemInfo.ZSize));
        // The placed item turns its own copy of the sizes, so the shared configuration in the
        // catalogue is still 2 wide.
        Assert.Equal(2, LayoutRecords.Items.GetItemInfo(1)!.XSize);
    }

    /// <summary>
    /// The question concerns the single cell passed in, not the footprint the item would have
    /// there. The cell must belong to one of the allowed regions and be free of items other than
    /// the one being moved; the unknown id 99 in the list does no harm.
    /// </summary>
    [Fact]
    public void ACellMayHoldAnItemInsideAnAllowedRegionAndClearOfOtherItems()
    {
        LayoutRecords.Item(1, 2, 2);
        var hall = records.Region("Hall", new Vector2(0, 0), new Vector2(1, 0), new Vector2(5, 5));
        var mover = records.Place(1, new Vector2(0, 0));
        var other = records.Place(1, new Vector2(5, 5));
        List<int> allowed = [hall.UID, 99];

        Assert.True(Scenes.IsValidPosToPlace(allowed, mover.UID, 1, 0), "covered only by the item itself");
        Assert.False(Scenes.IsValidPosToPlace(allowed, mover.UID, 2, 0), "outside every allowed region");
        Assert.False(Scenes.IsValidPosToPlace(allowed, mover.UID, 5, 5), "another item stands there");
        Assert.True(Scenes.IsValidPosToPlace(allowed, other.UID, 5, 5));
        Assert.False(Scenes.IsValidPosToPlace([], mover.UID, 1, 0), "an empty list allows nothing");

        // At (-1, -1) the 2 by 2 item covers -1 to 0 on both axes, which includes the cell (0, 0),
        // and the quarter turn leaves that square unchanged.
        other.Pos = new Vector2(-1, -1);
        other.TryRotate(90);
        Assert.False(Scenes.IsValidPosToPlace(allowed, mover.UID, 0, 0), "a trial turn covers its trial footprint");
    }

    /// <summary>
    /// Shrinking changes the sizes of the scene and its layers but deletes no cells. A solid cell
    /// at (8, 8) outside the new 4 by 3 area can still be read and cleared.
    /// </summary>
    [Fact]
    public void ResizingKeepsCellsBeyondTheNewEdge()
    {
        Scenes.Resize(10, 10);
        Scenes.SetLayerGridIsSolid(SceneLayer.Move, new Vector2(8, 8), true);
        var hall = records.Region("Hall", new Vector2(9, 9));
        Scenes.Resize(4, 3);

        Assert.Equal((4, 3), (Scenes.GridWidth, Scenes.GridHeight));
        var layer = records.Scene.LayerDic[SceneLayer.Move];
        Assert.Equal((4, 3), (layer.GridWidth, layer.GridHeight));
        Assert.True(Scenes.IsLayerGridSolid(SceneLayer.Move, new Vector2(8, 8)));
        Assert.Contains(new Vector2(9, 9), hall.SolidSet);

        Scenes.SetLayerGridIsSolid(SceneLayer.Move, new Vector2(8, 8), false);
        Assert.False(Scenes.IsLayerGridSolid(SceneLayer.Move, new Vector2(8, 8)));
    }

    /// <summary>
    /// Pairs an operation's name with a call and the result expected when no scene is set. The name
    /// also begins the logged message. Operations without a return value are wrapped to give null,
    /// and the calls run only when the test invokes them.
    /// </summary>
    public static TheoryData<string, Func<object?>, object?> WithoutScene => new()
    {
        { "AddPlacingItem", () => Scenes.AddPlacingItem(1, 1, -1), -1 },
        { "AddRegion", () => Scenes.AddRegion("Hall"), -1 },
        { "DeleteRegion", () => Scenes.DeleteRegion(2), false },
        { "DeletePlacingItem", () => Scenes.DeletePlacingItem(2), false },
        { "GetRegionInfo", () => Scenes.GetRegionInfo(2), null },
        { "GetPlacingItemInfo", () => Scenes.GetPlacingItemInfo(2), null },
        { "IsLayerGridSolid", () => Scenes.IsLayerGridSolid(SceneLayer.Move, Vector2.Zero), false },
        { "SetLayerGridIsSolid", () => { Scenes.SetLayerGridIsSolid(SceneLayer.Move, Vector2.Zero, true); return null; }, null },
        { "Resize", () => { Scenes.Resize(3, 3); return null; }, null },
        { "SaveAllData", () => { Scenes.SaveAllData(); return null; }, null },
    };

    [Theory]
    [MemberData(nameof(WithoutScene))]
    public void WithoutASceneEachOperationLogsAndFails(string operation, Func<object?> call, object? result)
    {
        // Takes away the scene that LayoutRecords installed; the call from the table must run
        // after this.
        Scenes.SetSceneInfo(null);
        using var log = new LogCapture();
        Assert.Equal(result, call());
        Assert.Equal([operation + " Fail, m_curSceneInfo null"], log.Errors);
    }

    [Fact]
    public void DeletingAMissingRegionLogsItsId()
    {
        using var log = new LogCapture();
        Assert.False(Scenes.DeleteRegion(12));
        Assert.Equal(["DeleteRegion Fail, 找不到信息， uid = 12"], log.Errors);
    }

    /// <summary>
    /// Creating an id that exists returns the stored record and ignores the new description. The
    /// next id follows the greatest, so with 2 and 4 in use it is 5 and the gap at 3 is not filled.
    /// </summary>
    [Fact]
    public void TheCatalogueKeepsOneConfigurationPerId()
    {
        var items = LayoutRecords.Items;
        Assert.Equal(2, items.GetNextNewID());
        var bed = items.NewItemInfo(4, "Bed");
        Assert.Same(bed, items.NewItemInfo(4, "Other"));
        Assert.Equal("Bed", bed.Desc);
        items.NewItemInfo(2, "Chair");
        Assert.Equal(5, items.GetNextNewID());
        Assert.Equal(["2 ##Chair", "4 ##Bed"], items.KeyToStringArray());
        Assert.True(items.DeleteItemInfo(2));
        Assert.False(items.DeleteItemInfo(2));
        Assert.Null(items.GetItemInfo(2));
    }

    /// <summary>
    /// The first row is complete, and each other row takes one value away, so every condition is
    /// shown to be enough on its own to make the configuration invalid.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, "d", "m", true)]
    [InlineData(0, 1, 1, "d", "m", false)]
    [InlineData(1, 0, 1, "d", "m", false)]
    [InlineData(1, 1, 0, "d", "m", false)]
    [InlineData(1, 1, 1, "", "m", false)]
    [InlineData(1, 1, 1, "d", "", false)]
    public void AConfigurationIsValidWithAnIdSizesANameAndAModel(int uid, int x, int z, string desc, string model, bool valid) =>
        Assert.Equal(valid, new ItemInfo { Uid = uid, XSize = x, ZSize = z, Desc = desc, Model = model }.IsValid);

    /// <summary>
    /// The entrance list is a reference, so the copy needs a list of its own with equal cells;
    /// otherwise an edit to one configuration would change the other.
    /// </summary>
    [Fact]
    public void CopyingAConfigurationGivesItItsOwnEntranceList()
    {
        var source = new ItemInfo { Uid = 3, XSize = 2, ZSize = 1, Desc = "Desk", Model = "desk", ModelPos = new Vector3(1, 2, 3), EnterList = [new Vector2(0, -1)] };
        var copy = new ItemInfo();
        copy.Copy(source);
        Assert.Equal((3, 2, 1, "Desk", "desk", new Vector3(1, 2, 3)), (copy.Uid, copy.XSize, copy.ZSize, copy.Desc, copy.Model, copy.ModelPos));
        Assert.Equal(source.EnterList, copy.EnterList);
        Assert.NotSame(source.EnterList, copy.EnterList);
    }
}
