/*
 * Describes AndroidChannel from the outside: which calls reach the native helper, which are merely
 * logged, and what comes back. StartDevice prepares a FakeAndroidSide, starts a bed around it and
 * runs Channel.Init, after which tests use Channel.Current and inspect the calls recorded on
 * side.Helper. Native methods carry the prefix "tarvenn_", except init. Since Init itself logs and
 * calls the helper, several tests take a count first and compare what was added after it. Theory
 * tables pair an operation with its expected native call, log line or both.
 */
using Game.Tests.Support;
using Quenzar;
using QuenzarPlugin;

namespace Game.Tests.Channel;

[Collection("Engine")]
public sealed class AndroidChannelTests
{
    /// <summary>
    /// Pairs a property name of BaseChannel with the answer of the native side. The value's type
    /// has to match the property, because the comparison works on boxed values.
    /// </summary>
    public static TheoryData<string, object> NativeFacts => new()
    {
        { "lang", "pt-BR" },
        { "dev_fac", "samsung" },
        { "sdk_int", 33 },
        { "dev_model", "SM-A515F" },
        { "isRoot", true },
        { "isProxy", false },
        { "isVPN", false },
        { "pg", "com.tarvenn.app.rewards" },
        { "ver_code", 118 },
        { "ver", "2.4.1" },
        { "os_ver", "13" },
        { "channel", "google" },
        { "imsi", "72405" },
        { "aid", "a-1" },
        { "idfa", "ad-id" },
        { "umid", "u-1" },
        { "hash", "h" },
        { "debug", false },
        { "network", "4g" },
        { "isNetworkAvailable", false },
    };

    [Theory]
    [MemberData(nameof(NativeFacts))]
    public void EachFactAsksThePrefixedHelperMethodOnEveryRead(string property, object answer)
    {
        using var bed = StartDevice(out var side);
        var host = bed.Channel;
        var method = "tarvenn_" + property;
        side.Helper.Answer(method, answer);
        // Not zero for every row: Init has already asked for the debug flag.
        var before = side.Helper.CallsOf(method).Count();
        // Found by reflection, so renaming a property on BaseChannel breaks its row when the test
        // runs, not when it compiles.
        var getter = typeof(BaseChannel).GetProperty(property)!;

        Assert.Equal(answer, getter.GetValue(Quenzar.Channel.Current));
        // The second read must reach the helper again. A cached value would leave one call instead
        // of two.
        Assert.Equal(answer, getter.GetValue(Quenzar.Channel.Current));

        var calls = side.Helper.CallsOf(method).Skip(before).ToList();
        Assert.Equal(2, calls.Count);
        Assert.All(calls, c => Assert.Empty(c.Args));
    }

    [Fact]
    public void InitBindsToTheHelperObjectAndCallsItsUnprefixedInitOnce()
    {
        using var bed = StartDevice(out var side);
        var host = bed.Channel;

        Assert.IsType<AndroidChannel>(Quenzar.Channel.Current);
        Assert.Equal([AndroidChannelCBApi.HelperClassName], side.ClassRequests);
        // The helper object is obtained through the static field "Instance" of the helper class.
        Assert.Equal(["Instance"], side.HelperClass.FieldReads);
        Assert.Single(side.Helper.CallsOf("init"));
        Assert.Empty(side.Helper.CallsOf("tarvenn_init"));
    }

    [Fact]
    public void ARestartBindsAgainAndReleasesTheOldHandles()
    {
        using var bed = StartDevice(out var side);
        var host = bed.Channel;
        SceneObjectRestart(host);

        Quenzar.Channel.Init();

        // The same fake serves both bindings, so its counts add up: two init calls, but one
        // release each for the old class and object handles.
        Assert.Equal(2, side.Helper.CallsOf("init").Count());
        Assert.Equal(1, side.HelperClass.ReleaseCount);
        Assert.Equal(1, side.Helper.ReleaseCount);
    }

    [Theory]
    [InlineData(true, ChannelType.LocalDebug)]
    [InlineData(false, ChannelType.NetRelease)]
    public void TheChannelTypeFollowsTheNativeDebugFlag(bool debug, ChannelType expected)
    {
        // Builds its own side, as StartDevice fixes the debug answer to true before Init runs.
        var side = new FakeAndroidSide();
        side.Helper.Answer("tarvenn_debug", debug);
        using var bed = GameTestBed.With().Channel(side).Start();
        var host = bed.Channel;

        Quenzar.Channel.Init();

        Assert.Equal(expected, Quenzar.Channel.CurrType);
        Assert.Equal(expected, AppInfoConst.ChannelType);
        Assert.Equal(debug, AppConst.IsDebugVersion);
        // Init reads the flag exactly twice, so an extra read added there fails this test.
        Assert.Equal(2, side.Helper.CallsOf("tarvenn_debug").Count());
    }

