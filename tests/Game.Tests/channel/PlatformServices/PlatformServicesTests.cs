using Engine;
using Game.Tests.Support;
using Platform.Backend;
using Platform.GameServices;
using Platform.Push;
using Quenzar;

namespace Game.Tests.Channel;

/// <summary>
/// The wrapper, PlatformSdks and the engine hold static state. xUnit runs the tests of one
/// collection one after another, so these tests cannot disturb others in the same collection.
/// </summary>
[Collection("Engine")]
public sealed class PlatformServicesTests
{
    /// <summary>
    /// Two rules of Login: a call made while another waits is dropped together with its callback,
    /// and the waiting state is over before the callback runs, so a callback may log in again.
    /// </summary>
    [Fact]
    public void ASecondLoginWhileOneWaitsIsDroppedAndALoginFromTheAnswerStartsAnew()
    {
        using var game = GameTestBed.With().Sdk().Start();
        PlatformWrapper.Initialize();

        game.Sdk.Lua.DoString(
            """
            PlatformWrapper.Login(function(ok, err)
              calls[#calls + 1] = 'first ' .. tostring(ok)
              PlatformWrapper.Login(record('inner'))
            end)
            PlatformWrapper.Login(record('second'))
            """,
            "test");
        // The inner login only starts when the outer answer is delivered, so its own answer needs
        // a later pass of the queue; three frames leave room for both.
        game.Sdk.Step(3);

        // record joins all its arguments, so an empty error text leaves the trailing space in
        // "inner true ". The first callback prints only ok and has none. The dropped login leaves
        // no entry.
        Assert.Equal(["first true", "inner true "], game.Sdk.Calls);
        Assert.Equal(["Authenticate", "Authenticate"], game.Sdk.GameServices.Calls);
        Assert.True(PlatformWrapper.IsLoggedIn());
        Assert.Equal(DesktopGameServices.LocalPlayerId, PlatformWrapper.GetPlayerID());
    }

    [Fact]
    public void AFailedSignInPassesItsFlagAndErrorTextUnchanged()
    {
        using var game = GameTestBed.With().Sdk().Start();
        PlatformWrapper.Initialize();
        game.Sdk.GameServices.SignInError = "sign-in cancelled";

        PlatformWrapper.Login(game.Sdk.Recorder("login"));
        game.Sdk.Step();

        Assert.Equal(["login false sign-in cancelled"], game.Sdk.Calls);
        // The two checks are joined by "or", so the assertion holds only when both are false after
        // the failure.
        Assert.False(PlatformWrapper.IsAchievementReady() || PlatformWrapper.IsLeaderboardReady());
    }

    /// <summary>
    /// The scripts have two ways to sign in, and they share one result. Here the login goes through
    /// PlatformWrapper and is then read through GetSocialWrapper without a second sign-in.
    /// </summary>
    [Fact]
    public void ASignInThroughThePlatformManagerGivesTheScriptsSocialCallsTheBackendLoginCodes()
    {
        using var game = GameTestBed.With().Sdk().Start();
        PlatformWrapper.Initialize();

        game.Sdk.Lua.DoString("PlatformWrapper.Login(record('login'))", "test");
        game.Sdk.Step();
        game.Sdk.Lua.DoString("GetSocialWrapper.ReportLeaderboard(7, 'weekly', record('report'))", "test");
        game.Sdk.Step();

        // The report callback gets a single argument, so its line has no trailing space, unlike
        // the login line with its empty error text.
        Assert.Equal(["login true ", "report true"], game.Sdk.Calls);
        Assert.Equal(DesktopGameServices.DesktopServerAuthCode, GameSocial.GetSocialWrapper.GetGooglePlayAccessCode());
        Assert.Equal(PlatformWrapper.GetPlayerID(), GameSocial.GetSocialWrapper.GetGooglePlayPlayerId());
    }

