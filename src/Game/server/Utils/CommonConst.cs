using Quenzar;

namespace ProjectApp;

/// <summary>Shared texts and process-wide UI switches; some switch settings tell the controllers on every assignment.</summary>
public static class CommonConst
{
    public const string defaultHead = "icon_defaultHead";
    public const string defaultCountry = "nation_default";
    public const string defaultCountry_prefix = "nation_";
    public const string congratulation_prefix = "congreatulation_";
    public const string default_X = "×";
    public const string default_add = "+";
    public const string Sprite_prefix = "Sprite/";

    public static bool RewardUIIsNeedMask = true;
    public static bool RaffleRedPiont;

    private static bool openBroadcastFunc = true;
    private static bool updataStatus;
    private static bool rewardAniStatus;

    /// <summary>Switching it on (again) re-enables the broadcasts.</summary>
    public static bool OpenBroadcastFunc
    {
        get => openBroadcastFunc;
        set
        {
            openBroadcastFunc = value;
            if (value)
            {
                Raise("我冲洗开启了大喇叭", CtrlMsg.EnableBroadcast);
            }
        }
    }

    /// <summary>Switching it off (again) lets the reconnect screens show.</summary>
    public static bool UpdataStatus
    {
        get => updataStatus;
        set
        {
            updataStatus = value;
            if (!value)
            {
                Raise("我关闭了更新界面", CtrlMsg.EnableReconect);
            }
        }
    }

    /// <summary>Switching it off (again) lets the basic info show.</summary>
    public static bool RewardAniStatus
    {
        get => rewardAniStatus;
        set
        {
            rewardAniStatus = value;
            if (!value)
            {
                Raise("我停止了动画界面", CtrlMsg.EnableBasicInfo);
            }
        }
    }

    private static void Raise(string line, uint msgId)
    {
        LogUtil.Log(line);
        CtrlDispatcher.Instance.Dispatch(msgId, null);
    }
}