    /// <summary>
    /// Holds the operation, the native method, its arguments and the log line, where null means
    /// that nothing is logged. The last argument of onEventValue controls just the logging and is
    /// not passed to the native side.
    /// </summary>
    public static TheoryData<Action<BaseChannel>, string, object?[], string?> NativeOperations => new()
    {
        { c => c.clearAdWords(), "tarvenn_clearAdWords", [], "[Channel]清除AdWords (安装来源)" },
        { c => c.directorInitSuccess(), "tarvenn_directorInitSuccess", [], "[Channel]通知客户端场景已经初始化" },
        { c => c.copy("INVITE-42", "copied"), "tarvenn_copy", ["INVITE-42", "copied"], "[Channel]拷贝到剪切板 copy:INVITE-42 hint：copied" },
        { c => c.toast("saved"), "tarvenn_toast", ["saved"], "[Channel]消息框:saved" },
        { c => c.clickSubscribeBtn("vip_week"), "tarvenn_clickSubscribeBtn", ["vip_week"], "[Channel]点击订阅按钮 skuId:vip_week" },
        { c => c.queryPurchaseHistory(), "tarvenn_queryPurchaseHistory", [], "[Channel]查询订阅购买历史" },
        { c => c.onEvent("open_shop"), "tarvenn_onEvent", ["open_shop"], "[Channel]友盟不带参数统计 key:open_shop" },
        { c => c.onEventParam("video_sdk_impression", "velmora"), "tarvenn_onEventParam", ["video_sdk_impression", "velmora"], "[Channel]友盟带参数统计 key:video_sdk_impression value:velmora" },
        { c => c.onEventValue("play", 30, true), "tarvenn_onEventValue", ["play", 30], "[Channel]友盟时长统计 key:play value:30" },
        { c => c.onEventValue("play", 30, false), "tarvenn_onEventValue", ["play", 30], null },
    };

    [Theory]
    [MemberData(nameof(NativeOperations))]
    public void OperationsLogTheirLineThenCallThePrefixedHelperMethod(Action<BaseChannel> operation, string method, object?[] args, string? line)
    {
        using var bed = StartDevice(out var side);
        var host = bed.Channel;
        // A null answer is still needed, because the fake throws for a method without one.
        side.Helper.Answer(method, (object?)null);
        var lines = host.Log.Lines.Count;

        operation(Quenzar.Channel.Current!);

        var call = Assert.Single(side.Helper.CallsOf(method));
        Assert.Equal(args, call.Args);
        // Skipping the lines present before the call leaves those of the operation, so an
        // additional line would fail too.
        Assert.Equal(line is null ? [] : [line], host.Log.Lines.Skip(lines));
    }

    /// <summary>
    /// The functions take AndroidChannel and not BaseChannel. The native name can differ from the
    /// C# one beyond the prefix: IsObbExist calls "tarvenn_obbExist".
    /// </summary>
    public static TheoryData<Func<AndroidChannel, object>, string, object?[], object, string> NativeResults => new()
    {
        { c => c.getFirebaseToken(), "tarvenn_getFirebaseToken", [], "native-token", "[Channel]获取FirebaseToken" },
        { c => c.getAdWords(), "tarvenn_getAdWords", [], "utm_source=ads", "[Channel]获取AdWords (安装来源)" },
        { c => c.checkAppInstalled("com.other.app"), "tarvenn_checkAppInstalled", ["com.other.app"], true, "[Channel]检查app是否已经安装 pg:com.other.app" },
        { c => c.IsObbExist(), "tarvenn_obbExist", [], true, "[Channel]是否存在obb:" },
    };

    [Theory]
    [MemberData(nameof(NativeResults))]
    public void AskingOperationsReturnTheNativeAnswer(Func<AndroidChannel, object> operation, string method, object?[] args, object answer, string line)
    {
        using var bed = StartDevice(out var side);
        var host = bed.Channel;
        side.Helper.Answer(method, answer);

        var result = operation((AndroidChannel)Quenzar.Channel.Current!);

        Assert.Equal(answer, result);
        Assert.Equal(args, Assert.Single(side.Helper.CallsOf(method)).Args);
        Assert.Contains(line, host.Log.Lines);
    }

