using System.Numerics;
using Engine;

namespace LuaHost;

/// <summary>
/// Places catalogue items from the keyboard: I chooses the next item of the catalogue, A places the chosen one
/// with its first cell on the cell under the pointer. The item may stand in the region that
/// <see cref="RegionPainter.RegionForItems"/> gives; one that does not fit there is not placed.
/// </summary>
public sealed class ItemPlacer(RegionPainter regions)
{
    /// <summary>The catalogue id of the item A places, -1 while the catalogue is empty.</summary>
    public int ItemId { get; private set; } = ItemMgr.Instance.Items.Keys.Order().FirstOrDefault(-1);

    /// <summary>The chosen item's name for the key help, or a hint that there is none.</summary>
    public string ItemName => ItemMgr.Instance.GetItemInfo(ItemId)?.Desc ?? "(no items)";

    public void Step(Vector2? pointerCell)
    {
        if (EngineInput.GetKeyDown(Key.I))
        {
            var ids = ItemMgr.Instance.Items.Keys.Order().ToList();
            ItemId = ids.FirstOrDefault(id => id > ItemId, ids.FirstOrDefault(-1));
            EngineLog.Info($"[LayoutTool] item {ItemId} {ItemName} chosen");
        }

        if (EngineInput.GetKeyDown(Key.A))
        {
            Place(pointerCell);
        }
    }

    private void Place(Vector2? pointerCell)
    {
        if (ItemMgr.Instance.GetItemInfo(ItemId) is not { } info)
        {
            EngineLog.Info("[LayoutTool] the catalogue has no items to place");
            return;
        }

        if (pointerCell is not { } cell)
        {
            EngineLog.Info("[LayoutTool] point at the grid to place an item");
            return;
        }

        var region = regions.RegionForItems();
        var uid = SceneMgr.Instance.AddPlacingItem(ItemId, ItemId, -1);
        var placed = SceneMgr.Instance.GetPlacingItemInfo(uid)!;
        placed.TestRegionArr.Add(region);
        placed.Pos = cell;
        if (!Fits(placed, info))
        {
            SceneMgr.Instance.DeletePlacingItem(uid);
            EngineLog.Info($"[LayoutTool] {info.Desc} does not fit at {CellText(cell)} in region {region}");
            return;
        }

        SceneItemFactory.Instance.CreateItem(uid)?.SetPos(cell);
        EngineLog.Info($"[LayoutTool] placed {info.Desc} as item {uid} at {CellText(cell)}");
    }

    private static bool Fits(PlaceItemInfo placed, ItemInfo info)
    {
        for (var i = 0; i < info.XSize; i++)
        {
            for (var j = 0; j < info.ZSize; j++)
            {
                if (!SceneMgr.Instance.IsValidPosToPlace(placed.TestRegionArr, placed.UID, (int)placed.Pos.X + i, (int)placed.Pos.Y + j))
                {
                    return false;
                }
            }
        }

        return true;
    }

    internal static string CellText(Vector2 cell) => $"({(int)cell.X}, {(int)cell.Y})";
}
