namespace Quenzar;

/// <summary>
/// A configuration table: one singleton per table class <typeparamref name="M"/> over rows of <typeparamref name="V"/>,
/// parsed from the configuration blob by <see cref="ConfigMgr"/>. Rows are shared: callers must not change them.
/// </summary>
public abstract class BaseVOModel<M, V> : IVOModel
    where M : BaseVOModel<M, V>, new()
    where V : BaseVO
{
    private static M? m_instance;

    static BaseVOModel() => GlobalState.Register(typeof(M), GlobalStateStage.Managers, static () => m_instance?.Dispose());

    protected string? assetPath;
    protected List<V>? m_voList;
    protected Dictionary<int, V>? m_idDict;
    protected Dictionary<string, V>? m_keyDict;

    /// <summary>The table, made on first use and again after <see cref="Dispose"/>.</summary>
    public static M Instance => m_instance ??= new M();

    /// <summary>The table's source sheet, for the log only.</summary>
    public abstract string DescName { get; }

    public abstract string FileName { get; }

    /// <summary>The table's name: its key in the configuration blob.</summary>
    public abstract string VOName { get; }

    public abstract bool HasKeyIndex { get; }

    /// <summary>Starts the parse; the built-in configuration resource is the fallback source of the blob.</summary>
    public void Init()
    {
        LogUtil.LogFormat("[Config]Parse: {0} - {1}", VOName, DescName);
        assetPath = "Data/Config/" + AppConst.ConfigInternalVersion;
        using var parser = new JsonConfigParser(assetPath, VOName, OnConfigLoaded);
    }

    public void ReleaseAsset() => ResMgr.Instance.Unload(assetPath);

    public void Dispose()
    {
        CustomDispose();
        if (ReferenceEquals(m_instance, this))
        {
            m_instance = null;
        }

        m_voList?.Clear();
        m_idDict?.Clear();
        m_keyDict?.Clear();
        m_voList = null;
        m_idDict = null;
        m_keyDict = null;
    }

    /// <summary>All rows in file order; null before the parse.</summary>
    public List<V>? GetList() => m_voList;

    public V? GetVOByIndex(int index) =>
        m_voList is not null && index >= 0 && index < m_voList.Count ? m_voList[index] : null;

    public V? GetVO(int id) => m_idDict is not null && m_idDict.TryGetValue(id, out var vo) ? vo : null;

    /// <summary>Null for a null key and for a table without a key index.</summary>
    public V? GetVO(string? key) =>
        key is not null && m_keyDict is not null && m_keyDict.TryGetValue(key, out var vo) ? vo : null;

    public abstract V MakeVO();

    /// <summary>Copies chosen rows into a constants class.</summary>
    protected virtual void InitVOStatic()
    {
    }

    protected virtual void CustomFormatData()
    {
    }

    protected virtual void CustomDispose()
    {
    }

    private void OnConfigLoaded(JsonConfigParser parser)
    {
        SetRows(parser.ParseConfig<V>());
        InitVOStatic();
        CustomFormatData();
        ConfigMgr.Instance.OnOnceConfigComplete();
    }

    /// <summary>Numbers the rows and indexes them; a later row with the same id or key replaces the earlier one.</summary>
    private void SetRows(List<V> rows)
    {
        m_voList = rows;
        m_idDict = new Dictionary<int, V>();
        m_keyDict = HasKeyIndex ? new Dictionary<string, V>() : null;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            row.index = i;
            m_idDict[row.id] = row;
            if (m_keyDict is not null && row.key is not null)
            {
                m_keyDict[row.key] = row;
            }
        }
    }
}
