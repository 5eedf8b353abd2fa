using Engine;

namespace LuaHost;

/// <summary>The layout tool's catalogue of item configurations.</summary>
public class ItemMgr : Singleton<ItemMgr>
{
    public const string ModelPrefix = "Assets/Resources/BuildingPrefabs/Model/";
    public const string ModelSuffix = ".prefab";

    private readonly Dictionary<int, ItemInfo> m_itemDic = [];

    public IReadOnlyDictionary<int, ItemInfo> Items => m_itemDic;

    public ItemInfo NewItemInfo(int id, string desc)
    {
        if (!m_itemDic.TryGetValue(id, out var info))
        {
            info = m_itemDic[id] = new ItemInfo { Uid = id, Desc = desc };
        }

        return info;
    }

    public ItemInfo? GetItemInfo(int id) => m_itemDic.GetValueOrDefault(id);

    public bool DeleteItemInfo(int id) => m_itemDic.Remove(id);

    public int GetNextNewID() => KeyText.NextId(m_itemDic.Keys);

    public string[] KeyToStringArray() => KeyText.ToStringArray(m_itemDic.ToDictionary(p => p.Key, p => p.Value.Desc));

    public int StringToKey(string str) => KeyText.ToKey(str);

    /// <summary>Reads the item file into the catalogue and gives every model its full asset path; false when it was not read (no file: no error line).</summary>
    public bool LoadItemDatas()
    {
        try
        {
            if (!SerializeUtil.ReadItemConfigData(m_itemDic))
            {
                return false;
            }
        }
        catch (Exception e) when (SerializeUtil.IsMissingFile(e))
        {
            // No catalogue yet is a first start, not a fault; the tool says what it opens instead.
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Lua.LuaScriptException or InvalidDataException)
        {
            EngineLog.Error("LoadItemDatas: the item data was not read: " + e.Message);
            return false;
        }

        foreach (var info in m_itemDic.Values.Where(i => !i.Model.Contains(ModelPrefix, StringComparison.Ordinal)))
        {
            info.Model = ModelPrefix + info.Model + ModelSuffix;
        }

        return true;
    }

    /// <summary>Writes the catalogue with bare model names (the records keep them).</summary>
    public bool SaveItemDatas()
    {
        foreach (var info in m_itemDic.Values)
        {
            info.Model = info.Model.Replace(ModelPrefix, string.Empty, StringComparison.Ordinal).Replace(ModelSuffix, string.Empty, StringComparison.Ordinal);
        }

        return SerializeUtil.WriteItemConfigData(m_itemDic);
    }
}
