/*
 * Follows the application through start, quit and restart by comparing ordered records: tagged log
 * lines, loading bar stages, asset messages and a journal of dispose calls. Launcher runs cover
 * the whole chain from the launcher's own parsing to scene 0, while entry runs begin at the
 * application and suffice for checks on managers and settings. The order is part of what is
 * tested, so moving a start-up step can fail a test even when every step still runs. The restart
 * test runs the chain twice in one engine and has to separate the second run's records from the
 * first's.
 */
using Engine;
using Game.Tests.Application;
using ProjectApp;
using Quenzar;
using QuenzarPlugin;

namespace Game.Tests.Entry;

[Collection("Engine")]
public sealed class StartUpChainTests
{
    /// <summary>
    /// Listed in the order in which they must be logged. Other tagged lines may come between them,
    /// because the test filters the log down to these.
    /// </summary>
    private static readonly string[] StartUpLines =
    [
        "[AppMain]Main Time", "[Application]Init", "[Application]Enable", "[GlobalMgr]StartUp Start", "[GlobalMgr]StartUp End",
        "[Application]StartUpGameMain", "[GameMgr]InitialMain", "[SceneMgr]Start To Init Main Scene 0 Idx",
        "[MainScene]Start Up App Process", "[MainScene]Init Assets",
    ];

    /// <summary>
    /// Stage name and progress value, in the order in which the loading bar receives them.
    /// </summary>
    private static readonly string[] FirstStages =
        ["VersionUpdate:0", "AssetsInit:20", "PermanentAssetsInit:25", "ConnectLogin:30"];

    [Fact]
    public void TheLauncherRunsTheStartUpThroughEnableToScene0InOrder()
    {
        using var entry = EntryEngine.FromLauncher();
        entry.Host.Step(3);

        var lines = entry.TaggedLines();
        // The filter keeps repeats, so a step that is missing, doubled or out of order fails the
        // comparison.
        Assert.Equal(StartUpLines, lines.Where(StartUpLines.Contains).ToList());
        Assert.True(lines.IndexOf("[EngineLauncher]ParseAppInfo Time") < lines.IndexOf("[AppMain]Main Time"));
        Assert.Equal(FirstStages, entry.LoadingBar);
        Assert.Equal([AppMsg.System_AssetsInitComplete, AppMsg.System_PermanentAssetsInitComplete], entry.AssetMessages);
        Assert.DoesNotContain(entry.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);

        var scene = Assert.IsType<MainScene>(SceneMgr.Instance.GetCurrScene());
        Assert.Equal((0, 0), (scene.SceneIdx, scene.PreLoadId));
        Assert.IsType<ProjectApplication>(App.currApplication);
        Assert.Same(ProjectApplication.Instance, App.currApplication);
        Assert.Same(AppObjConst.ApplicationGo, SceneObject.Find(AppObjConst.ApplicationGoName));
    }

    [Fact]
    public void TheDesktopChannelServesAndTheAddressesFollowItsDebugType()
    {
        using var entry = EntryEngine.FromLauncher();
        entry.Host.Step();

        // Compares the exact type, so a channel derived from BaseChannel would not pass.
        Assert.Equal(typeof(BaseChannel), Quenzar.Channel.Current!.GetType());
        Assert.Single(SceneObject.Roots, r => r.Name == AppObjConst.Channel);
        Assert.Equal(ChannelType.LocalDebug, AppConst.ChannelType);
        Assert.Equal(AppProjectInfo.WebSocketTestUrl, NetConst.WebSocketUrl);
        Assert.Equal(AppProjectInfo.ServerTag, AppHelper.GetServerTag());
    }

    [Fact]
    public void TheProductSettingsFileReachesTheFrameworkBeforeTheApplicationStarts()
    {
        // The settings are loaded a second time here, as the expected values for what the start
        // copied into the framework's statics.
        using var entry = EntryEngine.FromLauncher();
        var settings = ProductSettings.LoadFromResources();

        Assert.Equal(settings.PackageName, AppConst.PackageName);
        Assert.Equal((settings.AESKey, settings.AESIVector), (EncryptConst.AES_Key, EncryptConst.AES_IVector));
        Assert.Equal(settings.SDKApiPrefix, AndroidChannelCBApi.ApiPrefix);
        Assert.Equal(settings.WebSocketUrl, NetConst.WebSocketReleaseUrl);
        Assert.Equal(settings.PackageName.Length, JsonEncryptUtil.PackageNameProvider().Length);
        Assert.Equal("20200414102134", AppConst.ConfigInternalVersion);
    }

