using System.Collections;
using Engine;

namespace Quenzar;

/// <summary>
/// Loads whole sets of assets a few per frame into the static cache: a preload per owner under a numeric
/// id (with progress, completion and unload by id), and the resource manager's permanent set.
/// </summary>
public sealed class LoadPipelineMgr : BaseMgr<LoadPipelineMgr>
{
    public delegate void VoidPreLoadDelegate(int curCount, int totalCount);

    private readonly Dictionary<int, AssetLoader> preLoaderDic = new();
    private bool isPreLoading;
    private int totalPreLoadCount;
    private int preLoadCompleteCount;

    // Read again by Init; set here too so a batch started before Init is still paced.
    private int frameMaxLoadCount = AppUtil.GetPreMaxLoadCount();
    private VoidPreLoadDelegate? onPreLoadCB;
    private Action? onPreLoadComplete;
    private int currPreLoadId;
    private int loadPermanentCompleteCount;
    private int totalLoadPermanentCount;
    private Action? onAllLoadPermanentComplete;

    public override void Init()
    {
        base.Init();
        frameMaxLoadCount = AppUtil.GetPreMaxLoadCount();
    }

    /// <summary>
    /// Starts a preload of the set through the owner's loader. Refused while one runs or for a recorded id.
    /// An empty set completes inside the call and records nothing.
    /// </summary>
    public void PreLoad(int preLoadId, AssetLoader loader, Dictionary<string, UAssetType>? preLoadAssetDict, VoidPreLoadDelegate? onPreLoadCB, Action? onPreLoadComplete)
    {
        if (isPreLoading)
        {
            LogUtil.LogError("[LoadPipelineMgr]Error:PreLoading Now");
            return;
        }

        if (preLoaderDic.ContainsKey(preLoadId))
        {
            LogUtil.LogError("[LoadPipelineMgr]Error:Repeat PreLoad " + preLoadId);
            return;
        }

        LogUtil.Log("[LoadPipelineMgr]PreLoad: " + currPreLoadId);
        this.onPreLoadComplete = onPreLoadComplete;
        if (preLoadAssetDict is null || preLoadAssetDict.Count == 0)
        {
            OnAllPreLoadComplete();
            return;
        }

        currPreLoadId = preLoadId;
        isPreLoading = true;
        totalPreLoadCount = preLoadAssetDict.Count;
        this.onPreLoadCB = onPreLoadCB;
        preLoaderDic[preLoadId] = loader;
        StartRoutine(PacedLoads(loader, preLoadAssetDict, OnPreLoaded));
    }

    /// <summary>Deletes what the id's loader loaded from the static cache and forgets the id.</summary>
    public void UnloadPreLoad(int preLoadId)
    {
        if (preLoaderDic.Remove(preLoadId, out var loader))
        {
            loader.ClearCache();
            loader.Release();
        }
    }

    public int GetCurrPreLoadId() => currPreLoadId;

    /// <summary>Loads the permanent set through the shared loader; an empty set completes inside the call.</summary>
    public void LoadPermanentAssets(Dictionary<string, UAssetType>? permanentAssets, Action? onAllLoadPermanentComplete)
    {
        LogUtil.Log("[LoadPipelineMgr]LoadPermanentAssets");
        this.onAllLoadPermanentComplete = onAllLoadPermanentComplete;
        totalLoadPermanentCount = permanentAssets?.Count ?? 0;
        if (permanentAssets is null || permanentAssets.Count == 0)
        {
            OnAllLoadPermanentComplete();
            return;
        }

        StartRoutine(PacedLoads(ResMgr.Loader, permanentAssets, OnPermanentLoaded));
    }

    public override void Dispose()
    {
        base.Dispose();
        preLoaderDic.Clear();
    }

    // The framework's task host runs the batches; the first step runs inside this call.
    private static void StartRoutine(IEnumerator routine) =>
        (CoroutineMgr.Instance ?? throw new InvalidOperationException("The task host is gone: the application is quitting"))
        .StartRoutine(routine);

    /// <summary>One end-of-frame wait, then another before every <see cref="frameMaxLoadCount"/>-th load start.</summary>
    private IEnumerator PacedLoads(AssetLoader loader, Dictionary<string, UAssetType> assets, Action<string, EngineObject?> onLoaded)
    {
        yield return YieldConst.WaitForEndOfFrame;
        var i = 0;
        foreach (var (path, kind) in assets.ToList())
        {
            if (i % frameMaxLoadCount == 0)
            {
                yield return YieldConst.WaitForEndOfFrame;
            }

            loader.LoadTypeAsset(path, kind, asset => onLoaded(path, asset), isSync: false);
            i++;
        }
    }

    private void OnPreLoaded(string path, EngineObject? asset)
    {
        preLoadCompleteCount++;
        ResMgr.Instance.AddCache(path, asset);
        onPreLoadCB?.Invoke(preLoadCompleteCount, totalPreLoadCount);
        if (preLoadCompleteCount == totalPreLoadCount)
        {
            OnAllPreLoadComplete();
        }
    }

    private void OnAllPreLoadComplete()
    {
        LogUtil.Log("[LoadPipelineMgr]AllPreLoadComplete: " + currPreLoadId);
        isPreLoading = false;
        preLoadCompleteCount = 0;
        var complete = onPreLoadComplete;
        onPreLoadComplete = null;
        complete?.Invoke();
    }

    private void OnPermanentLoaded(string path, EngineObject? asset)
    {
        loadPermanentCompleteCount++;
        ResMgr.Instance.AddCache(path, asset);
        if (loadPermanentCompleteCount == totalLoadPermanentCount)
        {
            OnAllLoadPermanentComplete();
        }
    }

    private void OnAllLoadPermanentComplete()
    {
        LogUtil.Log("[LoadPipelineMgr]AllLoadPermanentComplete");
        loadPermanentCompleteCount = 0;
        var complete = onAllLoadPermanentComplete;
        onAllLoadPermanentComplete = null;
        complete?.Invoke();
    }
}
