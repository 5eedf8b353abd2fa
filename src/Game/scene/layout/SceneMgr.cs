/*
 * Holds the one scene the layout tool edits and applies changes to its grid, blocked cells,
 * regions and placed items. LoadAllData or SetSceneInfo must supply a scene first: without one,
 * methods that ask Has log an error and return a failure value, while code that goes straight to
 * the Scene property throws. Edits touch only the record in memory until SaveAllData passes it to
 * SerializeUtil. KeyText picks new ids and converts between ids and picker texts.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace LuaHost;

/// <summary>The layout tool's scene being edited: grid size, blocked cells, regions and placed items.</summary>
public class SceneMgr : Singleton<SceneMgr>
{
    /// <summary>
    /// Appended straight to an operation name in the log, hence the leading space.
    /// </summary>
    private const string NoScene = " Fail, m_curSceneInfo null";
    private const string Missing = " Fail, 找不到信息， uid = ";

    private SceneInfo? m_curSceneInfo;

    public int GridWidth
    {
        get => Scene.GridWidth;
        set => Scene.GridWidth = value;
    }

    public int GridHeight
    {
        get => Scene.GridHeight;
        set => Scene.GridHeight = value;
    }

    public SceneInfo? CurrentScene => m_curSceneInfo;

    /// <summary>
    /// Gives the scene as non-null or throws. Methods that return early on a false Has cannot reach
    /// the throw; the grid size properties, ChangeRegionID and the id generators have no such check
    /// and need a loaded scene.
    /// </summary>
    private SceneInfo Scene => m_curSceneInfo ?? throw new InvalidOperationException("The layout tool has no scene loaded.");

    public void SetSceneInfo(SceneInfo? info) => m_curSceneInfo = info;

    /// <summary>A fresh scene, filled from the scene data file when it reads; false when a file is there but could not be read.</summary>
    public bool LoadAllData()
    {
        // The former scene is dropped before the read, so after a failed read the tool holds a new
        // record, not the previous scene.
        m_curSceneInfo = new SceneInfo();
        try
        {
            // The returned bool is false only for a null record, which cannot happen here; real
            // failures arrive as exceptions and are sorted by the catches below.
            SerializeUtil.ReadSceneConfigData(m_curSceneInfo);
        }
        catch (Exception e) when (SerializeUtil.IsMissingFile(e))
        {
            // No scene yet is a first start, not a fault; the tool says what it opens instead.
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Lua.LuaScriptException or InvalidDataException)
        {
            EngineLog.Error("LoadAllData: the scene data was not read: " + e.Message);
            return false;
        }

        // Runs only after a successful read. With a missing file the size is already 0 x 0, the
        // same "no size" state a refused grid ends in.
        RefuseUnsoundGridSize(m_curSceneInfo);
        return true;
    }

    /// <summary>The region ids in ascending order; none without a scene.</summary>
    public List<int> RegionIds() => m_curSceneInfo?.RegionDic.Keys.Order().ToList() ?? [];

    /// <summary>
    /// A grid the tool cannot show (a side below 1 or above <see cref="GridBounds.MaxSide"/>) is not taken:
    /// the scene keeps no size, so the tool opens its own, and the rest of the scene stays.
    /// </summary>
    private static void RefuseUnsoundGridSize(SceneInfo scene)
    {
        // One bad side clears both: 300 x 20 becomes 0 x 0, while 256 x 256 is kept.
        if (GridBounds.Hold(scene.GridWidth, scene.GridHeight))
        {
            return;
        }

        EngineLog.Error($"LoadAllData: the grid size {scene.GridWidth} x {scene.GridHeight} in the scene data is outside 1..{GridBounds.MaxSide} cells a side; it is not used");
        (scene.GridWidth, scene.GridHeight) = (0, 0);
    }

    public void SaveAllData()
    {
        if (Has(nameof(SaveAllData)))
        {
            SerializeUtil.WriteSceneConfigData(m_curSceneInfo);
        }
    }

    /// <summary>
    /// Keeps the scene and its existing layers at the same size. Blocked cells are not trimmed, so
    /// after shrinking, cells beyond the new edge stay in each SolidSet.
    /// </summary>
    public void Resize(int gridWidth, int gridHeight)
    {
        if (!Has(nameof(Resize)))
        {
            return;
        }

        Scene.GridHeight = gridHeight;
        Scene.GridWidth = gridWidth;
        foreach (var layer in Scene.LayerDic.Values)
        {
            (layer.GridWidth, layer.GridHeight) = (gridWidth, gridHeight);
            layer.MarkSizeChange();
        }
    }

    public void SetLayerGridIsSolid(SceneLayer layer, Vector2 pos, bool isSolid)
    {
        if (!Has(nameof(SetLayerGridIsSolid)))
        {
            return;
        }

        if (!Scene.LayerDic.TryGetValue(layer, out var info))
        {
            // A layer is created on first use with the scene's present size; from then on Resize
            // keeps it in step.
            info = Scene.LayerDic[layer] = new LayerInfo { GridWidth = Scene.GridWidth, GridHeight = Scene.GridHeight };
        }

        if (isSolid)
        {
            // The set compares exact float values, so callers must pass whole cell coordinates
            // such as (3, 4). Blocking a blocked cell or freeing a free one changes nothing.
            info.SolidSet.Add(pos);
        }
        else
        {
            info.SolidSet.Remove(pos);
        }
    }

    /// <summary>
    /// A layer with no record counts as free, and so does every cell when no scene is loaded.
    /// </summary>
    public bool IsLayerGridSolid(SceneLayer layer, Vector2 pos) =>
        Has(nameof(IsLayerGridSolid)) && Scene.LayerDic.TryGetValue(layer, out var info) && info.SolidSet.Contains(pos);

    public int AddRegion(string desc)
    {
        if (!Has(nameof(AddRegion)))
        {
            return -1;
        }

        var uid = NextAvailableRegionUID();
        Scene.RegionDic[uid] = new RegionInfo { UID = uid, Desc = desc };
        return uid;
    }

    /// <summary>
    /// Refuses an unknown preID and a newID already in use, which includes newID equal to preID.
    /// </summary>
    public bool ChangeRegionID(int preID, int newID)
    {
        if (!Scene.RegionDic.TryGetValue(preID, out var region) || Scene.RegionDic.ContainsKey(newID))
        {
            return false;
        }

        Scene.RegionDic.Remove(preID);
        // The dictionary key and the record's UID must stay equal, so the region is taken out,
        // renumbered and stored again under the new key.
        region.UID = newID;
        Scene.RegionDic[newID] = region;
        return true;
    }

    public bool DeleteRegion(int uid) => Delete(nameof(DeleteRegion), uid, s => s.RegionDic.Remove(uid));

    public RegionInfo? GetRegionInfo(int uid) => Has(nameof(GetRegionInfo)) ? Scene.RegionDic.GetValueOrDefault(uid) : null;

    /// <summary>
    /// Without a scene or without regions the list is a single "-1", which RegionStringToKey turns
    /// back into -1.
    /// </summary>
    public string[] RegionKeyToStringArray() =>
        m_curSceneInfo == null ? ["-1"] : KeyText.ToStringArray(m_curSceneInfo.RegionDic.ToDictionary(p => p.Key, p => p.Value.Desc));

    public int RegionStringToKey(string str) => KeyText.ToKey(str);

    public int NextAvailableRegionUID() => KeyText.NextId(Scene.RegionDic.Keys);

    public int NextAvailablePlaceUID() => KeyText.NextId(Scene.PlaceDic.Keys);

    /// <summary>
    /// Passing -1 as uid asks for a generated id. Returns the id of the placed item, or -1 without
    /// a scene or when ItemMgr does not know itemID.
    /// </summary>
    public int AddPlacingItem(int configID, int itemID, int uid)
    {
        if (!Has(nameof(AddPlacingItem)))
        {
            return -1;
        }

        // A taken uid is returned as it came and the existing record stays untouched; only the log
        // tells this apart from a successful placement.
        if (Scene.PlaceDic.ContainsKey(uid))
        {
            EngineLog.Error("AddPlacingItem Fail, uid exist");
            return uid;
        }

        if (ItemMgr.Instance.GetItemInfo(itemID) == null)
        {
            EngineLog.Error("AddPlacingItem Fail, 不存在该放置物体的配置信息，先去物品编辑器添加信息，uid = " + itemID.ToString(CultureInfo.InvariantCulture));
            return -1;
        }

        // Only the ids are set here. Rotate and Pos start at zero, so the caller positions the
        // item afterwards.
        var placed = new PlaceItemInfo { UID = uid == -1 ? NextAvailablePlaceUID() : uid, ConfigID = configID, ItemUID = itemID };
        Scene.PlaceDic[placed.UID] = placed;
        return placed.UID;
    }

    public bool DeletePlacingItem(int uid) => Delete(nameof(DeletePlacingItem), uid, s => s.PlaceDic.Remove(uid));

    public PlaceItemInfo? GetPlacingItemInfo(int uid) => Has(nameof(GetPlacingItemInfo)) ? Scene.PlaceDic.GetValueOrDefault(uid) : null;

    /// <summary>
    /// The list is new but its records are the scene's own, so changing one changes the scene.
    /// </summary>
    public List<PlaceItemInfo> GetAllPlacingItemInfo() => [.. Scene.PlaceDic.Values];

    /// <summary>A cell may hold the item when one of its allowed regions holds it and no other item covers it.</summary>
    public bool IsValidPosToPlace(List<int> validRegion, int selfPlaceItemID, int x, int z)
    {
        // The cell's z goes into the vector's Y, as in the region sets and PlaceItemInfo.Pos. Only
        // this cell is tested, so an item covering several needs a call for each.
        var cell = new Vector2(x, z);
        var inRegion = validRegion.Any(id => Scene.RegionDic.TryGetValue(id, out var region) && region.SolidSet.Contains(cell));
        // The item's own id is skipped, so an item being moved does not collide with where it
        // stands now.
        return inRegion && !Scene.PlaceDic.Values.Any(p => p.UID != selfPlaceItemID && p.IsCollide(cell));
    }

    private bool Has(string operation)
    {
        if (m_curSceneInfo != null)
        {
            return true;
        }

        EngineLog.Error(operation + NoScene);
        return false;
    }

    /// <summary>
    /// Shared path of the two delete methods: the delegate removes the entry and reports whether it
    /// was there, and a missing uid is logged and gives false.
    /// </summary>
    private bool Delete(string operation, int uid, Func<SceneInfo, bool> remove)
    {
        if (!Has(operation))
        {
            return false;
        }

        if (remove(m_curSceneInfo!))
        {
            return true;
        }

        EngineLog.Error(operation + Missing + uid.ToString(CultureInfo.InvariantCulture));
        return false;
    }
}

/// <summary>The "id ##name" list texts of the tool's pickers and its id generator.</summary>
internal static class KeyText
{
    private const string Separator = " ##";

    /// <summary>
    /// Sorted by id, so 3 "Hall" and 1 "Yard" give "1 ##Yard", "3 ##Hall".
    /// </summary>
    public static string[] ToStringArray(IReadOnlyDictionary<int, string> names) =>
        names.Count == 0 ? ["-1"] : names.OrderBy(p => p.Key).Select(p => p.Key.ToString(CultureInfo.InvariantCulture) + Separator + p.Value).ToArray();

    /// <summary>
    /// Reads back the id in front of the separator: "3 ##Hall" splits into "3" and "Hall" and gives
    /// 3. Text with nothing but separators gives -1, and a first part that is not an integer gives
    /// 0.
    /// </summary>
    public static int ToKey(string str)
    {
        var parts = str.Split(Separator, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return -1;
        }

        return int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var key) ? key : 0;
    }

    /// <summary>
    /// One above the highest id in use, and at least 2: no ids give 2, while 3 and 5 give 6. Gaps
    /// are not filled, but deleting the highest id makes it available again.
    /// </summary>
    public static int NextId(IEnumerable<int> used) => Math.Max(1, used.DefaultIfEmpty(0).Max()) + 1;
}