    [Fact]
    public void EnableAppliesTheEngineSettingsAndRegistersManagersTablesAndProtocolTypes()
    {
        using var entry = EntryEngine.FromEntry();

        Assert.True(AppEnvironment.RunInBackground);
        Assert.Equal(-1, AppEnvironment.SleepTimeout);
        Assert.True(EngineLog.Enabled);
        // Compares the sequence, not just the set: a manager registered in another position fails
        // too.
        Assert.Equal(
            ExpectedManagers.InOrder,
            GlobalMgr.Instance.AllMgr.Select(m => m.GetType()));

        var registry = WSNetMgr.Instance.Registry;
        // Counts both directions together, so adding or removing a protocol message type changes
        // this total.
        Assert.Equal(62, registry.C2STypes.Count + registry.S2CTypes.Count);
        Assert.Equal(["C2S_heartbeat"], registry.C2SLogIgnoreList);
        Assert.Equal(["S2C_heartbeat"], registry.S2CLogIgnoreList);
    }

    [Fact]
    public void QuitRaisesAppQuitThenRunsEveryDisposeBeforeAndThenEveryDisposeInListOrder()
    {
        using var entry = EntryEngine.FromEntry();
        entry.Host.Step();
        var journal = new List<string>();
        AppDispatcher.Instance.AddListener(AppMsg.App_Quit, _ => journal.Add("App_Quit"));
        // Two managers are needed to tell the phases apart. With one, a full pass of DisposeBefore
        // followed by a pass of Dispose would look the same as disposing each manager completely
        // in turn.
        GlobalMgr.Instance.AddMgr(new JournalMgr("a", journal));
        GlobalMgr.Instance.AddMgr(new JournalMgr("b", journal));
        // Taken before the shutdown, so the later check can show that the accessor no longer
        // returns this object.
        var logMgr = LogMgr.Instance;

        EngineRuntime.Shutdown();

        Assert.Equal(["App_Quit", "a.DisposeBefore", "b.DisposeBefore", "a.Dispose", "b.Dispose"], journal);
        Assert.Contains("[Application]OnApplicationQuit", entry.Log.Infos);
        Assert.NotSame(logMgr, LogMgr.Instance);
        Assert.Empty(GlobalMgr.Instance.AllMgr);
        Assert.Null(ProjectApplication.Instance);
    }

    [Fact]
    public void ARestartRunsEnableAgainAndEntersANewMainSceneThroughEnterMain()
    {
        using var entry = EntryEngine.FromLauncher();
        entry.Host.Step(3);
        var application = ProjectApplication.Instance!;
        var firstScene = (MainScene)SceneMgr.Instance.GetCurrScene()!;
        var firstLoader = firstScene.GetLoader();

        GameMgr.Instance.RestartGame();
        // The records are cleared only once EnterMain is logged, and before the new scene
        // initialises its assets, so that they hold the second run's entries alone. The loading
        // bar listener is attached again here, and VersionUpdate:0 is not among the stages
        // expected after it.
        entry.StepUntilLogged("[GameMgr]EnterMain");
        entry.LoadingBar.Clear();
        entry.AssetMessages.Clear();
        entry.ListenToLoadingBar();
        // The first start already logged this line once, so the second occurrence marks the
        // restarted scene.
        entry.StepUntilLogged("[MainScene]Init Assets", count: 2);

        var lines = entry.TaggedLines();
        // Both runs log many of the same texts. Cutting the log at the restart line keeps the
        // first run from satisfying the checks below.
        var restart = lines.IndexOf("[Application]Restart");
        string[] restartLines =
        [
            "[Application]Restart", "[Application]Enable", "[GlobalMgr]StartUp Start", "[GlobalMgr]StartUp End",
            "[Application]StartUpGameMain", "[GameMgr]EnterMain", "[SceneMgr]Switch Scene To 0 Idx",
            "[MainScene]Start Up App Process", "[MainScene]Init Assets",
        ];
        Assert.Equal(restartLines, lines.Skip(restart).Where(restartLines.Contains).ToList());
        Assert.DoesNotContain("[GameMgr]InitialMain", lines.Skip(restart));
        Assert.DoesNotContain("[Application]Init", lines.Skip(restart));
        Assert.Equal(["AssetsInit:20", "PermanentAssetsInit:25", "ConnectLogin:30"], entry.LoadingBar);
        Assert.Equal([AppMsg.System_AssetsInitComplete, AppMsg.System_PermanentAssetsInitComplete], entry.AssetMessages);

        // The application object survives a restart, while the scene and its loader must be new.
        Assert.Same(application, ProjectApplication.Instance);
        var secondScene = Assert.IsType<MainScene>(SceneMgr.Instance.GetCurrScene());
        Assert.NotSame(firstScene, secondScene);
        Assert.NotSame(firstLoader, secondScene.GetLoader());
        // Exactly one root of each name may exist, which shows that running Enable again did not
        // create a second one.
        Assert.Single(SceneObject.Roots, r => r.Name == AppObjConst.Channel);
        Assert.Single(SceneObject.Roots, r => r.Name == AppObjConst.EngineSingletonGoName);
        Assert.DoesNotContain(entry.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }
}
