/*
 * Exercises the channel with no Android side installed, where Quenzar.Channel.Init makes a plain
 * BaseChannel that gives fixed facts and simulated results. The tests start a bed with the channel
 * piece, call Init, act on Quenzar.Channel.Current and read the effects from the piece's log,
 * clipboard, opener or recorded answers. Simulated answers go through the dispatcher's queue, so a
 * test has to call Listen before the operation and Step after it before Answers can hold anything.
 * Operations sit in the data tables as delegates on BaseChannel, which lets one theory body run
 * many of them.
 */
using Engine;
using Game.Tests.Support;
using Newtonsoft.Json.Linq;
using Quenzar;
using QuenzarPlugin;

namespace Game.Tests.Channel;

/// <summary>
/// Classes that share a collection are not run in parallel by xUnit. That matters here because the
/// tests change static state such as Channel.Current, AppConst and AppInfoConst, which a test
/// running beside them would see.
/// </summary>
[Collection("Engine")]
public sealed class DesktopChannelTests
{
    /// <summary>
    /// Pairs of a property name and the value expected from it. The names come from nameof, so
    /// renaming a property without its row stops the build instead of failing at run time.
    /// </summary>
    public static TheoryData<string, object> FixedFacts => new()
    {
        { nameof(BaseChannel.lang), "en-US" },
        { nameof(BaseChannel.dev_fac), "dell" },
        { nameof(BaseChannel.sdk_int), 26 },
        { nameof(BaseChannel.dev_model), "alien" },
        { nameof(BaseChannel.isRoot), false },
        { nameof(BaseChannel.isProxy), true },
        { nameof(BaseChannel.isVPN), true },
        { nameof(BaseChannel.ver_code), 2 },
        { nameof(BaseChannel.os_ver), "" },
        { nameof(BaseChannel.channel), "" },
        { nameof(BaseChannel.imsi), "" },
        { nameof(BaseChannel.idfa), "" },
        { nameof(BaseChannel.hash), "" },
        { nameof(BaseChannel.debug), true },
        { nameof(BaseChannel.network), "wifi" },
        { nameof(BaseChannel.isNetworkAvailable), true },
    };

    [Theory]
    [MemberData(nameof(FixedFacts))]
    public void DesktopFactsAreTheFixedTestValues(string property, object expected)
    {
        using var bed = GameTestBed.With().Channel().Start();
        var host = bed.Channel;
        Quenzar.Channel.Init();

        // GetProperty finds public properties only. A fact turned into a field would still satisfy
        // nameof in the table, but would fail here with a null reference instead of a value
        // mismatch.
        Assert.Equal(expected, typeof(BaseChannel).GetProperty(property)!.GetValue(Quenzar.Channel.Current));
    }

    [Fact]
    public void PackageFactsComeFromTheSettingsAndTheUniqueIdFromTheDevice()
    {
        using var bed = GameTestBed.With().Channel().Start();
        var host = bed.Channel;
        Quenzar.Channel.Init();
        var channel = Quenzar.Channel.Current!;

        // Package name and version are compared with AppConst and the id with DeviceConst rather
        // than with literals, so the test follows the settings and checks only that the channel
        // passes them on.
        Assert.Equal(AppConst.PackageName, channel.pg);
        Assert.Equal(AppConst.PackageVersion, channel.ver);
        Assert.Equal(DeviceConst.DeviceIdentifier, channel.umid);
        Assert.False(channel.checkAppInstalled("com.other.app"));
        Assert.True(channel.firebaseIsLogin());
        Assert.True(channel.isPreLoadVideoAdSuccess("video"));
        Assert.True(channel.isPreLoadIntersititialAd("inter"));
        Assert.Equal(DesktopChannelSettings.PlaceholderToken, channel.getFirebaseToken());
        Assert.Equal("", channel.getAdWords());
    }

