/*
 * Runs the gift-card meter from the game start on. OnInit publishes the instance and finds the
 * models, then Game_Start corrects the final value, handles a change of day, loads the level table
 * and its daily limit, and starts the script module. After that, canGetReward and IsRewardCard say
 * whether a reward may be taken, the latter with a new random draw on each read, and
 * FetchGpCardReward records the taking. Progress is kept in PreferencesMgr, while the level rows
 * and the limit are held only in this object.
 */
using Engine;
using ProjectApp;
using Quenzar;

/// <summary>
/// The gift-card reward meter: each reward taken moves the meter one level up and adds that level's reward,
/// within a daily limit and up to a maximum total. The rules and the per-day bookkeeping live here, over the
/// player's server-stored preferences and the gift-card tables; the screens are the script module
/// "Logic/Tiskel/GpCardMgr", run at the game start.
/// </summary>
public sealed class GpCardCtrl : BaseCtrl
{
    public const string CtrlName = "GpCardCtrl";
    public const string ScriptModule = "Logic/Tiskel/GpCardMgr";
    public const string PPCardTableName = "gpCard2";
    public const int ConfigFlagCreditLimit = 20000;

    // Only these names pick a level table: the stored name comes back from the server.
    private static readonly Dictionary<string, Func<List<baseGpCardVO>?>> LevelTables = new(StringComparer.Ordinal)
    {
        ["gpCard1"] = static () => gpCard1VOModel.Instance.GetList()?.ConvertAll(static row => (baseGpCardVO)row),
        [PPCardTableName] = static () => gpCard2VOModel.Instance.GetList()?.ConvertAll(static row => (baseGpCardVO)row),
    };

    public PreferencesMgr? preferencesMgr;
    public InfoModel? infoModel;
    public LoginModel? loginModel;
    public IScriptHost? luaMgr;

    private List<baseGpCardVO>? mVoList;
    private string? mGpCardTableName;
    /// <summary>
    /// Stays 0 until InitGpCard runs, which keeps canGetReward false before the game start.
    /// </summary>
    private int mGpCardDailyLimit;

    public static GpCardCtrl? instance { get; private set; }

    public bool isGameStarted { get; set; }

    /// <summary>
    /// Reads as off until the info record has a basic section.
    /// </summary>
    public bool giftSwitch => infoModel?.basic?.gifts_switch ?? false;

    public bool isUsePPCard => Prefs.GpCardTableName == PPCardTableName;

    public string? InviteCode => CommonGlobal.Instance.infoModel?.invite?.code;

    /// <summary>
    /// With a limit of 5, a fifth reward can be taken after four, but not a sixth.
    /// </summary>
    public bool canGetReward => Prefs.GpCardTodayGetTimes < mGpCardDailyLimit && !IsReachMaxReward && giftSwitch && HasNetwork();

    public bool IsReachMaxReward => Prefs.GpCardCurrentReward >= GpCardConstVOStatic.GpCardMaxReward;

    /// <summary>Draws the current level's chance; never rewarding while a reward cannot be taken.</summary>
    public bool IsRewardCard => canGetReward && CurrentLevel is { } level && EngineRandom.Value < level.percent;

    public float CurrentReward => Prefs.GpCardCurrentReward;

    /// <summary>
    /// Gives 0 both at the maximum total and when no level row is left.
    /// </summary>
    public float NextLevelReward => IsReachMaxReward ? 0 : CurrentLevel?.reward ?? 0;

    private PreferencesMgr Prefs => preferencesMgr ?? PreferencesMgr.Instance;

    // The level row at the stored level; none past the table's end, where the meter stops.
    private baseGpCardVO? CurrentLevel
    {
        get
        {
            var level = Prefs.GpCardCurrentLevel;
            // Levels count from 0: with 10 rows, 0 to 9 find a row and 10 gives null.
            return mVoList is not null && level >= 0 && level < mVoList.Count ? mVoList[level] : null;
        }
    }

    public bool HasNetwork() => Channel.Current?.isNetworkAvailable ?? false;

    /// <summary>Takes the current level's reward; the caller has checked the daily limit and the maximum.</summary>
    public void FetchGpCardReward()
    {
        // Leaves before any counter changes, so a missing row cannot use up one of the day's
        // rewards.
        if (CurrentLevel is not { } level)
        {
            LogUtil.LogError("[GpCardCtrl]FetchGpCardReward: no level row at " + Prefs.GpCardCurrentLevel);
            return;
        }

        var prefs = Prefs;
        // The row was fetched before the level moves, so the reward is that of the level being
        // left: at level 2 with a reward of 0.5, the total grows by 0.5 and the level becomes 3.
        prefs.GpCardCurrentReward += level.reward;
        prefs.GpCardTodayGetTimes += 1;
        prefs.GpCardCurrentLevel += 1;
        prefs.GpCardTotalGetTimes += 1;
    }

    /// <summary>
    /// Clears only today's count; the level, the reward total and the lifetime count carry over to
    /// the next day.
    /// </summary>
    public void ResetGpCard() => Prefs.GpCardTodayGetTimes = 0;

    public void UploadColorImpression() => ZephStatisticCtrl.instance?.PayPal_impression();

    public void UploadColorClick() => ZephStatisticCtrl.instance?.PayPal_click();

    public void UploadColorHomePage()
    {
        EngineLog.Info("HomePage enter UploadColorHomePage");
        ZephStatisticCtrl.instance?.Paypal_homepage();
    }

    public void UploadColorRewardSuccess() => ZephStatisticCtrl.instance?.PayPal_reward_success();