    /// <summary>
    /// The opposite direction of the test above: the sign-in goes through GetSocialWrapper, and
    /// PlatformWrapper must then count as logged in too.
    /// </summary>
    [Fact]
    public void ASignInFromTheScriptsSocialCallsSignsThePlatformManagerInOnADeviceToo()
    {
        using var game = GameTestBed.With().Sdk(device: true).Start();
        // Code 0 is the success answer of the Google Play services check. It is set before
        // Initialize, since the device manager activates game services only on that answer.
        game.Sdk.Device!.GoogleServices(0);
        PlatformSdks.Social = new DesktopGameServices(MainThreadQueue.Post);
        PlatformWrapper.Initialize();
        game.Sdk.Step();

        game.Sdk.Lua.DoString("GetSocialWrapper.InitGooglePlayGame(record('signIn'))", "test");
        game.Sdk.Step();
        PlatformWrapper.SetLeaderboardScore("weekly", 7);
        game.Sdk.Step();

        Assert.Equal(["signIn true"], game.Sdk.Calls);
        Assert.True(PlatformWrapper.IsLoggedIn());
        Assert.Equal(DesktopGameServices.LocalPlayerId, PlatformWrapper.GetPlayerID());
        // Reports made while signed out are dropped without a line, so this outcome line shows
        // that the manager took over the sign-in.
        Assert.Contains("SetLeaderboardScore id=weekly score=7 succeed", game.Sdk.Log.Lines);
    }

