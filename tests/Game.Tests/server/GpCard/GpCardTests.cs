/*
 * Checks how the gift-card meter turns stored preferences, parsed tables and random draws into
 * rewards, limits and reports. The constructor stops the clock, parses the tables, registers the
 * meter and hooks a journal onto NewDayStart, in that order. A test then seeds Prefs, in most
 * cases dispatches Game_Start through GameStart, and compares the meter's properties with the
 * preferences, the log and the recorded channel calls. The random source and the parsed
 * configuration are static state, so Dispose restores the one and clears the other.
 */
using Engine;
using Game.Tests.Support;
using Lua;
using LuaExports = LuaHost.LuaExports;
using ProjectApp;
using Quenzar;

namespace Game.Tests.AppServices;

/// <summary>The gift-card meter over the player's server-stored preferences and a small set of gift-card tables.</summary>
[Collection("Engine")]
public sealed class GpCardTests : IDisposable
{
    private const string Version = "20200414102134";

    // Levels of "gpCard1": rewards 2, 3, 5, 4 with chances 0, 1, 0.5, 1; "gpCard2" has one level.
    private const string Levels1 =
        """[{"id":1,"index":0,"reward":2,"percent":0},{"id":2,"index":1,"reward":3,"percent":1},{"id":3,"index":2,"reward":5,"percent":0.5},{"id":4,"index":3,"reward":4,"percent":1}]""";

    private const string Levels2 = """[{"id":1,"index":0,"reward":7,"percent":1}]""";

    /// <summary>
    /// At 09:30 UTC, nine hours earlier is 00:30 on the same date and one day earlier is the
    /// previous date; the new-day tests depend on both.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 26, 9, 30, 0, TimeSpan.Zero);

    private readonly GameTestBed bed = GameTestBed.With().AppServices().Start();
    private readonly TempAppFolders folders = new();
    private readonly Random oldRandom = EngineRandom.Source;
    private readonly List<string> journal = [];
    private readonly GpCardCtrl meter;

    public GpCardTests()
    {
        AppServicesPiece.StopClockAt(Now);
        ParseTables();
        bed.AppServices.Basic.gifts_switch = true;
        bed.AppServices.AddCtrl(ZephStatisticCtrl.CtrlName, new ZephStatisticCtrl());
        meter = bed.AppServices.AddCtrl(GpCardCtrl.CtrlName, new GpCardCtrl());
        // Each entry freezes the daily count and the set-up state at the moment the event arrives,
        // so a test can tell whether the reset and the set-up had already happened.
        CtrlDispatcher.Instance.AddListener(CtrlMsg.NewDayStart, _ => journal.Add("NewDayStart todayGets:" + Prefs.GpCardTodayGetTimes + " initialised:" + Initialised));
    }

    private PreferencesMgr Prefs => bed.AppServices.Prefs;

    /// <summary>
    /// Derived from the log: the meter's set-up at a game start writes a line beginning with
    /// GpCardWindowUICtrl, so no such line means the set-up has not run.
    /// </summary>
    private bool Initialised => bed.AppServices.Log.Infos.Any(l => l.StartsWith("GpCardWindowUICtrl", StringComparison.Ordinal));

    public void Dispose()
    {
        EngineRandom.Source = oldRandom;
        JsonConfigParser.ForgetAllConfig();
        folders.Dispose();
        bed.Dispose();
    }

    [Fact]
    public void TheFirstGameStartDrawsTheFinalValueInItsRangeAndALaterStartKeepsIt()
    {
        // The range runs from 50 to 80, so a fraction of 0.5 gives 50 + 30 * 0.5 = 65.
        EngineRandom.Source = new FixedRandom(0.5);
        GameStart();
        Assert.Equal(65f, Prefs.GpCardFinal, 3);

        // A fraction of 0 would draw 50, so a value that is still 65 shows that nothing was drawn
        // again.
        EngineRandom.Source = new FixedRandom(0);
        GameStart();
        Assert.Equal(65f, Prefs.GpCardFinal, 3);
    }

    /// <summary>
    /// The stored values lie just below, just above and exactly on a bound. A redraw gives 50 at a
    /// fraction of 0; 80 stays because the upper bound counts as inside.
    /// </summary>
    [Theory]
    [InlineData(49.9f, 50f)]
    [InlineData(80.1f, 50f)]
    [InlineData(80f, 80f)]
    public void AFinalValueOutsideTheRangeIsDrawnAgain(float stored, float after)
    {
        EngineRandom.Source = new FixedRandom(0);
        Prefs.GpCardFinal = stored;

        GameStart();

        Assert.Equal(after, Prefs.GpCardFinal, 3);
    }

