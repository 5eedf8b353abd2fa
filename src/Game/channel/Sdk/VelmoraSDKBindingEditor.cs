using System.Collections;
using Engine;

/// <summary>
/// The SDK simulated on the desktop: every ad is ready and plays to its end. The notices come back through
/// the manager's own callbacks, timed by tasks on the first manager of the loaded scenes. The delays run in
/// real time, as a device's ad does, so a paused game (time scale 0) still sees its ad end.
/// </summary>
public sealed class VelmoraSDKBindingEditor : IVelmoraSDKBinding
{
    private const float LoadSeconds = 1f;
    private const float FinishSeconds = 0.5f;
    private const float CloseSeconds = 1f;

    private static VelmoraSDKManager? _manager;

    // The manager found last belongs to a scene a fresh start no longer has.
    static VelmoraSDKBindingEditor() => Quenzar.GlobalState.Register(typeof(VelmoraSDKBindingEditor), Quenzar.GlobalStateStage.QuitFlags, static () => _manager = null);

    public bool HasRewardedVideo(string entry) => true;

    public void LoadRewardedVideo(string entry) => After(LoadSeconds, manager => manager.rewardedVideoDidLoad(Entry(entry)));

    public void ShowVideoAd(string entry)
    {
        if (Manager() is not { } manager)
        {
            return;
        }

        manager.rewardedVideoDidAppear(Entry(entry));
        manager.StartTask(Play(manager, entry));
    }

    public bool HasInterstitial(string entry) => true;

    public void LoadInterstitial(string entry) => After(LoadSeconds, manager => manager.interstitialDidLoad(Entry(entry)));

    public void ShowInterstitialAd(string entry)
    {
        if (Manager() is not { } manager)
        {
            return;
        }

        manager.interstitialDidAppear(Entry(entry));
        After(CloseSeconds, shown => shown.interstitialDidDisappear(Entry(entry)));
    }

    public void UploadGameEvent(string eventName, string json)
    {
    }

    public void InitSDK(string puid)
    {
    }

    private static string Entry(string entry) => VelmoraSDKManager.ToJson([entry]);

    private static IEnumerator Play(VelmoraSDKManager manager, string entry)
    {
        yield return new WaitRealSeconds(FinishSeconds);
        manager.rewardedVideoDidFinishPlay(Entry(entry));
        yield return new WaitRealSeconds(CloseSeconds - FinishSeconds);
        manager.rewardedVideoDidDisappear(Entry(entry));
    }

    private static void After(float seconds, Action<VelmoraSDKManager> notice)
    {
        if (Manager() is { } manager)
        {
            manager.StartTask(Delayed(manager, seconds, notice));
        }
    }

    private static IEnumerator Delayed(VelmoraSDKManager manager, float seconds, Action<VelmoraSDKManager> notice)
    {
        yield return new WaitRealSeconds(seconds);
        notice(manager);
    }

    private static VelmoraSDKManager? Manager()
    {
        if (_manager == null)
        {
            _manager = SceneObject.Roots.Where(root => root.ActiveSelf)
                .Select(root => root.GetComponentInChildren<VelmoraSDKManager>(false))
                .FirstOrDefault(found => found != null);
        }

        if (_manager == null)
        {
            EngineLog.Error("VelmoraSDKBindingEditor: no VelmoraSDKManager in the loaded scenes");
        }

        return _manager;
    }
}