    /// <summary>
    /// Expected lines are compared in full. The feedback line shows asterisks in place of the mail
    /// address, and the phone check line leaves the number out.
    /// </summary>
    public static TheoryData<Action<BaseChannel>, string> LogOnlyOperations => new()
    {
        { c => c.firebaseSignOut(), "[Channel]登出firebase" },
        { c => c.accountKitTokenCheck("+441234567890"), "[Channel]验证手机号" },
        { c => c.facebookLogin(), "[Channel]登入facebook" },
        { c => c.googleLogin(), "[Channel]登入google" },
        { c => c.sendUID("1234"), "[Channel发送UID1234" },
        { c => c.hideSplashPage(), "[Channel]隐藏闪屏" },
        { c => c.feedback("help@example.com"), "[Channel]邮箱反馈 (只传邮箱)***" },
        { c => c.share("{}"), "[Channel]分享 jsonShareContent:{}" },
        { c => c.openAppInGooglePlay(), "[Channel]跳转商店App界面" },
        { c => c.updateApp("{}"), "[Channel]跳转到GooglePlay更新App json:{}" },
        { c => c.openAppInGooglePlayByPg("com.x"), "[Channel]跳转Google Play商店 pg:com.x" },
        { c => c.openWebPage("https://example.com"), "[Channel]跳转网页 url:https://example.com" },
        { c => c.openApp("com.x"), "[Channel]打开应用 pg:com.x" },
        { c => c.onFBEvent("buy", "gold"), "[Channel]FB统计 key:buy value:gold" },
        { c => c.onProfileSignIn("77"), "[Channel]统计玩家登录 id : 77" },
        { c => c.setPlayerLevel(12), "[Channel]统计玩家等级 level : 12" },
        { c => c.startLevel("3"), "[Channel]统计开始关卡 level : 3" },
        { c => c.finishLevel("3"), "[Channel]统计关卡通关成功 level : 3" },
        { c => c.failLevel("3"), "[Channel]统计关卡通关失败 level : 3" },
        { c => c.clickInAppBuyBtn("gems_1"), "[Channel]点击内购按钮 skuId:gems_1" },
    };

    [Theory]
    [MemberData(nameof(LogOnlyOperations))]
    public void OperationsWithoutANativeSideOnlyLogAndAnswerNothing(Action<BaseChannel> operation, string line)
    {
        using var bed = StartDevice(out var side);
        var host = bed.Channel;
        // Listens for messages that would carry an answer to a login, phone check or share, so
        // that an unexpected one is recorded.
        host.Listen(ChannelRawMsg.OnAccountKitMobile, ChannelRawMsg.OnLoginBindToken, ChannelRawMsg.ShareSuccess);
        var calls = side.Helper.Calls.Count;
        var lines = host.Log.Lines.Count;

        operation(Quenzar.Channel.Current!);
        // Gives a queued message a frame to arrive before its absence is checked.
        host.Step();

        Assert.Equal(calls, side.Helper.Calls.Count);
        Assert.Equal([line], host.Log.Lines.Skip(lines));
        Assert.Empty(host.Answers);
        // No address may be opened either, which matters for the store and web page operations in
        // the table.
        Assert.Empty(host.Opener.Opened);
    }

    [Fact]
    public void FirebaseLoginStateIsFalseOnADevice()
    {
        using var bed = StartDevice(out _);
        var host = bed.Channel;

        Assert.False(Quenzar.Channel.Current!.firebaseIsLogin());
    }

    [Fact]
    public void AdsThroughTheChannelAreAnsweredAtOnceOnADeviceToo()
    {
        using var bed = StartDevice(out var side);
        var host = bed.Channel;
        host.Listen(ChannelRawMsg.OnVideoAdRewarded, ChannelRawMsg.OnInterstitialAdClose);
        var channel = Quenzar.Channel.Current!;
        // Taken after Init, so the later comparison proves that showing and checking ads makes no
        // native call.
        var calls = side.Helper.Calls.Count;

        channel.showVideoAd("reward_spin", 3);
        channel.showInterstitialAd("between_levels");
        host.Step();

        Assert.True(channel.isPreLoadVideoAdSuccess("reward_spin"));
        Assert.True(channel.isPreLoadIntersititialAd("between_levels"));
        Assert.Equal(calls, side.Helper.Calls.Count);
        // Both answers carry the ad name as payload, in the order of the calls. The 3 passed to
        // showVideoAd does not appear in them.
        Assert.Equal(
            [(ChannelRawMsg.OnVideoAdRewarded, (object?)"reward_spin"), (ChannelRawMsg.OnInterstitialAdClose, "between_levels")],
            host.Answers.Select(a => (a.MsgId, a.Payload)));
    }

    [Fact]
    public void AFailureOfTheAndroidSideReachesTheCaller()
    {
        using var bed = StartDevice(out _);
        var host = bed.Channel;

        // No answer was prepared for "tarvenn_lang", so the fake throws. The channel must pass
        // that on instead of returning a default.
        var error = Assert.Throws<InvalidOperationException>(() => Quenzar.Channel.Current!.lang);

        Assert.Contains("tarvenn_lang", error.Message);
    }

    private static GameTestBed StartDevice(out FakeAndroidSide side)
    {
        side = new FakeAndroidSide();
        // Has to come before Init, which reads the flag and would otherwise fail. The caller owns
        // the returned bed and disposes it.
        side.Helper.Answer("tarvenn_debug", true);
        var bed = GameTestBed.With().Channel(side).Start();
        Quenzar.Channel.Init();
        return bed;
    }

    // What a restart leaves behind: the root objects, the channel object among them, are destroyed.
    private static void SceneObjectRestart(ChannelPiece host)
    {
        Engine.SceneObject.Destroy(AppObjConst.ChannelGo!);
        // Lets one frame pass after the destruction, before the test calls Init again.
        host.Step();
    }
}