    [Fact]
    public void ReportsAndScreensBeforeSignInAreDroppedWithoutALine()
    {
        using var game = GameTestBed.With().Sdk().Start();
        PlatformWrapper.Initialize();

        PlatformWrapper.SetLeaderboardScore("board", 10);
        PlatformWrapper.SetAchievementProgress("ach", 50);
        PlatformWrapper.ShowAchievementUI();
        PlatformWrapper.ShowLeaderboardUI();
        // Stepping gives any wrongly posted call the chance to run, so the empty results below
        // mean that nothing was queued either.
        game.Sdk.Step(2);

        Assert.Empty(game.Sdk.GameServices.Calls);
        // Both report lines begin with "Set", so one prefix covers the score and the achievement.
        Assert.DoesNotContain(game.Sdk.Log.Lines, line => line.StartsWith("Set", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "succeed")]
    [InlineData(false, "failed")]
    public void SignedInReportsLogTheirOutcome(bool succeeds, string outcome)
    {
        using var game = GameTestBed.With().Sdk().Start();
        PlatformWrapper.Initialize();
        PlatformWrapper.Login(game.Sdk.Recorder("login"));
        game.Sdk.Step();
        // Changed only after the sign-in has been answered, so the login succeeds in both cases
        // and just the reports differ.
        game.Sdk.GameServices.ReportsSucceed = succeeds;

        // 9,000,000,000 is above the 32-bit limit of 2,147,483,647, so a score narrowed to int on
        // its way would show up as a different number in the log and in the recorded call.
        PlatformWrapper.SetLeaderboardScore("board", 9_000_000_000);
        PlatformWrapper.SetAchievementProgress("ach", 12.5);
        PlatformWrapper.ShowAchievementUI();
        PlatformWrapper.ShowLeaderboardUI();
        game.Sdk.Step();

        Assert.Contains("SetLeaderboardScore id=board score=9000000000 " + outcome, game.Sdk.Log.Lines);
        Assert.Contains("SetAchievementProgress id=ach progress=12.5 " + outcome, game.Sdk.Log.Lines);
        // The full list fixes the order and the count: one sign-in, then each report and screen
        // passed on exactly once, whatever the reports' outcome.
        Assert.Equal(["Authenticate", "ReportScore board 9000000000", "ReportProgress ach 12.5", "ShowAchievementsUI", "ShowLeaderboardUI"], game.Sdk.GameServices.Calls);
    }

    /// <summary>
    /// On the desktop the share callback is not called at all, so a caller must not wait for it.
    /// The page call leaves no error line, and the two queries answer false.
    /// </summary>
    [Fact]
    public void TheFixedAnswersShareNothingAndOpenNoPageOnTheDesktop()
    {
        using var game = GameTestBed.With().Sdk().Start();
        PlatformWrapper.Initialize();

        PlatformWrapper.ShareUrl("text", "https://example.com", game.Sdk.Recorder("shared"));
        PlatformWrapper.AndroidOpenFacebookPage("123", "https://example.com/page");
        game.Sdk.Step(2);

        Assert.Empty(game.Sdk.Calls);
        Assert.False(PlatformWrapper.RequestAppStoreReview() || PlatformWrapper.iOSQueryUrlScheme("fb://"));
        Assert.Empty(game.Sdk.Log.Errors);
    }

    [Fact]
    public void InitializePutsTheManagerUnderAlwaysInMemoryWhenThereIsOne()
    {
        using var game = GameTestBed.With().Sdk().Start();
        // Made before Initialize so that the root already exists when the manager looks for a
        // parent.
        var kept = new SceneObject(PlatformWrapper.KeptRootName);

        PlatformWrapper.Initialize();

        Assert.Same(kept.Transform, PlatformWrapper.PlatformManager!.Transform.Parent);
        Assert.Equal(PlatformWrapper.ManagerObjectName, PlatformWrapper.PlatformManager.Name);
        // IsType demands the exact type, so the desktop must get PlatformManager itself and not
        // the derived AndroidPlatformManager.
        Assert.IsType<PlatformManager>(PlatformWrapper.PlatformManager);
    }

    /// <summary>
    /// Initialize is left out on purpose: the wrapper must answer false and an empty id and write
    /// an error line, not throw.
    /// </summary>
    [Fact]
    public void BeforeInitializeTheScriptsGetEmptyAnswersAndAnErrorLine()
    {
        using var game = GameTestBed.With().Sdk().Start();

        Assert.False(PlatformWrapper.IsLoggedIn());
        Assert.Equal(string.Empty, PlatformWrapper.GetPlayerID());
        Assert.Contains(game.Sdk.Log.Errors, line => line.StartsWith("PlatformWrapper: no platform manager", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void ADeviceManagerActivatesGameServicesOnlyWhereGooglePlayServicesAnswerSuccess(int code, bool activated)
    {
        using var game = GameTestBed.With().Sdk(device: true).Start();
        game.Sdk.Device!.GoogleServices(code);
        // A separate instance serves as a marker: whether PlatformSdks.Social still refers to it
        // afterwards tells if activation replaced the social platform.
        var before = new DesktopGameServices(MainThreadQueue.Post);
        PlatformSdks.Social = before;

        PlatformWrapper.Initialize();
        game.Sdk.Step();

        Assert.IsType<AndroidPlatformManager>(PlatformWrapper.PlatformManager);
        Assert.Contains("IsGoogleServiceAvailable value = " + code, game.Sdk.Log.Lines);
        Assert.Equal(activated, game.Sdk.GameServices.DebugLogEnabled);
        if (activated)
        {
            // The configuration is checked only for code 0: the "profile" scope and a server auth
            // code are requested, without a forced refresh. Activation also puts the package in
            // place as PlatformSdks.Social.
            Assert.Equal(new[] { "profile" }, game.Sdk.GameServices.Configuration!.OauthScopes);
            Assert.True(game.Sdk.GameServices.Configuration.RequestsServerAuthCode);
            Assert.False(game.Sdk.GameServices.Configuration.ForceRefresh);
            Assert.Same(game.Sdk.GameServices, PlatformSdks.Social);
        }
        else
        {
            Assert.Same(before, PlatformSdks.Social);
        }

        Assert.Equal(activated, game.Sdk.GameServices.Activated);
    }

    [Theory]
    [InlineData(true, "fb://page/123")]
    [InlineData(false, "https://example.com/page")]
    public void TheFacebookPageOpensInTheAppWhenInstalledElseAtItsWebAddress(bool installed, string address)
    {
        using var game = GameTestBed.With().Sdk(device: true).Start();
        game.Sdk.Device!.GoogleServices(1);
        // Android reports a missing package by throwing, so the fake throws for an absent app and
        // for any other package name. The wrapper has to catch that and fall back to the web
        // address.
        var packages = new DeviceObject().Answer("getPackageInfo", args =>
            installed && (string)args[0]! == "com.facebook.katana" ? new DeviceObject() : throw new InvalidOperationException("NameNotFoundException"));
        // The activity throws on methods without an answer, so startActivity needs one even though
        // it returns nothing. The cast picks the overload taking a result; a bare null would bind
        // to the function overload and fail when called.
        game.Sdk.Device.Activity.Answer("getPackageManager", packages).Answer("startActivity", (object?)null);
        var uri = new FakeAndroidObject();
        var uriClass = game.Sdk.Device.Inner.AddClass("android.net.Uri");
        uriClass.Statics.Answer("parse", uri);
        PlatformWrapper.Initialize();

        PlatformWrapper.AndroidOpenFacebookPage("123", "https://example.com/page");

        Assert.Contains("facebook page url:" + address, game.Sdk.Log.Lines);
        Assert.Equal([address], Assert.Single(uriClass.Statics.CallsOf("parse")).Args);
        var (className, intent) = Assert.Single(game.Sdk.Device.Made);
        Assert.Equal("android.content.Intent", className);
        // The intent must get its action first and then the very object that Uri.parse returned.
        // The comparer is needed because record equality would compare the argument arrays by
        // reference.
        Assert.Equal([new DeviceCall("setAction", false, ["android.intent.action.VIEW"]), new DeviceCall("setData", false, [uri])], intent.Calls, DeviceCallComparer.Instance);
        // Ties the steps together: the intent that was filled above is the one handed to
        // startActivity.
        Assert.Same(intent, Assert.Single(game.Sdk.Device.Activity.Calls, c => c.Method == "startActivity").Args[0]);
    }

    [Fact]
    public void TheAdvertisingIdIsEmptyUntilItArrivesWithTrackingAndIsMaskedInItsLine()
    {
        using var game = GameTestBed.With().Sdk().Start();
        // This component asks before the test has set an id and keeps its empty answer; setting
        // the id later must not reach it.
        var desktop = new SceneObject("Ids").AddComponent<PlatformAdIdGetter>();
        game.Sdk.Step(2);
        game.Sdk.AdvertisingId.AdvertisingId = "38400000-8cf0-11bd-b23e-10b96e40000d";
        var device = new SceneObject("Ids2").AddComponent<PlatformAdIdGetter>();

        // The source answers through the main-thread queue, so the id is still empty straight
        // after the component is added, although the source already holds one.
        Assert.Equal(string.Empty, device.GetPlatAdId());
        game.Sdk.Step(3);

        Assert.Equal(string.Empty, desktop.GetPlatAdId());
        Assert.Equal("38400000-8cf0-11bd-b23e-10b96e40000d", device.GetPlatAdId());
        // The log line must show the mask in place of the id.
        Assert.Contains("RequestAdvertisingIdentifierAsync p_AdId = ***", game.Sdk.Log.Lines);
    }

    [Fact]
    public void PauseFocusAndQuitReachTheFunctionsTheScriptsSetAndTheQuitFlagStaysSet()
    {
        var game = GameTestBed.With().Sdk().Start();
        try
        {
            var handler = new SceneObject("Life").AddComponent<AppLifeHandler>();
            new SceneObject("Watcher").AddComponent<QuitWatcher>();
            game.Sdk.Lua.SetGlobal("handler", handler);
            // The scripts assign plain functions to the handler's members; record makes each one
            // log its name and arguments.
            game.Sdk.Lua.DoString("handler.OnPause = record('pause') handler.OnFocus = record('focus') handler.OnQuit = record('quit')", "test");

            EngineRuntime.SetPaused(true);
            EngineRuntime.SetPaused(false);
            EngineRuntime.SetFocus(false);
            Assert.False(QuitWatcher.HasQuit);
            EngineRuntime.Shutdown();

            // Pause and focus pass their new state on, while quit passes no argument and so
            // appears as the bare name.
            Assert.Equal(["pause true", "pause false", "focus false", "quit"], game.Sdk.Calls);
            Assert.True(QuitWatcher.HasQuit);
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>
    /// Each part is left out when its source is null, and each part present ends with a newline, so
    /// a message with neither gives an empty text. Data keeps the order it arrived in: "z" stays
    /// before "a".
    /// </summary>
    public static TheoryData<PushMessage, string> PushTexts => new()
    {
        { new PushMessage("sender", null, null), string.Empty },
        { new PushMessage("sender", [new("a", "1")], null), "DATA: {\"a\":\"1\"}\n" },
        { new PushMessage("sender", null, new PushNotification("Hi", "Come back")), "TITLE: Hi\nBODY: Come back\n" },
        { new PushMessage("sender", [new("z", "2"), new("a", "1")], new PushNotification("T", "B")), "DATA: {\"z\":\"2\",\"a\":\"1\"}\nTITLE: T\nBODY: B\n" },
    };

    [Theory]
    [MemberData(nameof(PushTexts))]
    public void APushMessageReadsAsItsDataLineThenItsTitleAndBody(PushMessage message, string text) =>
        Assert.Equal(text, PushMessageText.Compose(message));

    [Fact]
    public void PushEventsFillTheTokenAndTheLastMessageAndLogTheDataWithoutTheToken()
    {
        using var game = GameTestBed.With().Sdk(device: true).Start();
        game.Sdk.Device!.GoogleServices(0);
        var push = new SceneObject("Push").AddComponent<FirebaseUtil>();
        game.Sdk.Step();

        // The token is raised on another thread, and Join waits for it. The assertion follows
        // without a step, so the component has to store the token directly and not through the
        // main-thread queue.
        var sdkThread = new Thread(() => game.Sdk.Push.RaiseToken("token-from-sdk-thread"));
        sdkThread.Start();
        sdkThread.Join();
        Assert.Equal("token-from-sdk-thread", push.pushToken);
        game.Sdk.Push.RaiseToken("token-2");
        game.Sdk.Push.RaiseMessage(new PushMessage("server", [new("gift", "5"), new("kind", "daily")], new PushNotification("T", "B")));

        Assert.Equal("token-2", push.pushToken);
        Assert.Equal("DATA: {\"gift\":\"5\",\"kind\":\"daily\"}\nTITLE: T\nBODY: B\n", push.lastMsg);
        Assert.DoesNotContain(game.Sdk.Log.Lines, line => line.Contains("token-2", StringComparison.Ordinal));
        // The four lines must follow the "from" line directly. If that line were missing, IndexOf
        // would give -1 and the comparison would start at the top of the log.
        var from = game.Sdk.Log.Lines.ToList().IndexOf("PlayFab: Received a new message from: server");
        Assert.Equal(
            ["PlayFab: Received a message with data:", "PlayFab data element: gift,5", "PlayFab data element: kind,daily", "PlayFab: Received a notification:"],
            game.Sdk.Log.Lines.Skip(from + 1).Take(4));
    }

    [Fact]
    public void OnTheDesktopThePushComponentDoesNotListen()
    {
        using var game = GameTestBed.With().Sdk().Start();
        new SceneObject("Push").AddComponent<FirebaseUtil>();
        game.Sdk.Step();

        // Checked after a frame has been stepped, so the component has had its chance to
        // subscribe.
        Assert.False(game.Sdk.Push.HasListeners);
    }

    [Fact]
    public void RegisteringForPushNeedsATokenAndGooglePlayServices()
    {
        using var game = GameTestBed.With().Sdk().Start();
        var push = new SceneObject("Push").AddComponent<FirebaseUtil>();

        // Without a token the call stops at the token check. With one set, the second call gets as
        // far as the Google Play services check, which is false on the desktop. Neither reaches
        // the backend.
        push.RegisterForPush();
        push.pushToken = "token";
        push.RegisterForPush();

        Assert.Contains("RegisterFor Push Fail, Cause pushToken Empty!", game.Sdk.Log.Lines);
        Assert.Contains("RegisterFor Push Fail, Cause IsGoogleServiceAvailable False", game.Sdk.Log.Lines);
        Assert.Empty(game.Sdk.Backend.Sent);
    }

    [Theory]
    [InlineData(null, "PlayFab: Push Registration Successful")]
    [InlineData("InvalidPushToken", "PlayFab: api error: RegisterAndroidPushNotification failed: InvalidRequest InvalidPushToken")]
    public void APushRegistrationSendsTheTokenWithAConfirmationToTheBackendAndLogsTheOutcome(string? error, string line)
    {
        using var game = GameTestBed.With().Sdk(device: true).Start();
        game.Sdk.Device!.GoogleServices(0);
        if (error is not null)
        {
            // Arranged before RegisterForPush, so that the request for this API is the one that
            // fails.
            game.Sdk.Backend.FailNext(FirebaseUtil.PushRegistrationApi, BackendErrorCode.InvalidRequest, error);
        }

        var push = new SceneObject("Push").AddComponent<FirebaseUtil>();
        push.pushToken = "device-token";

        push.RegisterForPush();
        game.Sdk.Step();

        var call = Assert.Single(game.Sdk.Backend.Sent);
        Assert.Equal(FirebaseUtil.PushRegistrationApi, call.Request.Api);
        // The body is compared as text, so names, order and spacing of the JSON fields all count.
        Assert.Equal("""{"DeviceToken":"device-token","SendPushNotificationConfirmation":true,"ConfirmationMessage":"Push notifications registered successfully"}""", call.Request.BodyJson);
        Assert.Null(call.CustomData);
        Assert.Contains(line, game.Sdk.Log.Lines);
        // The token goes into the request but must stay out of the log, on success and on failure
        // alike.
        Assert.DoesNotContain(game.Sdk.Log.Lines, l => l.Contains("device-token", StringComparison.Ordinal));
    }
}
