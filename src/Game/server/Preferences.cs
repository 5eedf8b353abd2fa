using Quenzar;

namespace ProjectApp;

/// <summary>
/// The player's server-stored record. Field names are the wire keys; a key missing from the server's
/// record keeps the default set here, so an empty record gives level 1 and 500 coins. The manager's typed
/// properties are generated from these fields (<see cref="PreferencePropertiesAttribute"/>).
/// </summary>
public class Preferences
{
    public double max_score;
    public int exp;
    public int level = 1;
    public int level_progress;
    public double coin = 500;
    public double acc_coin;
    [BigIntegerText]
    public string? _coin = "0";
    [BigIntegerText]
    public string? _acc_coin = "0";
    public string? date = string.Empty;
    public int lastLoginDays;
    public int offline_timestamp;
    public Dictionary<string, int>? life = new Dictionary<string, int>();
    public Dictionary<string, int>? daily = new Dictionary<string, int>();
    public Dictionary<string, Dictionary<string, TaskReward>>? claim_achievements = new Dictionary<string, Dictionary<string, TaskReward>>();
    public Dictionary<string, Dictionary<string, TaskReward>>? claim_dailytasks = new Dictionary<string, Dictionary<string, TaskReward>>();
    public int gameStartCount;
    public long lastRedeemTitleTime;
    public int loginGameTodayTimes;
    public bool raffleGuide_Game;
    public int googlePlayCardID;
    public float totalGooglePlayCardReward;
    public int todayGooglePlayCardRewardCount;
    public bool configFlag = true;
    public long lastQuitTimeStamp;
    public string? gpCardTableName;
    public int gpCardTodayGetTimes;
    public int gpCardCurrentLevel;
    public float gpCardCurrentReward;
    public int gpCardTotalGetTimes;
    public float gpCardFinal;
    public bool isSendObbEvent;
}

/// <summary>One reward entry of the achievement and daily-task dictionaries.</summary>
public class TaskReward
{
    public int c;
    public int get;

    public TaskReward()
    {
    }

    public TaskReward(int c, int get)
    {
        this.c = c;
        this.get = get;
    }
}
