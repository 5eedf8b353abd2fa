/*
 * Drives the client from its launcher to a started game against a real server in the same process.
 * The constructor starts the server and points the static NetConst settings at it; Start then
 * creates the engine, hooks the dispatchers and steps frames until a condition holds. Results are
 * read from three places: the loading bar's stages, the journal of dispatched messages and the
 * engine log. The settings and dispatchers are process-wide, so the class shares the "Engine"
 * collection, whose tests do not run in parallel with one another.
 */
using System.Diagnostics;
using Game.Tests.Entry;
using GameServer;
using ProjectApp;
using Quenzar;
using QuenzarPlugin;

namespace Game.Tests.Stages;

/// <summary>The whole start-up from the launcher through the main scene's stages to the game's start, against the local game server.</summary>
[Collection("Engine")]
public sealed class GameStartTests : IDisposable
{
    /// <summary>
    /// Sent takes the event key from directly after this prefix, so the text must match the log
    /// line up to and including the colon.
    /// </summary>
    private const string PlainEvent = "[Channel]友盟不带参数统计 key:";
    private const string TimedEvent = "[Channel]友盟时长统计 key:";

    /// <summary>
    /// Stage name and bar percentage in the order they must appear; the failed-login test relies on
    /// the login stage being fourth.
    /// </summary>
    private static readonly string[] Stages =
    [
        "VersionUpdate:0", "AssetsInit:20", "PermanentAssetsInit:25", "ConnectLogin:30",
        "PreferencesInit:60", "ConfigInit:70", "PreloadStart:80", "ShowScene:100",
    ];

    private static readonly TimeSpan WaitCap = TimeSpan.FromSeconds(20);

    private readonly string serverData = Directory.CreateTempSubdirectory("quenzar-start-server-").FullName;
    private readonly GameServerHost server;
    private readonly List<string> journal = new();
    private EntryEngine? entry;

    public GameStartTests()
    {
        // A constructor cannot await, so the start is blocked on; Task.Run keeps its continuations
        // off any synchronization context of the test thread.
        server = Task.Run(() => GameServerHost.StartAsync(new ServerOptions { DataDir = serverData })).GetAwaiter().GetResult();
        // Only the scheme is swapped, so the socket uses the host and port the server was given.
        NetConst.WebSocketUrlOverride = server.HttpsUrl.Replace("https:", "wss:", StringComparison.Ordinal) + "/8056/";
        NetConst.TrustedCertificateFile = server.CertificatePath;
        NetConst.NetworkAvailableQuery = static () => true;
    }

    public void Dispose()
    {
        // The client goes before the server it talks to, and the data directory last, once the
        // server has let go of it. The entry is null if a test failed before Start created it. The
        // statics are reset because they would otherwise carry over into the next test.
        entry?.Dispose();
        NetConst.WebSocketUrlOverride = null;
        NetConst.TrustedCertificateFile = null;
        NetConst.NetworkAvailableQuery = null;
        AppGlobal.IsGameStart = false;
        Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
        Directory.Delete(serverData, recursive: true);
    }

    [Fact]
    public void AFreshInstallRunsEveryStageInOrderAndStartsTheGame()
    {
        Start(newInstall: true);

        Assert.Equal(Stages, entry!.LoadingBar);
        // The journal shows the order of the hand-over: bar complete at 100, Game_StartBefore with
        // IsGameStart still false, Game_Start with it true, and only then the loading UI hidden.
        Assert.Equal(["204:100", "8:False", "9:True", "201"], journal);
        Assert.Equal(MainScene.ProgressState.ShowScene, Assert.IsType<MainScene>(SceneMgr.Instance.GetCurrScene()).State);
        Assert.Equal(
            ["new_user_init_loading_page", "init_loading_page", "init_main_page", "new_user_init_main_page"],
            Sent(PlainEvent));
        Assert.Equal(["loading_time", "new_user_loading_time"], Sent(TimedEvent));
        Assert.Equal(("debug_en-US", AppConst.PackageVersion), (CrashReporterSDK.ChannelName, CrashReporterSDK.AppVersion));
        Assert.NotNull(WaitForMessage("C2S_set_personal"));
        Assert.NotNull(PreferencesMgr.Instance.preferences);
        Assert.DoesNotContain(entry.Log.Entries, e => e.Kind is Engine.LogKind.Error or Engine.LogKind.Exception);
    }

