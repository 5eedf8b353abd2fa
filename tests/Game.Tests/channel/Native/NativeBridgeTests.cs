/*
 * Covers both directions of the native bridge: SdkManager's calls out to the Android activity, and
 * the texts that come back through SDKReceiver to the Lua scripts. The first class compares the
 * calls recorded by a device double, or checks the desktop behaviour when there is none. The
 * second loads a small script that collects what it is given, then steps frames to see when and in
 * what order queued texts arrive. SDKReceiver's queue is static, so texts can be queued with no
 * receiver in the scene, but a receiver and a frame are needed to hand them over.
 */
using Engine;
using Game.Tests.Support;
using Lua;
using LuaHost;

namespace Game.Tests.Channel;

[Collection("Engine")]
public sealed class NativeBridgeTests
{
    /// <summary>
    /// Each row gives the SdkManager method, the native method it must reach and the arguments. The
    /// two names often differ, as with AutoLogin and tryAutoLogin, and the native side is found by
    /// text, so the spelling and case in the second column matter. The same arguments are passed in
    /// and expected out, in the same order.
    /// </summary>
    public static TheoryData<string, string, object[]> ActivityCalls => new()
    {
        { nameof(SdkManager.ClickAgreement), "clickAgreement", [] },
        { nameof(SdkManager.AutoLogin), "tryAutoLogin", [true] },
        { nameof(SdkManager.FbLogin), "facebookLogin", [] },
        { nameof(SdkManager.ZolvekLogin), "HarbiskLogin", [] },
        { nameof(SdkManager.GuestLogin), "guestLogin", [] },
        { nameof(SdkManager.SyncRoleInfo), "SyncRoleInfo", ["s1", "Server 1", "Ann", 7, "r-9"] },
        { nameof(SdkManager.showPayCenter), "showPayCenter", [499, "o-1", "coins_100"] },
        { nameof(SdkManager.ShowUpdateSucceedAlert), "showDialogAndRestart", ["Updated", "OK"] },
        { nameof(SdkManager.LogoutSDK), "LogoutSDK", [] },
        { nameof(SdkManager.ShowSDKLogoutView), "ShowLogoutSDKView", [] },
        { nameof(SdkManager.LogoutCurrent), "LogoutCurrent", [] },
        { nameof(SdkManager.OpenGM), "openGM", [] },
        { nameof(SdkManager.FetchFbFriends), "fetchFbFriends", [false] },
        { nameof(SdkManager.InviteFbFriends), "inviteFbFriends", ["1,2", "Join", "Play with me"] },
        { nameof(SdkManager.RefreshFbToken), "refreshFBToken", [] },
        { nameof(SdkManager.IsFbAva), "checkFbAva", [] },
        { nameof(SdkManager.BindFb), "bindFacebook", [] },
        { nameof(SdkManager.GetFbIconUrl), "getFbIconUrl", [] },
        { nameof(SdkManager.IsShowSocialActivity), "isShowSocialActivityOpen", [] },
        { nameof(SdkManager.ShowSocialActivity), "showSocialActivityOpen", [] },
        { nameof(SdkManager.ShowFBFans), "openFBFans", [] },
        { nameof(SdkManager.OpenForum), "openForum", [] },
        { nameof(SdkManager.UploadEvent), "uploadEvent", ["level", "lv", "{\"n\":2}"] },
        { nameof(SdkManager.CallCommonFunc), "CallCommonFunc", ["restart"] },
        { nameof(SdkManager.InitSDK), "initSDK", [] },
    };

    [Theory]
    [MemberData(nameof(ActivityCalls))]
    public void OnADeviceEachOperationIsOneInstanceCallOnTheActivityWithItsArguments(string operation, string method, object[] args)
    {
        using var game = GameTestBed.With().Sdk(device: true).Start();
        // Only the expected method gets an answer, so a call made under another name has nothing
        // prepared for it.
        var activity = game.Sdk.Device!.Activity.Answer(method, (object?)null);

        Invoke(operation, args);

        // The false marks an instance call, where the logger test below expects true for a static
        // one. Comparing the whole list also fails on a second call.
        Assert.Equal([new DeviceCall(method, false, args)], activity.Calls, DeviceCallComparer.Instance);
        Assert.Equal(1, activity.ReleaseCount);
    }

