using Engine;
using Platform.Backend;
using Platform.GameServices;
using Platform.Push;
using Quenzar;

namespace Game.Tests.Channel;

[Collection("Engine")]
public sealed class PlatformServicesTests
{
    [Fact]
    public void ASecondLoginWhileOneWaitsIsDroppedAndALoginFromTheAnswerStartsAnew()
    {
        using var bed = new SdkTestBed();
        PlatformWrapper.Initialize();

        bed.Lua.DoString(
            """
            PlatformWrapper.Login(function(ok, err)
              calls[#calls + 1] = 'first ' .. tostring(ok)
              PlatformWrapper.Login(record('inner'))
            end)
            PlatformWrapper.Login(record('second'))
            """,
            "test");
        bed.Step(3);

        Assert.Equal(["first true", "inner true "], bed.Calls);
        Assert.Equal(["Authenticate", "Authenticate"], bed.GameServices.Calls);
        Assert.True(PlatformWrapper.IsLoggedIn());
        Assert.Equal(DesktopGameServices.LocalPlayerId, PlatformWrapper.GetPlayerID());
    }

    [Fact]
    public void AFailedSignInPassesItsFlagAndErrorTextUnchanged()
    {
        using var bed = new SdkTestBed();
        PlatformWrapper.Initialize();
        bed.GameServices.SignInError = "sign-in cancelled";

        PlatformWrapper.Login(bed.Recorder("login"));
        bed.Step();

        Assert.Equal(["login false sign-in cancelled"], bed.Calls);
        Assert.False(PlatformWrapper.IsAchievementReady() || PlatformWrapper.IsLeaderboardReady());
    }

    [Fact]
    public void ASignInThroughThePlatformManagerGivesTheScriptsSocialCallsTheBackendLoginCodes()
    {
        using var bed = new SdkTestBed();
        PlatformWrapper.Initialize();

        bed.Lua.DoString("PlatformWrapper.Login(record('login'))", "test");
        bed.Step();
        bed.Lua.DoString("GetSocialWrapper.ReportLeaderboard(7, 'weekly', record('report'))", "test");
        bed.Step();

        Assert.Equal(["login true ", "report true"], bed.Calls);
        Assert.Equal(DesktopGameServices.DesktopServerAuthCode, GameSocial.GetSocialWrapper.GetGooglePlayAccessCode());
        Assert.Equal(PlatformWrapper.GetPlayerID(), GameSocial.GetSocialWrapper.GetGooglePlayPlayerId());
    }

    [Fact]
    public void ASignInFromTheScriptsSocialCallsSignsThePlatformManagerInOnADeviceToo()
    {
        using var bed = new SdkTestBed(device: true);
        bed.Device!.GoogleServices(0);
        PlatformSdks.Social = new DesktopGameServices(MainThreadQueue.Post);
        PlatformWrapper.Initialize();
        bed.Step();

        bed.Lua.DoString("GetSocialWrapper.InitGooglePlayGame(record('signIn'))", "test");
        bed.Step();
        PlatformWrapper.SetLeaderboardScore("weekly", 7);
        bed.Step();

        Assert.Equal(["signIn true"], bed.Calls);
        Assert.True(PlatformWrapper.IsLoggedIn());
        Assert.Equal(DesktopGameServices.LocalPlayerId, PlatformWrapper.GetPlayerID());
        Assert.Contains("SetLeaderboardScore id=weekly score=7 succeed", bed.Log.Lines);
    }

