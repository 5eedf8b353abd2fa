using Quenzar;

namespace ProjectApp;

// The typed fields of the record. Each setter stores, raises the field's change event, then queues the field.
public sealed partial class PreferencesMgr
{
    private double max_score;
    private int exp;
    private int level;
    private int level_progress;
    private double coin;
    private double acc_coin;
    private BigInteger? _coin;
    private BigInteger? _acc_coin;
    private string? date;
    private int lastLoginDays;
    private int offline_timestamp;
    private int gameStartCount;
    private long lastRedeemTitleTime;
    private int loginGameTodayTimes;
    private bool raffleGuide_Game;
    private int googlePlayCardID;
    private float totalGooglePlayCardReward;
    private int todayGooglePlayCardRewardCount;
    private bool configFlag;
    private long lastQuitTimeStamp;
    private string? gpCardTableName;
    private int gpCardTodayGetTimes;
    private int gpCardCurrentLevel;
    private float gpCardCurrentReward;
    private int gpCardTotalGetTimes;
    private float gpCardFinal;
    private bool isSendObbEvent;

    public double Max_score { get => max_score; set => Set(ref max_score, value, nameof(Preferences.max_score), static (p, v) => p.max_score = v); }

    public int Exp { get => exp; set => Set(ref exp, value, nameof(Preferences.exp), static (p, v) => p.exp = v); }

    public int Level { get => level; set => Set(ref level, value, nameof(Preferences.level), static (p, v) => p.level = v); }

    public int Level_progress { get => level_progress; set => Set(ref level_progress, value, nameof(Preferences.level_progress), static (p, v) => p.level_progress = v); }

    public double Coin { get => coin; set => Set(ref coin, value, nameof(Preferences.coin), static (p, v) => p.coin = v); }

    public double Acc_coin { get => acc_coin; set => Set(ref acc_coin, value, nameof(Preferences.acc_coin), static (p, v) => p.acc_coin = v); }

    public BigInteger? _Coin { get => _coin; set => Set(ref _coin, value, nameof(Preferences._coin), static (p, v) => p._coin = v?.ToString()); }

    public BigInteger? _Acc_coin { get => _acc_coin; set => Set(ref _acc_coin, value, nameof(Preferences._acc_coin), static (p, v) => p._acc_coin = v?.ToString()); }

    public string? Date { get => date; set => Set(ref date, value, nameof(Preferences.date), static (p, v) => p.date = v); }

    public int LastLoginDays { get => lastLoginDays; set => Set(ref lastLoginDays, value, nameof(Preferences.lastLoginDays), static (p, v) => p.lastLoginDays = v); }

    public int Offline_timestamp { get => offline_timestamp; set => Set(ref offline_timestamp, value, nameof(Preferences.offline_timestamp), static (p, v) => p.offline_timestamp = v); }

    public int GameStartCount { get => gameStartCount; set => Set(ref gameStartCount, value, nameof(Preferences.gameStartCount), static (p, v) => p.gameStartCount = v); }

    public long LastRedeemTitleTime { get => lastRedeemTitleTime; set => Set(ref lastRedeemTitleTime, value, nameof(Preferences.lastRedeemTitleTime), static (p, v) => p.lastRedeemTitleTime = v); }

    public int LoginGameTodayTimes { get => loginGameTodayTimes; set => Set(ref loginGameTodayTimes, value, nameof(Preferences.loginGameTodayTimes), static (p, v) => p.loginGameTodayTimes = v); }

    public bool RaffleGuide_Game { get => raffleGuide_Game; set => Set(ref raffleGuide_Game, value, nameof(Preferences.raffleGuide_Game), static (p, v) => p.raffleGuide_Game = v); }

    public int GooglePlayCardID { get => googlePlayCardID; set => Set(ref googlePlayCardID, value, nameof(Preferences.googlePlayCardID), static (p, v) => p.googlePlayCardID = v); }

    public float TotalGooglePlayCardReward { get => totalGooglePlayCardReward; set => Set(ref totalGooglePlayCardReward, value, nameof(Preferences.totalGooglePlayCardReward), static (p, v) => p.totalGooglePlayCardReward = v); }

    public int TodayGooglePlayCardRewardCount { get => todayGooglePlayCardRewardCount; set => Set(ref todayGooglePlayCardRewardCount, value, nameof(Preferences.todayGooglePlayCardRewardCount), static (p, v) => p.todayGooglePlayCardRewardCount = v); }

    public bool ConfigFlag { get => configFlag; set => Set(ref configFlag, value, nameof(Preferences.configFlag), static (p, v) => p.configFlag = v); }

    public long LastQuitTimeStamp { get => lastQuitTimeStamp; set => Set(ref lastQuitTimeStamp, value, nameof(Preferences.lastQuitTimeStamp), static (p, v) => p.lastQuitTimeStamp = v); }