    [Fact]
    public void ALaterRunSendsOnlyThePlainLoadingEvents()
    {
        Start(newInstall: false);

        Assert.Equal(["init_loading_page", "init_main_page"], Sent(PlainEvent));
        Assert.Equal(["loading_time"], Sent(TimedEvent));
    }

    [Fact]
    public void AFailedLoginLeavesTheBarAtTheLoginStage()
    {
        // The server's answer has to be arranged before Start, since the login is sent while Start
        // is stepping.
        Control("answer", new { type = "C2S_reg_login", mode = "custom", err = "SERVER BUSY" });
        Start(newInstall: false, until: () => entry!.Log.Errors.Any(e => e.Contains("SERVER BUSY", StringComparison.Ordinal)));
        // Sixty more frames give the start-up a chance to move on wrongly; without them the
        // asserts would only describe the moment the error was logged.
        entry!.Host.Step(60);

        // The first four entries end at "ConnectLogin:30".
        Assert.Equal(Stages[..4], entry.LoadingBar);
        Assert.Empty(journal);
        Assert.False(AppGlobal.IsGameStart);
    }

    // The application decides a fresh install before the scene's first frame, which sends the loading events.
    private void Start(bool newInstall, Func<bool>? until = null)
    {
        // The engine comes first because the install flag is set on the application it creates.
        // The listeners are added before any stepping, so no message of the run is missed.
        entry = EntryEngine.FromLauncher();
        ((ProjectApplication)App.currApplication!).isNewInstall = newInstall;
        var app = AppDispatcher.Instance;
        app.AddListener(AppMsg.UI_LoadingUIProgressComplete, p => journal.Add("204:" + p));
        app.AddListener(AppMsg.UI_HideLoadingUI, _ => journal.Add("201"));
        CtrlDispatcher.Instance.AddListener(CtrlMsg.Game_StartBefore, _ => journal.Add("8:" + AppGlobal.IsGameStart));
        CtrlDispatcher.Instance.AddListener(CtrlMsg.Game_Start, _ => journal.Add("9:" + AppGlobal.IsGameStart));
        StepUntil(until ?? (() => journal.Contains("201")));
    }

    private void StepUntil(Func<bool> condition)
    {
        // The condition is checked before a frame is stepped, so one that already holds costs no
        // frame. The short sleep gives the server and socket real time to work, and on a timeout
        // the message lists the stages reached.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < WaitCap, "timed out; stages so far: " + string.Join(", ", entry!.LoadingBar));
            entry!.Host.Step();
            Thread.Sleep(2);
        }
    }

    private object? WaitForMessage(string type) =>
        Task.Run(() => server.Recorder.WaitForMessageAsync(type, TimeSpan.FromSeconds(10))).GetAwaiter().GetResult();

    private void Control(string action, object body)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.HttpUrl + "/control/" + action)) { Content = System.Net.Http.Json.JsonContent.Create(body) };
        using var response = http.Send(request);
        // Fails at once if the server refuses the control request, rather than later as an
        // unexplained timeout.
        Assert.True(response.IsSuccessStatusCode, $"control {action}: {(int)response.StatusCode}");
    }

    /// <summary>
    /// Cuts the prefix and keeps the text up to the first space, so a line of prefix +
    /// "init_main_page x" gives "init_main_page". Events without "loading" or "main_page" in their
    /// key are dropped, so other statistics do not disturb the expected lists.
    /// </summary>
    private List<string> Sent(string prefix) =>
        entry!.Log.Infos.Where(l => l.StartsWith(prefix, StringComparison.Ordinal))
            .Select(l => l[prefix.Length..].Split(' ')[0])
            .Where(k => k.Contains("loading", StringComparison.Ordinal) || k.Contains("main_page", StringComparison.Ordinal))
            .ToList();
}
