/*
 * Follows platform callbacks from a named post on MessageBus to listeners, which receive a
 * ChannelRawMsg id and a payload, and checks the log lines written on the way. StartDevice
 * prepares a bed over a fake Android side and initialises the channel, and PostFromWorker posts
 * callbacks through the thread pool. Delivery waits for host.Step(), so tests register with
 * host.Listen before it and read host.Answers after it.
 */
using Engine;
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Channel;

[Collection("Engine")]
public sealed class ChannelCallbackTests
{
    /// <summary>
    /// Listening to the whole set lets a test notice a message raised under the wrong id as well as
    /// a missing one.
    /// </summary>
    private static readonly uint[] AllIds =
    [
        ChannelRawMsg.OnAccountKitMobile, ChannelRawMsg.OnLoginBindToken, ChannelRawMsg.ShareSuccess,
        ChannelRawMsg.NetworkStatusChanged_True, ChannelRawMsg.NetworkStatusChanged_False, ChannelRawMsg.SendAdwords,
        ChannelRawMsg.OnInterstitialAdClose, ChannelRawMsg.OnVideoAdLoadStart, ChannelRawMsg.OnVideoAdLoaded,
        ChannelRawMsg.OnVideoAdFaiToLoaded, ChannelRawMsg.OnVideoAdOpen, ChannelRawMsg.OnVideoAdClick,
        ChannelRawMsg.OnVideoAdRewarded, ChannelRawMsg.OnVideoAdClosed, ChannelRawMsg.OnAdEvent, ChannelRawMsg.OnHandlePurchase,
    ];

