/*
 * Holds one fixed flag per common screen, set when the class is initialised and read-only
 * afterwards. Screens marked true are carried, and the group at the end is not.
 */
namespace ProjectApp;

/// <summary>Which common screens the product carries.</summary>
public static class CommonUIConfig
{
    /// <summary>
    /// Being static readonly and not const, a changed value reaches other assemblies without
    /// recompiling them.
    /// </summary>
    public static readonly bool ActivityUI = true;
    public static readonly bool BasicInfoUI = true;
    public static readonly bool BroadcastUI = true;
    public static readonly bool CongratulationUI = true;
    public static readonly bool InviteUI = true;
    public static readonly bool LoadingUI = true;
    public static readonly bool RaffleUI = true;
    public static readonly bool GameLoadingUI = true;
    public static readonly bool LoginUI = true;
    public static readonly bool ReconnectUI = true;
    public static readonly bool UpdataUI = true;
    public static readonly bool WaterMaskUI = true;
    public static readonly bool FeedBackUI = true;
    public static readonly bool RateUsUI = true;
    public static readonly bool RedeemUI = true;
    public static readonly bool RewardAniUI = true;
    public static readonly bool TipsUI = true;
    public static readonly bool WakeUpUI = true;

    /// <summary>
    /// These four have no initialiser, so they hold the default, false.
    /// </summary>
    public static readonly bool CheckInUI;
    public static readonly bool TaskAchievementUI;
    public static readonly bool PayPalTrialUI;
    public static readonly bool GooglePlayCardUI;
}