    [Theory]
    [MemberData(nameof(ActivityCalls))]
    public void WithoutAnAndroidSideTheOperationsDoNothing(string operation, string method, object[] args)
    {
        using var game = GameTestBed.With().Sdk().Start();

        Invoke(operation, args);

        Assert.Empty(game.Sdk.Log.Errors);
        // The operation must be silent as well as harmless: no error, and no log line that
        // mentions the native method.
        Assert.DoesNotContain(game.Sdk.Log.Lines, line => line.Contains(method, StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedActivityCallReachesTheCallerAfterTheActivityIsReleased()
    {
        using var game = GameTestBed.With().Sdk(device: true).Start();

        // No answer is set for the native method, which makes the activity throw. SdkManager is
        // called directly here, because the reflection helper would wrap the exception in a
        // TargetInvocationException and Throws wants the exact type.
        Assert.Throws<InvalidOperationException>(() => SdkManager.GuestLogin());
        Assert.Equal(1, game.Sdk.Device!.Activity.ReleaseCount);
    }

    [Fact]
    public void ThePayCentreLineComesBeforeTheCall()
    {
        using var game = GameTestBed.With().Sdk(device: true).Start();
        // The assertion runs inside the native call, at which point the line must already be in
        // the log. Checking after showPayCenter returned could not tell which of the two came
        // first.
        game.Sdk.Device!.Activity.Answer("showPayCenter", _ =>
        {
            Assert.Contains("PrintShowPayCenter price = 499 orderID = o-1 productID = coins_100", game.Sdk.Log.Lines);
            return null;
        });

        SdkManager.showPayCenter(499, "o-1", "coins_100");

        // Confirms that the native call was made, without which the assertion inside the answer
        // would never have run.
        Assert.Single(game.Sdk.Device.Activity.Calls);
    }

    [Fact]
    public void SetUpLoggerPassesOnlyTheUserIdToTheStaticSetterAndLogsTheRestWithTheDeviceIdMasked()
    {
        using var game = GameTestBed.With().Sdk(device: true).Start();
        game.Sdk.Device!.Activity.Answer("Velmora_SetUserId", (object?)null);

        SdkManager.SetUpLogger("u-42", "3f2504e0-4f89-11d3-9a0c-0305e82c3301", "cp-1", "g-1");

        // Of the four arguments only "u-42" goes to the native side. The others appear in the log
        // line alone, where the second, the device id, is replaced by ***.
        Assert.Equal([new DeviceCall("Velmora_SetUserId", true, ["u-42"])], game.Sdk.Device.Activity.Calls, DeviceCallComparer.Instance);
        var first = game.Sdk.Log.Lines.ToList().IndexOf("SetUpLogger 1 u-42:***:cp-1:g-1");
        // IndexOf gives -1 when the line is missing. Checking that first keeps the next line from
        // looking at index 0 and reporting a misleading mismatch.
        Assert.True(first >= 0);
        Assert.Equal("SetUpLogger 2", game.Sdk.Log.Lines[first + 1]);
    }

    [Fact]
    public void OnADeviceTheVersionIs1Dot6Dot2AndTheUniqueIdComesFromTheActivity()
    {
        using var game = GameTestBed.With().Sdk(device: true).Start();
        game.Sdk.Device!.Activity.Answer("GetUniqId", "puid-1");

        Assert.Equal("1.6.2", SdkManager.GetSdkVersion());
        // Read twice on purpose: the value must stay the same while the log line is written once,
        // which the Single below checks.
        Assert.Equal("1.6.2", SdkManager.GetSdkVersion());
        Assert.Equal("puid-1", SdkManager.GetPUID());

        Assert.Single(game.Sdk.Log.Lines, line => line == "get sdk version = 1.6.2");
    }

    [Fact]
    public void OnTheDesktopTheFixedAnswersAndLinesStandIn()
    {
        using var game = GameTestBed.With().Sdk().Start();

        Assert.Equal(string.Empty, SdkManager.GetPUID());
        Assert.Equal("editor", SdkManager.GetSdkVersion());
        // The second read again adds no line, so "editor" is logged once just as the device
        // version is.
        Assert.Equal("editor", SdkManager.GetSdkVersion());
        SdkManager.SetUpLogger("u", "p", "c", "g");
        SdkManager.ShowUpdateSucceedAlert("text", "ok");

        Assert.Single(game.Sdk.Log.Lines, line => line == "get sdk version = editor");
        Assert.Contains("SetUpLogger On Windows!", game.Sdk.Log.Lines);
        Assert.Contains("Show Alert On Windows!", game.Sdk.Log.Lines);
    }

    /// <summary>
    /// Finds a public static method by name, with null as the target. An overload added to an
    /// operation in the table would make the lookup ambiguous and throw, and an exception from the
    /// operation arrives wrapped in a TargetInvocationException.
    /// </summary>
    private static void Invoke(string operation, object[] args) => typeof(SdkManager).GetMethod(operation)!.Invoke(null, args);
}

[Collection("Engine")]
public sealed class NativeReceiverTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the bed is up before the scene
    /// object and the Lua manager are made. xUnit builds a new instance for each test and disposes
    /// it afterwards, which gives every test its own bed.
    /// </summary>
    private readonly GameTestBed game = GameTestBed.With().Sdk().Start();
    private readonly LuaState lua;

    public NativeReceiverTests()
    {
        new SceneObject(ManagerName.Game);
        lua = AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua)!.GetLuaState()!;
        // The script notes each text before reacting to it, so "boom" is listed even though it
        // then raises an error. The text "again" queues another one from within the hand-off,
        // which lets a test watch the queue grow while it is being emptied.
        lua.DoString(
            """
            received = {}
            function OnRecvNativeMsg(text)
              received[#received + 1] = text
              if text == 'boom' then error('bad text') end
              if text == 'again' then SDKReceiver.EnqueueMsg('follow-up') end
            end
            """,
            "test");
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Joins the collected texts with commas in order of arrival, and gives an empty string when
    /// none has arrived.
    /// </summary>
    private string Received => (string)lua.DoString("return table.concat(received, ',')", "test")[0]!;

    [Fact]
    public void TextsReceivedInOneFrameReachTheScriptsInOrderInTheNextPerFrameStep()
    {
        var receiver = new SceneObject(SDKReceiver.ObjectName).AddComponent<SDKReceiver>();
        game.Sdk.Step();

        // The first text comes by a direct call and the other two through MessageBus by object and
        // method name. Both routes must keep the order, and nothing may reach the script before
        // the next frame.
        receiver.OnRecvNativeMsg("one");
        MessageBus.Post(SDKReceiver.ObjectName, nameof(SDKReceiver.OnRecvNativeMsg), "two");
        MessageBus.Post(SDKReceiver.ObjectName, nameof(SDKReceiver.OnRecvNativeMsg), "three");
        Assert.Equal(string.Empty, Received);
        game.Sdk.Step();

        Assert.Equal("one,two,three", Received);
        Assert.Contains("OnRecvNativeMsgPrint = two", game.Sdk.Log.Lines);
    }

    [Fact]
    public void ATextQueuedByTheScriptsDuringTheHandOffFollowsInTheSameFrame()
    {
        new SceneObject(SDKReceiver.ObjectName).AddComponent<SDKReceiver>();
        SDKReceiver.EnqueueMsg("again");
        game.Sdk.Step();

        // The hand-off goes on until the queue is empty, not just through the texts present at its
        // start, so one Step delivers both.
        Assert.Equal("again,follow-up", Received);
    }

    [Fact]
    public void AScriptErrorEndsTheFramesHandOffAndTheRestFollowInTheNextFrame()
    {
        new SceneObject(SDKReceiver.ObjectName).AddComponent<SDKReceiver>();
        SDKReceiver.EnqueueMsg("boom");
        SDKReceiver.EnqueueMsg("two");
        SDKReceiver.EnqueueMsg("three");

        game.Sdk.Step();
        // The failing text has left the queue and is not tried again. The two behind it stay
        // queued, and the next frame delivers them in order.
        Assert.Equal("boom", Received);
        Assert.Contains(game.Sdk.Log.Errors, line => line.Contains("bad text", StringComparison.Ordinal));

        game.Sdk.Step();
        Assert.Equal("boom,two,three", Received);
    }

    [Fact]
    public void WithoutTheScriptFunctionTheTextIsLoggedAndDropped()
    {
        new SceneObject(SDKReceiver.ObjectName).AddComponent<SDKReceiver>();
        // Removing the global function leaves the receiver with nothing to call. The text is still
        // logged and taken off the queue, so it does not wait for a function defined later.
        lua.DoString("OnRecvNativeMsg = nil", "test");
        SDKReceiver.EnqueueMsg("lost");

        game.Sdk.Step();

        Assert.Contains("OnRecvNativeMsgPrint = lost", game.Sdk.Log.Lines);
        Assert.Equal(0, SDKReceiver.QueuedCount);
    }

    [Fact]
    public void ATextReceivedBeforeAnyReceiverExistsIsHandedOverByTheFirstOne()
    {
        SDKReceiver.EnqueueMsg("early");
        // Three frames pass without a receiver and the text stays queued, since stepping alone
        // hands nothing over.
        game.Sdk.Step(3);
        Assert.Equal(string.Empty, Received);

        new SceneObject(SDKReceiver.ObjectName).AddComponent<SDKReceiver>();
        game.Sdk.Step();

        Assert.Equal("early", Received);
    }

    [Fact]
    public void TheSafeCheckLeavesTheQueueAloneAndTokensAreMaskedInTheLine()
    {
        var receiver = new SceneObject(SDKReceiver.ObjectName).AddComponent<SDKReceiver>();
        SDKReceiver.EnqueueMsg("""{"token":"abc123"}""");
        receiver.OnSafeCheck("check");
        // OnSafeCheck neither adds its own text nor hands over the waiting one, so the count stays
        // at one.
        Assert.Equal(1, SDKReceiver.QueuedCount);

        game.Sdk.Step();

        Assert.Contains("""OnRecvNativeMsgPrint = {"token":"***"}""", game.Sdk.Log.Lines);
        // Masking applies to the log line only; the script must get the text with the token
        // intact.
        Assert.Equal("""{"token":"abc123"}""", Received);
    }
}
