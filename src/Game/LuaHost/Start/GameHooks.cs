using Engine;
using Quenzar;
using ProjectApp.Protocol;
using Toolkit;

namespace ProjectApp;

/// <summary>
/// The one place where the subsystems' static hooks are joined: the framework calls out through them to the
/// folders it may not reference. The start-up installs them all before the application starts, then checks
/// that none is left unset, so a hook added without an installation is named in the log at once.
/// </summary>
public static class GameHooks
{
    /// <summary>Every hook by the name it is reported under, with whether it is set.</summary>
    public static readonly IReadOnlyList<(string Name, Func<bool> IsSet)> All =
    [
        ("GameMgr.InitialMainHook", static () => GameMgr.InitialMainHook is not null),
        ("GameMgr.EnterMainHook", static () => GameMgr.EnterMainHook is not null),
        ("GameMgr.RestartHook", static () => GameMgr.RestartHook is not null),
        ("GameMgr.QuitHook", static () => GameMgr.QuitHook is not null),
        ("DispatcherMgr.ClearWSNetDispatcher", static () => DispatcherMgr.ClearWSNetDispatcher is not null),
        ("ResMgr.InitPermanentAudioClipHook", static () => ResMgr.InitPermanentAudioClipHook is not null),
        ("JsonConfigParser.ConfigParseErrorStateHook", static () => JsonConfigParser.ConfigParseErrorStateHook is not null),
        ("PublisherStatistics.Uploader", static () => PublisherStatistics.Uploader is not null),
        ("TweenEngineHook.Init", static () => TweenEngineHook.Init is not null),
        ("TweenEngineHook.KillAll", static () => TweenEngineHook.KillAll is not null),
        ("DelayedInvokeHook.Init", static () => DelayedInvokeHook.Init is not null),
        ("BaseCtrl.WSNetDispatcherHook", static () => BaseCtrl.WSNetDispatcherHook is not null),
        ("VersionUpdateMgr.AssetsWebUrlHook", static () => VersionUpdateMgr.AssetsWebUrlHook is not null),
        ("AdvertisementManager.ServerAdEventHook", static () => AdvertisementManager.ServerAdEventHook is not null),
        ("ScriptHostHook.Find", static () => ScriptHostHook.Find is not null),
        ("ScriptHostHook.Log", static () => ScriptHostHook.Log is not null),
    ];

    /// <summary>Installs every hook; safe to run again (a restart keeps them).</summary>
    public static void Install()
    {
        GameMgr.InitialMainHook = static () => SceneMgr.Instance.InitialMain(null);
        GameMgr.EnterMainHook = static () => SceneMgr.Instance.SwitchScene(SceneMgr.DefaultMainSceneIdx, null);
        GameMgr.RestartHook = App.Restart;
        GameMgr.QuitHook = App.Quit;
        DispatcherMgr.ClearWSNetDispatcher = static () => WSNetDispatcher.Instance?.Clear();
        ResMgr.InitPermanentAudioClipHook = static () => AudioMgr.Instance?.InitPermanentAudioClip();
        JsonConfigParser.ConfigParseErrorStateHook = static () => WSNetMgr.Instance.state = WSNetState.ConfigParseError;

        // The SDK manager comes with the first scene, after the start-up: until then events go nowhere, quietly.
        PublisherStatistics.Uploader = static (eventName, value) => VelmoraSDKManager.SharedInstance?.UploadGameEvent(eventName, value);
        TweenEngineHook.Init = NothingToSetUp;
        TweenEngineHook.KillAll = KillToolkitTweens;
        DelayedInvokeHook.Init = NothingToSetUp;

        // The lower folders' calls up the layers, each to what it names.
        BaseCtrl.WSNetDispatcherHook = static () => WSNetDispatcher.Instance;
        VersionUpdateMgr.AssetsWebUrlHook = static () => NetConst.AssetsWebUrl;
        AdvertisementManager.ServerAdEventHook = SendAdEvent;
        ScriptHostHook.Find = static () => LuaHost.AppFacade.Instance.GetManager<LuaHost.LuaManager>(LuaHost.ManagerName.Lua);
        ScriptHostHook.Log = static line => LuaHost.LogMgr.Log(LuaHost.LogType.Log, line);
    }

    /// <summary>The names of the hooks left unset, each also reported as an error line; empty when all are set.</summary>
    public static IReadOnlyList<string> CheckInstalled()
    {
        var unset = All.Where(static hook => !hook.IsSet()).Select(static hook => hook.Name).ToArray();
        foreach (var name in unset)
        {
            LogUtil.LogErrorFormat("[GameHooks]Hook not installed: {0}", name);
        }

        return unset;
    }

    // The report is lost while the server connection or the login is down.
    private static void SendAdEvent(string adType, string adEvent, string gameEntry)
    {
        var data = new C2S_ad_event_data { sdk = AdvertisementManager.SdkName, type = adType, id = gameEntry, name = gameEntry, @event = adEvent };
        new C2S_ad_event { data = data }.Send();
    }

    // The toolkit's tweeners keep their defaults on each tweener, and the framework's timers (on the
    // engine clock, under "[EngineSingleton]") serve the delayed calls: neither needs a process-wide set-up.
    private static void NothingToSetUp()
    {
    }

    // The toolkit's tweeners live on the widgets they move, so there is no tween root to keep: the roots a
    // restart destroys take their tweens along, and the ones on kept roots stop where they are, unfinished.
    private static void KillToolkitTweens()
    {
        foreach (var root in SceneObject.Roots)
        {
            foreach (var tween in root.GetComponentsInChildren<UITweener>(includeInactive: true))
            {
                tween.Enabled = false;
            }
        }
    }
}