    [Fact]
    public void InitOnTheDesktopMakesTheBaseChannelOnAKeptChannelObjectAndADebugBuild()
    {
        using var bed = GameTestBed.With().Channel().Start();
        var host = bed.Channel;
        // Both settings are first given values that Init has to overwrite. NetRelease must become
        // LocalDebug and false must become true, so the checks below cannot pass merely because
        // the values were already right.
        AppInfoConst.ChannelType = ChannelType.NetRelease;
        AppConst.IsDebugVersion = false;

        Quenzar.Channel.Init();

        // Comparing the exact type matters, because a platform channel derived from BaseChannel
        // would pass a mere type test.
        Assert.Equal(typeof(BaseChannel), Quenzar.Channel.Current!.GetType());
        var root = SceneObject.Find(AppObjConst.Channel);
        Assert.NotNull(root);
        Assert.Same(root, AppObjConst.ChannelGo);
        // The bed was started without an Android double, so the callback component is present on
        // the object but holds no native object.
        Assert.Null(root.GetComponent<AndroidChannelCBApi>()!.androidObject);
        Assert.Equal(ChannelType.LocalDebug, Quenzar.Channel.CurrType);
        Assert.Equal(0, Quenzar.Channel.GetChannelId());
        Assert.Equal(ChannelType.LocalDebug, AppInfoConst.ChannelType);
        Assert.True(AppConst.IsDebugVersion);

        // The channel object has to outlive both a scene load and the disposal of the channel. The
        // frame stepped afterwards gives a destruction put off until later the chance to show;
        // only Current may be gone.
        SceneLoader.Load("Scenes/Missing");
        Quenzar.Channel.Dispose();
        host.Step();

        Assert.Null(Quenzar.Channel.Current);
        Assert.NotNull(SceneObject.Find(AppObjConst.Channel));
    }

    [Fact]
    public void ASecondInitLeavesOneChannelObjectToReceiveTheNativeAnswers()
    {
        using var bed = GameTestBed.With().Channel().Start();
        var host = bed.Channel;
        Quenzar.Channel.Init();
        // The reference is taken before the second Init, as the test needs the object made by the
        // first one to see that it was destroyed.
        var first = AppObjConst.ChannelGo!;

        Quenzar.Channel.Init();
        host.Step();

        Assert.True(first.IsDestroyed);
        // Counting the roots by name catches a leftover: two objects called AppObjConst.Channel
        // would make Single fail, and so would none.
        Assert.Single(SceneObject.Roots, r => r.Name == AppObjConst.Channel);
    }

    /// <summary>
    /// Each row holds an operation, the message it must raise and the payload. The payload depends
    /// on the operation: the two ads hand back their placement key (the 7 is not part of it), share
    /// answers true, and the account check answers with the test mobile, not with the number passed
    /// in.
    /// </summary>
    public static TheoryData<Action<BaseChannel>, uint, object?> ImmediateAnswers => new()
    {
        { c => c.showVideoAd("reward_spin", 7), ChannelRawMsg.OnVideoAdRewarded, "reward_spin" },
        { c => c.showInterstitialAd("between_levels"), ChannelRawMsg.OnInterstitialAdClose, "between_levels" },
        { c => c.share("{\"title\":\"t\"}"), ChannelRawMsg.ShareSuccess, true },
        { c => c.accountKitTokenCheck("+441234567890"), ChannelRawMsg.OnAccountKitMobile, DesktopChannelSettings.TestMobile },
    };

    [Theory]
    [MemberData(nameof(ImmediateAnswers))]
    public void SimulatedAnswersArePostedInsideTheCallAndDeliveredAtTheNextDrain(Action<BaseChannel> operation, uint msgId, object? payload)
    {
        using var bed = GameTestBed.With().Channel().Start();
        var host = bed.Channel;
        Quenzar.Channel.Init();
        host.Listen(msgId);

        operation(Quenzar.Channel.Current!);

        // The operation has returned and its answer is waiting in the queue, not yet delivered.
        // Step drains the queue, so the count of one here becomes exactly one recorded answer
        // below.
        Assert.Empty(host.Answers);
        Assert.Equal(1, host.Dispatcher.QueuedCount);
        host.Step();
        var answer = Assert.Single(host.Answers);
        Assert.Equal(msgId, answer.MsgId);
        Assert.Equal(payload, answer.Payload);
    }

