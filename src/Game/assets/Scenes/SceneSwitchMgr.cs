using System.Collections;

namespace Quenzar;

/// <summary>Hosts the tasks that complete a scene switch; they end with its component (restart or quit).</summary>
public sealed class SceneSwitchMgr : BaseMonoMgr<SceneSwitchMgr>
{
    public delegate void LoadCallBack(object? param);

    /// <summary>Calls the handler with the parameter one frame later.</summary>
    public void SwitchInitialScene(int idx, LoadCallBack loadHandler, object? param) =>
        StartTask(SwitchInitialSceneRoutine(loadHandler, param));

    /// <summary>Waits 0.1 s, empties the dynamic cache, unloads what nothing references, then calls the handler.</summary>
    public void SwitchScene(int idx, LoadCallBack loadHandler, object? param) =>
        StartTask(SwitchSceneRoutine(loadHandler, param));

    private static IEnumerator SwitchInitialSceneRoutine(LoadCallBack loadHandler, object? param)
    {
        yield return null;
        loadHandler(param);
    }

    private static IEnumerator SwitchSceneRoutine(LoadCallBack loadHandler, object? param)
    {
        yield return YieldConst.WaitFor100ms;
        ResMgr.Instance.ClearDynamicCache();
        yield return ResMgr.Instance.GCAssets(isSystemGC: true);
        loadHandler(param);
    }
}
