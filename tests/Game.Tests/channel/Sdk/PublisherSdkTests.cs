/*
 * Covers the ad SDK's manager component in both directions: notices coming in as JSON arrays and
 * raised as static events, and operations going out as calls on the Android activity or, on the
 * desktop, as simulated ads. Tests add the manager through SdkPiece.AddSdkManager, usually attach
 * an EventRecorder to its events, and compare the recorded text or the activity's call list. The
 * manager's shared instance and its events are static, so managers and recorders must not outlive
 * their test.
 */
using System.Reflection;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Channel;

[Collection("Engine")]
public sealed class PublisherSdkTests
{
    /// <summary>
    /// Each row gives the callback method, the event it raises, the JSON sent, and the arguments
    /// expected, joined by commas. Surplus elements are ignored: ["unit-b","timeout","extra"]
    /// raises only "unit-b,timeout".
    /// </summary>
    public static TheoryData<string, string, string, string> Notices => new()
    {
        { "interstitialDidLoad", "OnInterstitialDidLoad", """["unit-a"]""", "unit-a" },
        { "interstitialDidFailToLoad", "OnInterstitialDidFailToLoad", """["unit-a","no fill"]""", "unit-a,no fill" },
        { "interstitialDidAppear", "OnInterstitialDidAppear", """["unit-a"]""", "unit-a" },
        { "interstitialDidDisappear", "OnInterstitialDidDisappear", """["unit-a"]""", "unit-a" },
        { "interstitialDidReceiveTap", "OnInterstitialDidReceiveTap", """["unit-a"]""", "unit-a" },
        { "rewardedVideoDidLoad", "OnRewardedVideoDidLoad", """["unit-b"]""", "unit-b" },
        { "rewardedVideoDidFailToLoad", "OnRewardedVideoDidFailToLoad", """["unit-b","timeout","extra"]""", "unit-b,timeout" },
        { "rewardedVideoDidAppear", "OnRewardedVideoDidAppear", """["unit-b"]""", "unit-b" },
        { "rewardedVideoDidDisappear", "OnRewardedVideoDidDisappear", """["unit-b"]""", "unit-b" },
        { "rewardedVideoDidReceiveTap", "OnRewardedVideoDidReceiveTap", """["unit-b"]""", "unit-b" },
        { "rewardedVideoDidFinishPlay", "OnRewardedVideoDidFinishPlay", """["unit-b"]""", "unit-b" },
        { "rewardedVideoDidFailToPlay", "OnRewardedVideoDidFailToPlay", """["unit-b"]""", "unit-b" },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void ANoticeSentToTheManagerObjectRaisesItsEventWithTheArrayElements(string callback, string eventName, string json, string expected)
    {
        using var game = GameTestBed.With().Sdk().Start();
        SdkPiece.AddSdkManager();
        using var events = new EventRecorder();

        // The message is addressed by object name and queued, so nothing may be raised until the
        // next step delivers it.
        MessageBus.Post(VelmoraSDKManager.ObjectName, callback, json);
        Assert.Empty(events.Raised);
        game.Sdk.Step();

        Assert.Equal([eventName + ":" + expected], events.Raised);
        Assert.Empty(game.Sdk.Log.Errors);
    }

    /// <summary>
    /// The cases cover text that does not parse, an object, an empty array, null, and an array with
    /// one string where the event needs two.
    /// </summary>
    [Theory]
    [InlineData("rewardedVideoDidAppear", "not json")]
    [InlineData("rewardedVideoDidAppear", """{"entry":"unit"}""")]
    [InlineData("rewardedVideoDidAppear", "[]")]
    [InlineData("rewardedVideoDidAppear", "null")]
    [InlineData("interstitialDidFailToLoad", """["unit-a"]""")]
    [InlineData("rewardedVideoDidFailToLoad", "[")]
    public void ANoticeThatIsNotAnArrayOfEnoughStringsIsAnErrorLineAndRaisesNothing(string callback, string json)
    {
        using var game = GameTestBed.With().Sdk().Start();
        var manager = SdkPiece.AddSdkManager();
        using var events = new EventRecorder();

        // Called directly and not through the message bus, so an exception escaping the callback
        // would fail the test here.
        typeof(VelmoraSDKManager).GetMethod(callback)!.Invoke(manager, [json]);

        Assert.Empty(events.Raised);
        Assert.Contains(game.Sdk.Log.Errors, line => line.StartsWith("VelmoraSDKManager " + callback, StringComparison.Ordinal));
    }

    /// <summary>
    /// No recorder is attached, so the events have no subscribers. One callback with one argument
    /// and one with two must both cope with that.
    /// </summary>
    [Fact]
    public void ANoticeWithoutHandlersDoesNothing()
    {
        using var game = GameTestBed.With().Sdk().Start();
        var manager = SdkPiece.AddSdkManager();

        manager.rewardedVideoDidFinishPlay("""["unit"]""");
        manager.interstitialDidFailToLoad("""["unit","error"]""");

        Assert.Empty(game.Sdk.Log.Errors);
    }

    [Fact]
    public void TheFirstManagerIsSharedAndASecondOneStaysUnsharedWithItsOwnBinding()
    {
        using var game = GameTestBed.With().Sdk(device: true).Start();
        // Answers true only for "second", so the check below shows that the argument arrives and
        // the result comes back.
        game.Sdk.Device!.Activity.Answer("Velmora_IsReady", args => (string)args[0]! == "second");
        var first = SdkPiece.AddSdkManager();
        var second = SdkPiece.AddSdkManager("Other");

        Assert.Same(first, VelmoraSDKManager.SharedInstance);
        Assert.Contains("VelmoraSDKManager instance dumplicated!", game.Sdk.Log.Errors);
        Assert.True(second.HasRewardedVideo("second"));
        Assert.Equal([new DeviceCall("Velmora_IsReady", true, ["second"])], game.Sdk.Device.Activity.Calls, DeviceCallComparer.Instance);

        // Destroying the unshared manager must leave the shared instance alone; only the end of
        // the first one clears it. A step follows each time before the result is read.
        SceneObject.Destroy(second.SceneObject);
        game.Sdk.Step();
        Assert.Same(first, VelmoraSDKManager.SharedInstance);

        SceneObject.Destroy(first.SceneObject);
        game.Sdk.Step();
        Assert.Null(VelmoraSDKManager.SharedInstance);
    }

    [Fact]
    public void StatisticsAndScriptUploadsReachTheSharedManagerAndAreAnErrorLineWithoutOne()
    {
        using var game = GameTestBed.With().Sdk(device: true).Start();
        // The activity throws on methods it has no answer for. InitVelmoraSdk gets an answer as
        // well, but the exact list below would reveal such a call.
        game.Sdk.Device!.Activity.Answer("UpdateloadEvent", (object?)null).Answer("InitVelmoraSdk", (object?)null);

        // With no manager yet, the upload is lost with an error line; it is not kept for later, as
        // "early" is absent from the calls below.
        global::LuaHost.Util.UploadEvent("early", "{}");
        Assert.Contains(game.Sdk.Log.Errors, line => line.Contains("no VelmoraSDKManager", StringComparison.Ordinal));

        SdkPiece.AddSdkManager();
        ProjectApp.PublisherStatistics.Upload("gifts_switch", "True");
        global::LuaHost.Util.UploadEvent("level_up", """{"level":3}""");

        Assert.Equal(
            [new DeviceCall("UpdateloadEvent", false, ["gifts_switch", "True"]), new DeviceCall("UpdateloadEvent", false, ["level_up", """{"level":3}"""])],
            game.Sdk.Device.Activity.Calls,
            DeviceCallComparer.Instance);
    }

    /// <summary>
    /// Each row gives the manager's method, the Android method, whether the call is static, and its
    /// answer. Null stands for operations without a result; InitSDK is the one instance call.
    /// </summary>
    public static TheoryData<string, string, bool, object?> AndroidOperations => new()
    {
        { nameof(VelmoraSDKManager.HasRewardedVideo), "Velmora_IsReady", true, true },
        { nameof(VelmoraSDKManager.ShowVideoAd), "Velmora_ShowRewardedVideo", true, null },
        { nameof(VelmoraSDKManager.HasInterstitial), "Velmora_IsInterstitialReady", true, false },
        { nameof(VelmoraSDKManager.ShowInterstitialAd), "Velmora_ShowInterstitial", true, null },
        { nameof(VelmoraSDKManager.InitSDK), "InitVelmoraSdk", false, null },
    };

    [Theory]
    [MemberData(nameof(AndroidOperations))]
    public void OnADeviceEachOperationIsOneCallOnTheActivityWhichIsReleasedAfterIt(string operation, string method, bool isStatic, object? answer)
    {
        using var game = GameTestBed.With().Sdk(device: true).Start();
        var activity = game.Sdk.Device!.Activity.Answer(method, answer);
        var manager = SdkPiece.AddSdkManager();

        // Reflection returns null for a void method, which matches the null answer in the table,
        // so one assertion serves all rows.
        var result = typeof(VelmoraSDKManager).GetMethod(operation)!.Invoke(manager, ["unit-7"]);

        Assert.Equal(answer, result);
        Assert.Equal([new DeviceCall(method, isStatic, ["unit-7"])], activity.Calls, DeviceCallComparer.Instance);
        Assert.Equal(1, activity.ReleaseCount);
    }

    [Fact]
    public void OnADeviceAFailedCallReachesTheCallerAndTheActivityIsStillReleased()
    {
        using var game = GameTestBed.With().Sdk(device: true).Start();
        var manager = SdkPiece.AddSdkManager();

        // No answer was set, so the activity throws. It records the call before doing so, which is
        // why this failed call is the single one counted below.
        Assert.Throws<InvalidOperationException>(() => manager.ShowVideoAd("unit"));
        // On a device neither load method touches the activity: this one throws and
        // LoadRewardedVideo returns quietly. The one release therefore belongs to ShowVideoAd.
        Assert.Throws<NotImplementedException>(() => manager.LoadInterstitial("unit"));
        manager.LoadRewardedVideo("unit");

        Assert.Equal(1, game.Sdk.Device!.Activity.ReleaseCount);
        Assert.Single(game.Sdk.Device.Activity.Calls);
    }

    [Fact]
    public void OnTheDesktopARewardedVideoAppearsAtOnceFinishesAfterHalfASecondAndClosesAfterOne()
    {
        using var game = GameTestBed.With().Sdk().Start();
        var manager = SdkPiece.AddSdkManager();
        using var events = new EventRecorder(timed: true);

        Assert.True(manager.HasRewardedVideo("v"));
        manager.ShowVideoAd("v");
        // 1.2 seconds are 72 frames, enough to pass the closing event at one second.
        StepSeconds(game, 1.2f);

        Assert.Equal(["OnRewardedVideoDidAppear:v@0.0", "OnRewardedVideoDidFinishPlay:v@0.5", "OnRewardedVideoDidDisappear:v@1.0"], events.Raised);
    }

    [Fact]
    public void OnTheDesktopAnInterstitialClosesAfterOneSecondAndLoadsAnswerAfterOneSecondEvenWhilePaused()
    {
        using var game = GameTestBed.With().Sdk().Start();
        var manager = SdkPiece.AddSdkManager();
        using var events = new EventRecorder(timed: true);
        // Stops scaled time, so the events below can only arrive if the simulated ads count
        // unscaled time, as the recorder does.
        EngineTime.TimeScale = 0;

        Assert.True(manager.HasInterstitial("i"));
        manager.ShowInterstitialAd("i");
        manager.LoadRewardedVideo("v");
        StepSeconds(game, 1.2f);

        Assert.Equal(["OnInterstitialDidAppear:i@0.0", "OnInterstitialDidDisappear:i@1.0", "OnRewardedVideoDidLoad:v@1.0"], events.Raised);
    }

    // The game's frames are 1/60 s long.
    private static void StepSeconds(GameTestBed game, float seconds) => game.Sdk.Step((int)(seconds * 60));

    /// <summary>Every event of the manager, recorded as "event:args" (with "@seconds" since creation when timed).</summary>
    private sealed class EventRecorder : IDisposable
    {
        /// <summary>
        /// Keeps the exact delegates that were added, since Dispose can only remove those same
        /// ones.
        /// </summary>
        private readonly List<(EventInfo Event, Delegate Handler)> added = [];
        private readonly float start = EngineTime.UnscaledTime;

        public EventRecorder(bool timed = false)
        {
            // Finds the events by reflection, so a new public static event is recorded without a
            // change here, provided it takes one or two strings; another handler type would make
            // AddEventHandler throw.
            foreach (var info in typeof(VelmoraSDKManager).GetEvents(BindingFlags.Public | BindingFlags.Static))
            {
                var name = info.Name;
                string At() => timed ? "@" + (EngineTime.UnscaledTime - start).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) : string.Empty;
                Delegate handler = info.EventHandlerType == typeof(Action<string>)
                    ? new Action<string>(a => Raised.Add(name + ":" + a + At()))
                    : new Action<string, string>((a, b) => Raised.Add(name + ":" + a + "," + b + At()));
                info.AddEventHandler(null, handler);
                added.Add((info, handler));
            }
        }

        public List<string> Raised { get; } = [];

        /// <summary>
        /// The events are static, so handlers left attached would go on receiving the notices of
        /// later tests.
        /// </summary>
        public void Dispose()
        {
            foreach (var (info, handler) in added)
            {
                info.RemoveEventHandler(null, handler);
            }
        }
    }
}

/// <summary>Compares device calls by method, kind and arguments.</summary>
internal sealed class DeviceCallComparer : IEqualityComparer<DeviceCall>
{
    public static readonly DeviceCallComparer Instance = new();

    /// <summary>
    /// Record equality would compare the Args arrays by reference; this compares them element by
    /// element and in order. A null on either side is unequal, even to another null.
    /// </summary>
    public bool Equals(DeviceCall? x, DeviceCall? y) =>
        x is not null && y is not null && x.Method == y.Method && x.Static == y.Static && x.Args.SequenceEqual(y.Args);

    /// <summary>
    /// Hashing the method alone is enough: equal calls have equal methods, and others that collide
    /// are told apart by Equals.
    /// </summary>
    public int GetHashCode(DeviceCall obj) => obj.Method.GetHashCode(StringComparison.Ordinal);
}