    [Fact]
    public void TheFirstGameStartOpensNoNewDayAndStampsTheServerTime()
    {
        // A count other than zero makes an unwanted reset visible. The test stores no quit time,
        // which is what makes this a first start.
        Prefs.GpCardTodayGetTimes = 2;

        GameStart();

        Assert.Empty(journal);
        Assert.Equal(2, Prefs.GpCardTodayGetTimes);
        Assert.Equal(Now.ToUnixTimeSeconds(), Prefs.LastQuitTimeStamp);
        Assert.True(meter.isGameStarted);
        Assert.Equal("gpCard1", Prefs.GpCardTableName);
        Assert.Contains("onEvent:zeph_init_success", bed.AppServices.Channel.Calls);
        Assert.Equal(
            ["GpCardCtrl OnGameStart", "GpCardWindowUICtrl tableName: gpCard1, dailyLimit: 3, voList: 4, todayGets: 2, TotalGets: 0", "Load GpCardMgr True"],
            bed.AppServices.Log.Infos.Where(l => l.StartsWith("GpCard", StringComparison.Ordinal) || l.StartsWith("Load GpCard", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The credit decides ConfigFlag on a new day: 19,999 sets it and 20,000 clears it.
    /// </summary>
    [Theory]
    [InlineData(19_999, true)]
    [InlineData(20_000, false)]
    public void TheFirstStartOfANewServerDayResetsTheDailyCountBeforeTheMeterIsSetUp(int credit, bool flag)
    {
        Prefs.credit = credit;
        // Starts as the opposite of the expected value, so the later check passes only if the
        // start wrote the flag.
        Prefs.ConfigFlag = !flag;
        Prefs.GpCardTodayGetTimes = 3;
        Prefs.LastQuitTimeStamp = Now.AddDays(-1).ToUnixTimeSeconds();

        GameStart();

        // When the event arrives the count is still 3 and the set-up line is not logged yet; by
        // the end of the start the count is 0.
        Assert.Equal(["NewDayStart todayGets:3 initialised:False"], journal);
        Assert.Equal(0, Prefs.GpCardTodayGetTimes);
        Assert.Equal(flag, Prefs.ConfigFlag);
        Assert.Contains("GpCardCtrl NewDayStart", bed.AppServices.Log.Infos);
    }

    [Fact]
    public void ALaterStartOnTheSameDayKeepsTheDailyCount()
    {
        Prefs.GpCardTodayGetTimes = 3;
        Prefs.LastQuitTimeStamp = Now.AddHours(-9).ToUnixTimeSeconds();

        GameStart();

        Assert.Empty(journal);
        Assert.Equal(3, Prefs.GpCardTodayGetTimes);
    }

    [Fact]
    public void AStoredPayPalTableIsUsedWithItsOwnDailyLimit()
    {
        Prefs.GpCardTableName = "gpCard2";
        GameStart();

        Assert.True(meter.isUsePPCard);
        Assert.Equal(7f, meter.NextLevelReward);
        // Two is the limit of gpCard2 but below the 3 of gpCard1, so the refusal shows that the
        // limit follows the table.
        Prefs.GpCardTodayGetTimes = 2;
        Assert.False(meter.canGetReward);
    }

    [Fact]
    public void AnUnknownStoredTableFallsBackToTheConfiguredOne()
    {
        Prefs.GpCardTableName = "gpCard9";

        GameStart();

        Assert.Contains(bed.AppServices.Log.Errors, e => e.StartsWith("[GpCardCtrl]Unknown level table gpCard9", StringComparison.Ordinal));
        Assert.Equal(3f, LevelReward(1));
    }

    /// <summary>
    /// The first two rows bracket the daily limit of 3, the next two the maximum of 10. At 9.5 a
    /// card can still pay although the level's 3 would go past 10, because only the reward already
    /// collected is compared. The last two rows turn off the switch and the network, each alone.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, true, true, true)]
    [InlineData(3, 0f, true, true, false)]
    [InlineData(0, 10f, true, true, false)]
    [InlineData(0, 9.5f, true, true, true)]
    [InlineData(0, 0f, false, true, false)]
    [InlineData(0, 0f, true, false, false)]
    public void ARewardCanBeTakenWithinTheDailyLimitBelowTheMaximumWithTheSwitchOnAndANetwork(int todayGets, float reward, bool giftSwitch, bool network, bool can)
    {
        GameStart();
        Prefs.GpCardTodayGetTimes = todayGets;
        Prefs.GpCardCurrentReward = reward;
        bed.AppServices.Basic.gifts_switch = giftSwitch;
        bed.AppServices.Channel.NetworkAvailable = network;
        // Level 1 has a chance of 1 and the draw is 0, so the chance cannot refuse and
        // IsRewardCard follows canGetReward.
        Prefs.GpCardCurrentLevel = 1;
        EngineRandom.Source = new FixedRandom(0);

        Assert.Equal(can, meter.canGetReward);
        Assert.Equal(can, meter.IsRewardCard);
    }

    /// <summary>
    /// The comparison is strict: a draw equal to the chance does not pay. That is why chance 0
    /// fails even at a draw of 0, and chance 0.5 pays at 0.49 but not at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0, false)]
    [InlineData(1, 0.999, true)]
    [InlineData(1, 1.0, false)]
    [InlineData(2, 0.49, true)]
    [InlineData(2, 0.5, false)]
    public void ACardRewardsWhenTheDrawFallsBelowTheLevelsChance(int level, double draw, bool rewards)
    {
        GameStart();
        Prefs.GpCardCurrentLevel = level;
        EngineRandom.Source = new FixedRandom(draw);

        Assert.Equal(rewards, meter.IsRewardCard);
    }

    [Fact]
    public void TakingARewardMovesTheMeterOneLevelUpAndTheServerStoresEveryChange()
    {
        GameStart();
        Prefs.GpCardCurrentLevel = 1;
        Prefs.GpCardCurrentReward = 2;

        meter.FetchGpCardReward();

        // Level 1 pays 3 on top of the 2 already held, giving 5, and the level moves to 2. The 5
        // checked next is a different number: the reward of level 2.
        Assert.Equal((5f, 1, 2, 1), (meter.CurrentReward, Prefs.GpCardTodayGetTimes, Prefs.GpCardCurrentLevel, Prefs.GpCardTotalGetTimes));
        Assert.Equal(5f, meter.NextLevelReward);
        // Changed preferences go out as time passes, so frames are stepped before the message is
        // awaited; the last one received holds all four values.
        bed.State.StepSeconds(5.5f);
        var sent = bed.State.WaitReceived("C2S_preferences", 1)[^1];
        Assert.Equal((5d, 1, 2, 1), ((double)sent["gpCardCurrentReward"]!, (int)sent["gpCardTodayGetTimes"]!, (int)sent["gpCardCurrentLevel"]!, (int)sent["gpCardTotalGetTimes"]!));
    }

    [Fact]
    public void AtTheMaximumTheNextRewardIsZero()
    {
        GameStart();
        Prefs.GpCardCurrentReward = 10;

        Assert.True(meter.IsReachMaxReward);
        Assert.Equal(0f, meter.NextLevelReward);
    }

    [Fact]
    public void PastTheLastLevelNoRewardIsDueOrTaken()
    {
        GameStart();
        // Rows are indexed 0 to 3, so 4 is the first index without one. The draw of 0 would win at
        // any chance above 0, which leaves the missing row as the cause of the refusal.
        Prefs.GpCardCurrentLevel = 4;
        EngineRandom.Source = new FixedRandom(0);

        meter.FetchGpCardReward();

        Assert.False(meter.IsRewardCard);
        Assert.Equal(0f, meter.NextLevelReward);
        Assert.Equal((0f, 4), (meter.CurrentReward, Prefs.GpCardCurrentLevel));
        Assert.Contains("[GpCardCtrl]FetchGpCardReward: no level row at 4", bed.AppServices.Log.Errors);
    }

    [Fact]
    public void ResettingClearsOnlyTheDailyCount()
    {
        GameStart();
        // The fetch succeeds at level 0, whose chance is 0: the draw belongs to IsRewardCard, and
        // FetchGpCardReward does not repeat it.
        meter.FetchGpCardReward();

        meter.ResetGpCard();

        Assert.Equal((0, 1, 1), (Prefs.GpCardTodayGetTimes, Prefs.GpCardCurrentLevel, Prefs.GpCardTotalGetTimes));
    }

    [Fact]
    public void TheScreenReportsGoToThePayPalCounts()
    {
        var session = bed.AppServices.AddCtrl(UserSessionCtrl.CtrlName, new UserSessionCtrl());

        meter.UploadColorImpression();
        meter.UploadColorClick();
        meter.UploadColorHomePage();
        meter.UploadColorRewardSuccess();

        Assert.Equal(
            ["onEvent:PayPal_impression", "onEvent:PayPal_click", "onEvent:Paypal_homepage", "onEvent:PayPal_reward_success"],
            bed.AppServices.Channel.CallsOf("onEvent:"));
        Assert.Equal(4, session.PendingEvents.Count);
        Assert.Contains("HomePage enter UploadColorHomePage", bed.AppServices.Log.Infos);
    }

    [Fact]
    public void ThePreferencesInitialisationSetsUpTheCommonGlobals()
    {
        // Cleared first so that the checks see what the event sets, not a value left in the
        // singleton.
        CommonGlobal.Instance.infoModel = null;

        CtrlDispatcher.Instance.Dispatch(CtrlMsg.Preferences_Inited, null);

        Assert.Same(bed.AppServices.Info, CommonGlobal.Instance.infoModel);
        Assert.Same(bed.AppServices.Prefs, CommonGlobal.Instance.preferencesMgr);
    }

    [Fact]
    public void TheShippedScriptModuleReadsTheMeterAndTakesADueReward()
    {
        GameStart();
        Prefs.GpCardCurrentLevel = 1;
        using var lua = new LuaState();
        LuaExports.Register(lua);
        var script = File.ReadAllText(Path.Combine(Repository.Root(), "scripts", "Logic", "Tiskel", "GpCardMgr.lua"));
        lua.DoString(script, GpCardCtrl.ScriptModule);

        // The state is taken before OpenCard runs, so nextLevel is the 3 about to be paid and not
        // the 5 that follows it.
        var results = lua.DoString("local s = GpCardMgr.State() return s.canGetReward, s.nextLevel, GpCardMgr.OpenCard()", "test");

        Assert.Equal([true, 3d, true], results!.Select(r => r is double d ? (object)d : r));
        Assert.Equal((3f, 2), (meter.CurrentReward, Prefs.GpCardCurrentLevel));
        // The prefix leaves out the zeph_init_success event that the game start sent.
        Assert.Equal(["onEvent:PayPal_impression", "onEvent:PayPal_reward_success"], bed.AppServices.Channel.CallsOf("onEvent:Pay"));
    }

    private float LevelReward(int level)
    {
        Prefs.GpCardCurrentLevel = level;
        return meter.NextLevelReward;
    }

    private static void GameStart() => CtrlDispatcher.Instance.Dispatch(CtrlMsg.Game_Start, null);

    private void ParseTables()
    {
        JsonConfigParser.ForgetAllConfig();
        AppConst.ConfigInternalVersion = Version;
        var appCommon = "[" + string.Join(",", Enumerable.Range(1, 8).Select(id => $$"""{"id":{{id}},"staticValue":"{{(id is 7 or 8 ? "1" : "5")}}"}""")) + "]";
        var gpCardConst =
            """[{"id":1,"staticKey":"GpCardTableName","staticValue":"gpCard1"},{"id":2,"staticValue":"10"},{"id":3,"staticKey":"gpCard1DailyLimit","staticValue":3},{"id":4,"staticKey":"gpCard2DailyLimit","staticValue":2},{"id":7,"staticValue":50},{"id":8,"staticValue":80}]""";
        var json = $$"""
            {"AppCommon":{{appCommon}},"CheckIn":[],"gpCard1":{{Levels1}},"gpCard2":{{Levels2}},"GpCardConst":{{gpCardConst}},
             "Language":[],"Redeem":[],"rewardsMax":[],"ShareConfig":[],"Task":[]}
            """;
        var blob = Path.Combine(folders.Resources, "Data", "Config", Version + ".bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(blob)!);
        File.WriteAllText(blob, ConfigBlob.Encode(json));
        // Models are registered before ParseAllConfig, which needs them in place to take the
        // tables from the blob written above.
        foreach (var (name, model) in ConfigMgrRegister.Tables)
        {
            ConfigMgr.Instance.AddConfigVOModel(name, model());
        }

        ConfigMgr.Instance.ParseAllConfig();
    }
}