    public override void Dispose()
    {
        base.Dispose();
        // Clears the static only if it still points here, so disposing an older controller leaves
        // a newer one in place.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void OnInit()
    {
        instance = this;
        preferencesMgr = PreferencesMgr.Instance;
        infoModel = ModuleMgr.Instance.GetModel(InfoModel.ModelName) as InfoModel;
        loginModel = ModuleMgr.Instance.GetModel(PreferencesMgr.LoginModelName) as LoginModel;
    }

    protected override void OnDispose()
    {
    }

    protected override void AddListener()
    {
        ctrlDispatcher.AddListener(CtrlMsg.Game_Start, OnGameStart);
        ctrlDispatcher.AddListener(CtrlMsg.Preferences_Inited, OnPreferencesInited);
        ctrlDispatcher.AddListener(CtrlMsg.Module_GiftSwitchChange, OnGiftSwitchChange);
    }

    /// <summary>
    /// Mirrors AddListener; a message added there needs its removal here, or the dispatcher keeps
    /// calling a disposed controller.
    /// </summary>
    protected override void RemoveListener()
    {
        ctrlDispatcher.RemoveListener(CtrlMsg.Game_Start, OnGameStart);
        ctrlDispatcher.RemoveListener(CtrlMsg.Preferences_Inited, OnPreferencesInited);
        ctrlDispatcher.RemoveListener(CtrlMsg.Module_GiftSwitchChange, OnGiftSwitchChange);
    }

    protected override void AddServerListener()
    {
    }

    protected override void RemoveServerListener()
    {
    }

    private static void OnPreferencesInited(object? param) => CommonGlobal.Instance.Init();

    private static void OnGiftSwitchChange(object? param)
    {
    }

    private void OnGameStart(object? param)
    {
        ChannelMgr.Instance.SendStatisticEvent("zeph_init_success");
        KeepFinalInRange();
        EngineLog.Info("GpCardCtrl OnGameStart");
        var prefs = Prefs;
        var clock = DateTimeMgr.Instance;
        // Compares calendar dates, not elapsed time, so 23:59 to 00:01 is a new day. A stamp of 0
        // means none is stored yet, and the first start is not treated as a new day.
        if (prefs.LastQuitTimeStamp != 0 && clock.GetServerCurrDateTime().Date != clock.GetDateTime(prefs.LastQuitTimeStamp).Date)
        {
            // A credit of 19999 sets the flag and 20000 clears it; it is re-evaluated only on a
            // change of day.
            prefs.ConfigFlag = prefs.credit < ConfigFlagCreditLimit;
            EngineLog.Info("GpCardCtrl NewDayStart");
            ctrlDispatcher.Dispatch(CtrlMsg.NewDayStart, null);
            ResetGpCard();
        }

        // Must come before the script starts, since it loads the rows and limit behind
        // canGetReward.
        InitGpCard();
        // Written after the date check; stamped earlier, the two dates would match and the daily
        // count would not be reset.
        prefs.LastQuitTimeStamp = clock.GetServerCurrTimestamp();
        isGameStarted = true;
        EngineLog.Info("Load GpCardMgr " + (giftSwitch ? bool.TrueString : bool.FalseString));
        luaMgr = ScriptHostHook.Current;
        luaMgr?.DoFile(ScriptModule);
    }

    private void KeepFinalInRange()
    {
        var prefs = Prefs;
        var min = GpCardConstVOStatic.gpCardMinFinal;
        var max = GpCardConstVOStatic.gpCardMaxFinal;
        // A stored value inside the range, ends included, is kept, so a new one is drawn only when
        // it falls outside the configured bounds.
        if (prefs.GpCardFinal < min || prefs.GpCardFinal > max)
        {
            prefs.GpCardFinal = EngineRandom.Range(min, max);
        }
    }

    private void InitGpCard()
    {
        var prefs = Prefs;
        if (string.IsNullOrEmpty(prefs.GpCardTableName))
        {
            prefs.GpCardTableName = GpCardConstVOStatic.GpCardTableName;
        }

        mGpCardTableName = prefs.GpCardTableName;
        // Rows already loaded are kept along with their limit, so a later game start does not
        // switch tables.
        if (mVoList is not null)
        {
            return;
        }

        // The fallback applies to this object only; the stored name is left unchanged.
        if (mGpCardTableName is null || !LevelTables.ContainsKey(mGpCardTableName))
        {
            LogUtil.LogError("[GpCardCtrl]Unknown level table " + mGpCardTableName + "; the configured " + GpCardConstVOStatic.GpCardTableName + " is used");
            mGpCardTableName = GpCardConstVOStatic.GpCardTableName ?? string.Empty;
        }

        // For gpCard2 the key is "gpCard2DailyLimit". Without such a row the limit is 0 and no
        // reward can be taken.
        var limitKey = mGpCardTableName + GpCardConstVOStatic.DailyLimitSuffix;
        var limitRow = GpCardConstVOModel.Instance.GetList()?.Find(row => row.staticKey == limitKey);
        mGpCardDailyLimit = limitRow?.staticValue?.ToString().ToInt() ?? 0;
        // A configured name that is also unknown leaves the list null, so CurrentLevel finds no
        // row.
        mVoList = LevelTables.TryGetValue(mGpCardTableName, out var table) ? table() : null;
        EngineLog.Info(string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            "GpCardWindowUICtrl tableName: {0}, dailyLimit: {1}, voList: {2}, todayGets: {3}, TotalGets: {4}",
            mGpCardTableName,
            mGpCardDailyLimit,
            mVoList?.Count ?? 0,
            prefs.GpCardTodayGetTimes,
            prefs.GpCardTotalGetTimes));
    }
}
