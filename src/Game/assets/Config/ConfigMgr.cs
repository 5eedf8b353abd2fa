namespace Quenzar;

/// <summary>
/// The configuration tables by name, in registration order: starts every table's parse and, once all have
/// reported, releases their resources, lets the models read their data and raises
/// <see cref="AppMsg.System_ConfigInitComplete"/>.
/// </summary>
public sealed class ConfigMgr : BaseMgr<ConfigMgr>
{
    private readonly OrderedDictionary<string, IVOModel> configVOModelDict = new(StringComparer.Ordinal);
    private int completeConfigCount;

    /// <summary>Registers a table under its name; a name registered twice is an error.</summary>
    public void AddConfigVOModel(string configName, IVOModel model) => configVOModelDict.Add(configName, model);

    /// <summary>
    /// Starts every table, in registration order. Loads are synchronous, so the end step has run inside the
    /// last table's start when this returns; a table's failure stops the walk and passes on.
    /// </summary>
    public void ParseAllConfig()
    {
        LogUtil.LogFormat("[ConfigMgr]ConfigInternalVersion: {0} | ConfigServerVersion: {1}", AppConst.ConfigInternalVersion, AppConst.ConfigServerVersion);
        LogUtil.LogFormat("[ConfigMgr]Total Config Number:{0}", configVOModelDict.Count);
        if (configVOModelDict.Count == 0)
        {
            OnAllConfigComplete();
            return;
        }

        foreach (var model in configVOModelDict.Values.ToList())
        {
            model.Init();
        }
    }

    /// <summary>One table has its rows; the last one runs the end step.</summary>
    public void OnOnceConfigComplete()
    {
        completeConfigCount++;
        if (completeConfigCount == configVOModelDict.Count)
        {
            OnAllConfigComplete();
        }
    }

    public void OnAllConfigComplete()
    {
        LogUtil.Log("[ConfigMgr]Parse End");
        foreach (var model in configVOModelDict.Values)
        {
            model.ReleaseAsset();
        }

        ModuleMgr.Instance.ModuleReadData();
        AppDispatcher.Instance.Dispatch(AppMsg.System_ConfigInitComplete, null);
    }

    public void DisposeAllConfig()
    {
        foreach (var model in configVOModelDict.Values.ToList())
        {
            model.Dispose();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        DisposeAllConfig();
        configVOModelDict.Clear();
    }
}