    public string? GpCardTableName { get => gpCardTableName; set => Set(ref gpCardTableName, value, nameof(Preferences.gpCardTableName), static (p, v) => p.gpCardTableName = v); }

    public int GpCardTodayGetTimes { get => gpCardTodayGetTimes; set => Set(ref gpCardTodayGetTimes, value, nameof(Preferences.gpCardTodayGetTimes), static (p, v) => p.gpCardTodayGetTimes = v); }

    public int GpCardCurrentLevel { get => gpCardCurrentLevel; set => Set(ref gpCardCurrentLevel, value, nameof(Preferences.gpCardCurrentLevel), static (p, v) => p.gpCardCurrentLevel = v); }

    public float GpCardCurrentReward { get => gpCardCurrentReward; set => Set(ref gpCardCurrentReward, value, nameof(Preferences.gpCardCurrentReward), static (p, v) => p.gpCardCurrentReward = v); }

    public int GpCardTotalGetTimes { get => gpCardTotalGetTimes; set => Set(ref gpCardTotalGetTimes, value, nameof(Preferences.gpCardTotalGetTimes), static (p, v) => p.gpCardTotalGetTimes = v); }

    public float GpCardFinal { get => gpCardFinal; set => Set(ref gpCardFinal, value, nameof(Preferences.gpCardFinal), static (p, v) => p.gpCardFinal = v); }

    public bool IsSendObbEvent { get => isSendObbEvent; set => Set(ref isSendObbEvent, value, nameof(Preferences.isSendObbEvent), static (p, v) => p.isSendObbEvent = v); }

    /// <summary>The scripts changed <c>life</c> in place; it goes out as it stands at send time.</summary>
    public void SaveLife() => SaveCollection(nameof(Preferences.life), RequireRecord().life);

    public void SaveDaily() => SaveCollection(nameof(Preferences.daily), RequireRecord().daily);

    public void SaveClaim_achievements() => SaveCollection(nameof(Preferences.claim_achievements), RequireRecord().claim_achievements);

    public void SaveClaim_dailytasks() => SaveCollection(nameof(Preferences.claim_dailytasks), RequireRecord().claim_dailytasks);

    // Takes the record's values without events or queueing; the listeners learn of them from CtrlMsg 5.
    private void CopyFromRecord(Preferences p)
    {
        max_score = p.max_score;
        exp = p.exp;
        level = p.level;
        level_progress = p.level_progress;
        coin = p.coin;
        acc_coin = p.acc_coin;
        _coin = ParseBig(p._coin);
        _acc_coin = ParseBig(p._acc_coin);
        date = p.date;
        lastLoginDays = p.lastLoginDays;
        offline_timestamp = p.offline_timestamp;
        gameStartCount = p.gameStartCount;
        lastRedeemTitleTime = p.lastRedeemTitleTime;
        loginGameTodayTimes = p.loginGameTodayTimes;
        raffleGuide_Game = p.raffleGuide_Game;
        googlePlayCardID = p.googlePlayCardID;
        totalGooglePlayCardReward = p.totalGooglePlayCardReward;
        todayGooglePlayCardRewardCount = p.todayGooglePlayCardRewardCount;
        configFlag = p.configFlag;
        lastQuitTimeStamp = p.lastQuitTimeStamp;
        gpCardTableName = p.gpCardTableName;
        gpCardTodayGetTimes = p.gpCardTodayGetTimes;
        gpCardCurrentLevel = p.gpCardCurrentLevel;
        gpCardCurrentReward = p.gpCardCurrentReward;
        gpCardTotalGetTimes = p.gpCardTotalGetTimes;
        gpCardFinal = p.gpCardFinal;
        isSendObbEvent = p.isSendObbEvent;
    }

    // A stored text that is not a whole number reads as zero, with an error line, rather than stopping the start.
    private static BigInteger? ParseBig(string? digits)
    {
        if (digits is null)
        {
            return null;
        }

        try
        {
            return new BigInteger(digits);
        }
        catch (ArgumentException)
        {
            LogUtil.LogErrorFormat("[PreferencesMgr]Not a whole number: {0}", digits);
            return new BigInteger(0);
        }
    }

    /// <summary>Compares, stores in the copy and the record, raises the change, then queues what the record holds.</summary>
    private void Set<T>(ref T held, T value, string key, Func<Preferences, T, object?> store)
    {
        if (EqualityComparer<T>.Default.Equals(held, value))
        {
            return;
        }

        var record = RequireRecord();
        var dispatcher = PreferencesDispatcher<T>.Instance;
        var change = dispatcher.changeValue;
        change.oldValue = held;
        change.newValue = value;
        held = value;
        var queued = store(record, value);
        dispatcher.Dispatch(key, change);
        Enqueue(autoDelaySaveList, key, queued);
    }

    private void SaveCollection(string key, object? collection)
    {
        Enqueue(autoDelaySaveList, key, collection);
        PreferencesDispatcher<object>.Instance.Dispatch(key, null!);
    }
}