    [Fact]
    public void ReportsAndScreensBeforeSignInAreDroppedWithoutALine()
    {
        using var bed = new SdkTestBed();
        PlatformWrapper.Initialize();

        PlatformWrapper.SetLeaderboardScore("board", 10);
        PlatformWrapper.SetAchievementProgress("ach", 50);
        PlatformWrapper.ShowAchievementUI();
        PlatformWrapper.ShowLeaderboardUI();
        bed.Step(2);

        Assert.Empty(bed.GameServices.Calls);
        Assert.DoesNotContain(bed.Log.Lines, line => line.StartsWith("Set", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "succeed")]
    [InlineData(false, "failed")]
    public void SignedInReportsLogTheirOutcome(bool succeeds, string outcome)
    {
        using var bed = new SdkTestBed();
        PlatformWrapper.Initialize();
        PlatformWrapper.Login(bed.Recorder("login"));
        bed.Step();
        bed.GameServices.ReportsSucceed = succeeds;

        PlatformWrapper.SetLeaderboardScore("board", 9_000_000_000);
        PlatformWrapper.SetAchievementProgress("ach", 12.5);
        PlatformWrapper.ShowAchievementUI();
        PlatformWrapper.ShowLeaderboardUI();
        bed.Step();

        Assert.Contains("SetLeaderboardScore id=board score=9000000000 " + outcome, bed.Log.Lines);
        Assert.Contains("SetAchievementProgress id=ach progress=12.5 " + outcome, bed.Log.Lines);
        Assert.Equal(["Authenticate", "ReportScore board 9000000000", "ReportProgress ach 12.5", "ShowAchievementsUI", "ShowLeaderboardUI"], bed.GameServices.Calls);
    }

    [Fact]
    public void TheFixedAnswersShareNothingAndOpenNoPageOnTheDesktop()
    {
        using var bed = new SdkTestBed();
        PlatformWrapper.Initialize();

        PlatformWrapper.ShareUrl("text", "https://example.com", bed.Recorder("shared"));
        PlatformWrapper.AndroidOpenFacebookPage("123", "https://example.com/page");
        bed.Step(2);

        Assert.Empty(bed.Calls);
        Assert.False(PlatformWrapper.RequestAppStoreReview() || PlatformWrapper.iOSQueryUrlScheme("fb://"));
        Assert.Empty(bed.Log.Errors);
    }

    [Fact]
    public void InitializePutsTheManagerUnderAlwaysInMemoryWhenThereIsOne()
    {
        using var bed = new SdkTestBed();
        var kept = new SceneObject(PlatformWrapper.KeptRootName);

        PlatformWrapper.Initialize();

        Assert.Same(kept.Transform, PlatformWrapper.PlatformManager!.Transform.Parent);
        Assert.Equal(PlatformWrapper.ManagerObjectName, PlatformWrapper.PlatformManager.Name);
        Assert.IsType<PlatformManager>(PlatformWrapper.PlatformManager);
    }

    [Fact]
    public void BeforeInitializeTheScriptsGetEmptyAnswersAndAnErrorLine()
    {
        using var bed = new SdkTestBed();

        Assert.False(PlatformWrapper.IsLoggedIn());
        Assert.Equal(string.Empty, PlatformWrapper.GetPlayerID());
        Assert.Contains(bed.Log.Errors, line => line.StartsWith("PlatformWrapper: no platform manager", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void ADeviceManagerActivatesGameServicesOnlyWhereGooglePlayServicesAnswerSuccess(int code, bool activated)
    {
        using var bed = new SdkTestBed(device: true);
        bed.Device!.GoogleServices(code);
        var before = new DesktopGameServices(MainThreadQueue.Post);
        PlatformSdks.Social = before;

        PlatformWrapper.Initialize();
        bed.Step();

        Assert.IsType<AndroidPlatformManager>(PlatformWrapper.PlatformManager);
        Assert.Contains("IsGoogleServiceAvailable value = " + code, bed.Log.Lines);
        Assert.Equal(activated, bed.GameServices.DebugLogEnabled);
        if (activated)
        {
            Assert.Equal(new[] { "profile" }, bed.GameServices.Configuration!.OauthScopes);
            Assert.True(bed.GameServices.Configuration.RequestsServerAuthCode);
            Assert.False(bed.GameServices.Configuration.ForceRefresh);
            Assert.Same(bed.GameServices, PlatformSdks.Social);
        }
        else
        {
            Assert.Same(before, PlatformSdks.Social);
        }

        Assert.Equal(activated, bed.GameServices.Activated);
    }

    [Theory]
    [InlineData(true, "fb://page/123")]
    [InlineData(false, "https://example.com/page")]
    public void TheFacebookPageOpensInTheAppWhenInstalledElseAtItsWebAddress(bool installed, string address)
    {
        using var bed = new SdkTestBed(device: true);
        bed.Device!.GoogleServices(1);
        var packages = new DeviceObject().Answer("getPackageInfo", args =>
            installed && (string)args[0]! == "com.facebook.katana" ? new DeviceObject() : throw new InvalidOperationException("NameNotFoundException"));
        bed.Device.Activity.Answer("getPackageManager", packages).Answer("startActivity", (object?)null);
        var uri = new FakeAndroidObject();
        var uriClass = bed.Device.Inner.AddClass("android.net.Uri");
        uriClass.Statics.Answer("parse", uri);
        PlatformWrapper.Initialize();

        PlatformWrapper.AndroidOpenFacebookPage("123", "https://example.com/page");

        Assert.Contains("facebook page url:" + address, bed.Log.Lines);
        Assert.Equal([address], Assert.Single(uriClass.Statics.CallsOf("parse")).Args);
        var (className, intent) = Assert.Single(bed.Device.Made);
        Assert.Equal("android.content.Intent", className);
        Assert.Equal([new DeviceCall("setAction", false, ["android.intent.action.VIEW"]), new DeviceCall("setData", false, [uri])], intent.Calls, DeviceCallComparer.Instance);
        Assert.Same(intent, Assert.Single(bed.Device.Activity.Calls, c => c.Method == "startActivity").Args[0]);
    }

    [Fact]
    public void TheAdvertisingIdIsEmptyUntilItArrivesWithTrackingAndIsMaskedInItsLine()
    {
        using var bed = new SdkTestBed();
        var desktop = new SceneObject("Ids").AddComponent<PlatformAdIdGetter>();
        bed.Step(2);
        bed.AdvertisingId.AdvertisingId = "38400000-8cf0-11bd-b23e-10b96e40000d";
        var device = new SceneObject("Ids2").AddComponent<PlatformAdIdGetter>();

        Assert.Equal(string.Empty, device.GetPlatAdId());
        bed.Step(3);

        Assert.Equal(string.Empty, desktop.GetPlatAdId());
        Assert.Equal("38400000-8cf0-11bd-b23e-10b96e40000d", device.GetPlatAdId());
        Assert.Contains("RequestAdvertisingIdentifierAsync p_AdId = ***", bed.Log.Lines);
    }

    [Fact]
    public void PauseFocusAndQuitReachTheFunctionsTheScriptsSetAndTheQuitFlagStaysSet()
    {
        var bed = new SdkTestBed();
        try
        {
            var handler = new SceneObject("Life").AddComponent<AppLifeHandler>();
            new SceneObject("Watcher").AddComponent<QuitWatcher>();
            bed.Lua.SetGlobal("handler", handler);
            bed.Lua.DoString("handler.OnPause = record('pause') handler.OnFocus = record('focus') handler.OnQuit = record('quit')", "test");

            EngineRuntime.SetPaused(true);
            EngineRuntime.SetPaused(false);
            EngineRuntime.SetFocus(false);
            Assert.False(QuitWatcher.HasQuit);
            EngineRuntime.Shutdown();

            Assert.Equal(["pause true", "pause false", "focus false", "quit"], bed.Calls);
            Assert.True(QuitWatcher.HasQuit);
        }
        finally
        {
            bed.Dispose();
        }
    }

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
        using var bed = new SdkTestBed(device: true);
        bed.Device!.GoogleServices(0);
        var push = new SceneObject("Push").AddComponent<FirebaseUtil>();
        bed.Step();

        var sdkThread = new Thread(() => bed.Push.RaiseToken("token-from-sdk-thread"));
        sdkThread.Start();
        sdkThread.Join();
        Assert.Equal("token-from-sdk-thread", push.pushToken);
        bed.Push.RaiseToken("token-2");
        bed.Push.RaiseMessage(new PushMessage("server", [new("gift", "5"), new("kind", "daily")], new PushNotification("T", "B")));

        Assert.Equal("token-2", push.pushToken);
        Assert.Equal("DATA: {\"gift\":\"5\",\"kind\":\"daily\"}\nTITLE: T\nBODY: B\n", push.lastMsg);
        Assert.DoesNotContain(bed.Log.Lines, line => line.Contains("token-2", StringComparison.Ordinal));
        var from = bed.Log.Lines.ToList().IndexOf("PlayFab: Received a new message from: server");
        Assert.Equal(
            ["PlayFab: Received a message with data:", "PlayFab data element: gift,5", "PlayFab data element: kind,daily", "PlayFab: Received a notification:"],
            bed.Log.Lines.Skip(from + 1).Take(4));
    }

    [Fact]
    public void OnTheDesktopThePushComponentDoesNotListen()
    {
        using var bed = new SdkTestBed();
        new SceneObject("Push").AddComponent<FirebaseUtil>();
        bed.Step();

        Assert.False(bed.Push.HasListeners);
    }

    [Fact]
    public void RegisteringForPushNeedsATokenAndGooglePlayServices()
    {
        using var bed = new SdkTestBed();
        var push = new SceneObject("Push").AddComponent<FirebaseUtil>();

        push.RegisterForPush();
        push.pushToken = "token";
        push.RegisterForPush();

        Assert.Contains("RegisterFor Push Fail, Cause pushToken Empty!", bed.Log.Lines);
        Assert.Contains("RegisterFor Push Fail, Cause IsGoogleServiceAvailable False", bed.Log.Lines);
        Assert.Empty(bed.Backend.Sent);
    }

    [Theory]
    [InlineData(null, "PlayFab: Push Registration Successful")]
    [InlineData("InvalidPushToken", "PlayFab: api error: RegisterAndroidPushNotification failed: InvalidRequest InvalidPushToken")]
    public void APushRegistrationSendsTheTokenWithAConfirmationToTheBackendAndLogsTheOutcome(string? error, string line)
    {
        using var bed = new SdkTestBed(device: true);
        bed.Device!.GoogleServices(0);
        if (error is not null)
        {
            bed.Backend.FailNext(FirebaseUtil.PushRegistrationApi, BackendErrorCode.InvalidRequest, error);
        }

        var push = new SceneObject("Push").AddComponent<FirebaseUtil>();
        push.pushToken = "device-token";

        push.RegisterForPush();
        bed.Step();

        var call = Assert.Single(bed.Backend.Sent);
        Assert.Equal(FirebaseUtil.PushRegistrationApi, call.Request.Api);
        Assert.Equal("""{"DeviceToken":"device-token","SendPushNotificationConfirmation":true,"ConfirmationMessage":"Push notifications registered successfully"}""", call.Request.BodyJson);
        Assert.Null(call.CustomData);
        Assert.Contains(line, bed.Log.Lines);
        Assert.DoesNotContain(bed.Log.Lines, l => l.Contains("device-token", StringComparison.Ordinal));
    }
}