    [Fact]
    public void AnAnswerWithoutAListenerIsDropped()
    {
        using var bed = GameTestBed.With().Channel().Start();
        var host = bed.Channel;
        Quenzar.Channel.Init();

        Quenzar.Channel.Current!.showVideoAd("reward_spin", 1);
        // The listener is added after the answer was raised but before the frame that would
        // deliver it, and still receives nothing. Who gets an answer is thus settled at posting
        // time, so callers must listen first.
        host.Listen(ChannelRawMsg.OnVideoAdRewarded);
        host.Step();

        Assert.Empty(host.Answers);
    }

    [Theory]
    [InlineData("facebook")]
    [InlineData("google")]
    public void SimulatedLoginsAnswerWithTheTestRecordInItsKeyOrder(string provider)
    {
        using var bed = GameTestBed.With().Channel().Start();
        var host = bed.Channel;
        Quenzar.Channel.Init();
        host.Listen(ChannelRawMsg.OnLoginBindToken);

        if (provider == "facebook")
        {
            Quenzar.Channel.Current!.facebookLogin();
        }
        else
        {
            Quenzar.Channel.Current!.googleLogin();
        }

        host.Step();
        var json = JObject.Parse((string)host.Answers.Single().Payload!);
        // JObject keeps the properties in the order of the text, so this compares the key order as
        // well as the key set. Moving a key in the record fails the test even when its value stays
        // the same.
        Assert.Equal(["isSuccess", "type", "id", "nick", "icon", "sex", "mobile", "email", "firebase_token"], json.Properties().Select(p => p.Name));
        Assert.True((bool)json["isSuccess"]!);
        Assert.Equal(provider, (string?)json["type"]);
        Assert.Equal("TestID", (string?)json["id"]);
        Assert.Equal("ZRV", (string?)json["nick"]);
        // The value is a string in the record, not a number. In contrast, icon must be present
        // with a JSON null; leaving the key out would fail both the order check above and the next
        // line.
        Assert.Equal("2", (string?)json["sex"]);
        Assert.Equal(JTokenType.Null, json["icon"]!.Type);
        Assert.Equal("[Channel]登入" + provider, host.Log.Lines.First(l => l.StartsWith("[Channel]登入", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheTestLoginRecordKeepsItsSecretsOutOfTheLog()
    {
        using var bed = GameTestBed.With().Channel().Start();
        var host = bed.Channel;
        Quenzar.Channel.Init();
        host.Listen(ChannelRawMsg.OnLoginBindToken);

        Quenzar.Channel.Current!.facebookLogin();

        // The lines are read straight after the login call, before the queued answer is drained.
        // Joining them lets one search per secret cover the whole log so far.
        var all = string.Join("\n", host.Log.Lines);
        Assert.DoesNotContain(DesktopChannelSettings.PlaceholderToken, all);
        Assert.DoesNotContain(DesktopChannelSettings.TestEmail, all);
        Assert.DoesNotContain(DesktopChannelSettings.TestMobile, all);
    }

    [Fact]
    public void AidIsMadeOnceFromTheClockAndKeptInThePreferenceStore()
    {
        using var bed = GameTestBed.With().Channel().Start();
        var host = bed.Channel;
        Quenzar.Channel.Init();
        // Init alone must not create the id. The key is missing until aid is read for the first
        // time, and that read both makes the value and stores it.
        Assert.False(PreferenceStore.HasKey(BaseChannel.AidPrefsKey));

        var first = Quenzar.Channel.Current!.aid;

        Assert.Equal(first, PreferenceStore.GetString(BaseChannel.AidPrefsKey));
        // Parsing shows that the id is a plain whole number, and the lower bound rules out a small
        // counter or zero.
        Assert.True(long.Parse(first, System.Globalization.CultureInfo.InvariantCulture) > 1_600_000_000);
        // A new BaseChannel has no value of its own yet, so an equal aid has to come from the
        // store and not from a field of the first channel.
        Assert.Equal(first, new BaseChannel().aid);
    }

    /// <summary>
    /// The exact line each operation writes, or null where it must write nothing. With "play" and
    /// 30, onEventValue writes its line when the last argument is true and stays silent when it is
    /// false. The uid 1234 must appear as ***. Text is compared character by character, so spacing
    /// and punctuation in a row have to match the channel's output exactly.
    /// </summary>
    public static TheoryData<Action<BaseChannel>, string?> LogLines => new()
    {
        { c => c.setAdConfig(null!), "[Channel]设置广告配置 配置为空" },
        { c => c.setAdConfig(""), "[Channel]设置广告配置 配置为空" },
        { c => c.setAdConfig("{\"a\":1}"), "[Channel]设置广告配置 adsConfig:{\"a\":1}" },
        { c => c.setAdLimitConfig(""), "[Channel]设置广告限制配置 配置为空" },
        { c => c.isPreLoadIntersititialAd("k"), "[Channel]是否缓存插屏广告完成 placementKey:k isPreLoad:True" },
        { c => c.sendUID("1234"), "[Channel发送UID uid:***" },
        { c => c.onEventValue("play", 30, true), "[Channel]友盟时长统计 key:play value:30" },
        { c => c.onEventValue("play", 30, false), null },
        { c => c.onFBEvent("buy", 1.5), "[Channel]FB统计 key:buy value:1.5" },
        { c => c.onFBEvent("buy", 2.25, "{}"), "[Channel]FB统计 key:buy valueToSum:2.25parametersJson:{}" },
        { c => c.onProfileSignIn("77"), "[Channel]统计玩家登录 id:77" },
        { c => c.setPlayerLevel(12), "[Channel]统计玩家等级 level:12" },
        { c => c.copy("code-1", "copied"), "[Channel]拷贝到剪切板 copy:code-1 hint：copied" },
    };

    [Theory]
    [MemberData(nameof(LogLines))]
    public void OperationsWriteTheirOwnLine(Action<BaseChannel> operation, string? line)
    {
        using var bed = GameTestBed.With().Channel().Start();
        var host = bed.Channel;
        Quenzar.Channel.Init();
        // Lines already written during the set-up and Init are counted here and skipped later,
        // leaving only what the operation itself added.
        var before = host.Log.Lines.Count;

        operation(Quenzar.Channel.Current!);

        var written = host.Log.Lines.Skip(before).ToList();
        if (line is null)
        {
            Assert.Empty(written);
        }
        else
        {
            // Comparing whole lists means that an extra line fails the test just as a wrong one
            // does.
            Assert.Equal([line], written);
        }
    }

    [Fact]
    public void CopyReachesTheClipboardAndTheStoreOperationsOpenTheStoreAddress()
    {
        using var bed = GameTestBed.With().Channel().Start();
        var host = bed.Channel;
        Quenzar.Channel.Init();
        var channel = Quenzar.Channel.Current!;

        channel.copy("INVITE-42", "copied");
        channel.openAppInGooglePlay();
        channel.updateApp("{}");

        Assert.Equal("INVITE-42", host.Clipboard.Text);
        // Both openAppInGooglePlay and updateApp lead to the same address, hence two equal
        // entries. The JSON given to updateApp does not change it.
        Assert.Equal([DesktopChannelSettings.StoreAddress, DesktopChannelSettings.StoreAddress], host.Opener.Opened);
    }
}