    /// <summary>
    /// A null id marks a callback that raises no message, and a null line one that logs nothing.
    /// Flags are parsed without regard to case, so "TRUE" counts as true. For networkStatusChanged
    /// the text picks the id while the payload is the availability reported by the device, which is
    /// why the "false" row still carries true. Phone numbers and Firebase tokens are logged as ***.
    /// </summary>
    public static TheoryData<string, string?, uint?, object?, string?> Callbacks => new()
    {
        { "onAccountKitMobile", "+447700900123", ChannelRawMsg.OnAccountKitMobile, "+447700900123", "[Channel]响应验证手机号 mobile:***" },
        { "onLoginBindToken", "{\"isSuccess\":true}", ChannelRawMsg.OnLoginBindToken, "{\"isSuccess\":true}", "[Channel]响应登入后绑定Token info:{\"isSuccess\":true}" },
        { "onAndroidLifecycleListener", "onResume", null, null, null },
        { "shareSuccess", "True", ChannelRawMsg.ShareSuccess, true, "[Channel]响应是否分享成功 isSuccess:True" },
        { "shareSuccess", "false", ChannelRawMsg.ShareSuccess, false, "[Channel]响应是否分享成功 isSuccess:False" },
        { "networkStatusChanged", "TRUE", ChannelRawMsg.NetworkStatusChanged_True, true, "[Channel]响应网络连接状态变化:已连接" },
        { "networkStatusChanged", "false", ChannelRawMsg.NetworkStatusChanged_False, true, "[Channel]响应网络连接状态变化:已断开" },
        { "onFirebaseToken", "fcm-token-value", null, null, "[Channel]响应FirebaseToken s:***" },
        { "updatePersonInfo", "{}", null, null, "[Channel]响应更新用户信息 s:{}" },
        { "updateAppLists", "[]", null, null, "[Channel]响应更新应用列表 s:[]" },
        { "sendAdwords", null, ChannelRawMsg.SendAdwords, null, "[Channel]响应发送Adwords" },
        { "onInterstitialAdClose", "velmora", ChannelRawMsg.OnInterstitialAdClose, "velmora", "[Channel]响应插屏广告结束得到奖励 sdk:velmora" },
        { "onVideoAdLoadStart", "velmora", ChannelRawMsg.OnVideoAdLoadStart, "velmora", "[Channel]响应视频广告开始加载 sdk:velmora" },
        { "onVideoAdLoaded", "velmora", ChannelRawMsg.OnVideoAdLoaded, "velmora", "[Channel]响应视频广告加载成功 sdk:velmora" },
        { "onVideoAdFaiToLoaded", "velmora", ChannelRawMsg.OnVideoAdFaiToLoaded, "velmora", "[Channel]响应视频广告加载失败 sdk:velmora" },
        { "onVideoAdOpen", "velmora", ChannelRawMsg.OnVideoAdOpen, "velmora", "[Channel]响应开始播放视频广告 sdk:velmora" },
        { "onVideoAdClick", "velmora", ChannelRawMsg.OnVideoAdClick, "velmora", "[Channel]响应点击了视频广告 sdk:velmora" },
        { "onVideoAdRewarded", "velmora", ChannelRawMsg.OnVideoAdRewarded, "velmora", "[Channel]响应视频广告看完得到奖励 sdk:velmora" },
        { "onVideoAdClosed", "velmora", ChannelRawMsg.OnVideoAdClosed, "velmora", "[Channel]响应视频广告关闭 sdk:velmora" },
        { "onAdEvent", "{\"event\":\"click\"}", ChannelRawMsg.OnAdEvent, "{\"event\":\"click\"}", "[Channel]响应广告统计事件 s:{\"event\":\"click\"}" },
        { "onHandlePurchase", "{\"orderId\":\"GPA.1\"}", ChannelRawMsg.OnHandlePurchase, "{\"orderId\":\"GPA.1\"}", "[Channel]订阅回调 originalJson:{\"orderId\":\"GPA.1\"}" },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void ACallbackPostedFromAnotherThreadLogsAndRaisesItsIdOnTheMainThread(string method, string? argument, uint? msgId, object? payload, string? line)
    {
        using var bed = StartDevice(networkAvailable: true);
        var host = bed.Channel;
        host.Listen(AllIds);

        PostFromWorker((method, argument));
        // Posting only queues the callback; a listener called before the step would be running
        // outside the main loop.
        Assert.Empty(host.Answers);
        host.Step();

        if (msgId is { } id)
        {
            var answer = Assert.Single(host.Answers);
            Assert.Equal(id, answer.MsgId);
            Assert.Equal(payload, answer.Payload);
            Assert.True(answer.OnMainThread);
        }
        else
        {
            Assert.Empty(host.Answers);
        }

        // The whole list of channel lines is compared, so a duplicate or extra line fails as well
        // as a missing one.
        Assert.Equal(line is null ? [] : [line], host.Log.Lines.Where(l => l.StartsWith("[Channel]", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("true", ChannelRawMsg.NetworkStatusChanged_True)]
    [InlineData("False", ChannelRawMsg.NetworkStatusChanged_False)]
    public void ANetworkNoticeCarriesTheAvailabilityAskedAnew(string notice, uint msgId)
    {
        // The device reports no network whatever the notice says. With the notice "true" the id is
        // therefore NetworkStatusChanged_True while the payload is false.
        using var bed = StartDevice(networkAvailable: false);
        var host = bed.Channel;
        host.Listen(AllIds);

        PostFromWorker(("networkStatusChanged", notice));
        host.Step();

        Assert.Equal([(msgId, (object?)false)], host.Answers.Select(a => (a.MsgId, a.Payload)));
        Assert.Single(host.Side!.Helper.CallsOf("tarvenn_isNetworkAvailable"));
    }

    [Fact]
    public void TheConnectionLayerAsksTheDeviceHelperForTheNetworkAtEveryRead()
    {
        using var bed = StartDevice(networkAvailable: false);
        var host = bed.Channel;
        // With no query set, the reads below have to reach the device helper, as the call count at
        // the end confirms.
        NetConst.NetworkAvailableQuery = null;

        // The cast gives the null a type, which selects the overload taking an Action.
        Assert.False(WSNetMgr.Instance.Connect((Action?)null));
        Assert.Equal(WSNetState.NoNetwork, WSNetMgr.Instance.state);

        // Changing the answer midway shows that nothing is cached: the next read is true at once,
        // and the helper has been asked three times in all.
        host.Side!.Helper.Answer("tarvenn_isNetworkAvailable", true);
        Assert.True(NetConst.IsNetAvailable);
        Assert.Equal(3, host.Side.Helper.CallsOf("tarvenn_isNetworkAvailable").Count());
    }

    [Fact]
    public void BadInputAndAThrowingCallbackAreLoggedAndTheOtherCallbacksStillArrive()
    {
        // Built by hand because StartDevice gives the helper a network answer, and this test needs
        // it to have none.
        var side = new FakeAndroidSide();
        side.Helper.Answer("tarvenn_debug", true);
        using var bed = GameTestBed.With().Channel(side).Start();
        var host = bed.Channel;
        Quenzar.Channel.Init();
        host.Listen(AllIds);

        // No answer for isNetworkAvailable: the helper fails inside the network callback.
        PostFromWorker(
            ("shareSuccess", "maybe"),
            ("networkStatusChanged", "true"),
            ("networkStatusChanged", "sometimes"),
            ("onVideoAdRewarded", "velmora"),
            ("sendAdwords", null));
        host.Step();

        // Five callbacks are posted and two get through. "maybe" and "sometimes" do not parse, and
        // the valid network notice fails when it queries the helper. The survivors come after the
        // failures and keep their order.
        Assert.Equal([ChannelRawMsg.OnVideoAdRewarded, ChannelRawMsg.SendAdwords], host.Answers.Select(a => a.MsgId));
        Assert.Contains(host.Log.Errors, e => e.Contains("shareSuccess") && e.Contains("maybe"));
        Assert.Contains(host.Log.Errors, e => e.Contains("sometimes"));
        Assert.Contains(host.Log.Lines, e => e.Contains("tarvenn_isNetworkAvailable"));
    }

    [Fact]
    public void AnswersWithoutAListenerAreDropped()
    {
        using var bed = StartDevice(networkAvailable: true);
        var host = bed.Channel;

        PostFromWorker(("onHandlePurchase", "{}"), ("onVideoAdClosed", "velmora"));
        host.Step();

        // An empty queue shows that unheard messages are discarded and not kept for a listener
        // that registers later.
        Assert.Equal(0, host.Dispatcher.QueuedCount);
        // The log line is written whether or not anyone listens.
        Assert.Contains("[Channel]订阅回调 originalJson:{}", host.Log.Lines);
    }

    [Fact]
    public void SecretsInCallbacksAreMaskedInTheLogAndKeptInThePayload()
    {
        using var bed = StartDevice(networkAvailable: true);
        var host = bed.Channel;
        host.Listen(AllIds);
        // Mixes private fields with a harmless nickname, so the test can tell masking of single
        // fields from hiding the whole text.
        const string info = "{\"isSuccess\":true,\"type\":\"google\",\"id\":\"g-1\",\"nick\":\"Ana\",\"icon\":null,\"sex\":\"1\","
            + "\"mobile\":\"5511987654321\",\"email\":\"ana@example.org\",\"firebase_token\":\"eyJhbGciOiJSUzI1NiJ9.secret\"}";
        const string purchase = "{\"orderId\":\"GPA.1\",\"purchaseToken\":\"opaque-purchase-token\"}";

        // Four callbacks are posted but three payloads are expected, because onFirebaseToken logs
        // and raises no message.
        PostFromWorker(
            ("onLoginBindToken", info),
            ("onAccountKitMobile", "5511987654321"),
            ("onFirebaseToken", "fcm-secret-token"),
            ("onHandlePurchase", purchase));
        host.Step();

        var log = string.Join("\n", host.Log.Lines);
        foreach (var secret in new[] { "5511987654321", "ana@example.org", "eyJhbGciOiJSUzI1NiJ9.secret", "fcm-secret-token", "opaque-purchase-token" })
        {
            Assert.DoesNotContain(secret, log);
        }

        // The nickname has to stay readable; blanking the entire line would pass the loop above
        // but fail here.
        Assert.Contains("\"nick\":\"Ana\"", log);
        // Masking applies to the log alone: listeners need the full values, so the payloads must
        // equal the posted text exactly.
        Assert.Equal([info, "5511987654321", purchase], host.Answers.Select(a => a.Payload));
    }

    /// <summary>
    /// The helper's answers are set before Channel.Init so that they are there for anything it asks
    /// while starting. The caller owns the returned bed and disposes it.
    /// </summary>
    private static GameTestBed StartDevice(bool networkAvailable)
    {
        var side = new FakeAndroidSide();
        side.Helper.Answer("tarvenn_debug", true).Answer("tarvenn_isNetworkAvailable", networkAvailable);
        var bed = GameTestBed.With().Channel(side).Start();
        // Qualified because inside this namespace the bare name Channel means Game.Tests.Channel.
        Quenzar.Channel.Init();
        return bed;
    }

    /// <summary>
    /// One task posts all the callbacks, which keeps them in the order given. Waiting for it
    /// ensures that they are queued before the caller steps, and brings an exception from posting
    /// back to the test.
    /// </summary>
    private static void PostFromWorker(params (string Method, string? Argument)[] callbacks) =>
        Task.Run(() =>
        {
            foreach (var (method, argument) in callbacks)
            {
                MessageBus.Post(AppObjConst.Channel, method, argument);
            }
        }).Wait();
}
