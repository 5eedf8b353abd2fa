/*
 * Numbers the messages that controllers exchange, in blocks: login and game flow from 1, module
 * changes from 100, and larger groups from 190000 upwards. An id needs to be unique only within
 * this dispatcher, so UICtrlMsg can use 1 as well.
 */
namespace ProjectApp;

/// <summary>Message ids of the controllers, raised and heard on <see cref="Quenzar.CtrlDispatcher"/>.</summary>
public static class CtrlMsg
{
    public const uint BASE = 0;
    public const uint NULL = 0;

    /// <summary>
    /// LoginCtrl sends null with Login_Succeed and Login_ReloginWaitDelayEnd, whole seconds with
    /// Login_ReloginWaitDelay and the count of completed logins with Login_ReloginSucceed;
    /// listeners must cast accordingly.
    /// </summary>
    public const uint Login_Succeed = 1;
    public const uint Login_ReloginWaitDelay = 2;
    public const uint Login_ReloginWaitDelayEnd = 3;
    public const uint Login_ReloginSucceed = 4;
    public const uint Preferences_Inited = 5;
    public const uint Info_Inited = 6;
    public const uint Info_Updated = 7;
    public const uint Game_StartBefore = 8;
    public const uint Game_Start = 9;

    public const uint Module_InviteCountChange = 100;
    public const uint Module_GiftSwitchChange = 101;
    public const uint Module_RankCommissionChange = 102;

    /// <summary>
    /// Marks the start of its block, whose ids follow on from 190001. They must stay below 191000,
    /// where the raffle block begins.
    /// </summary>
    public const uint CtrlMsg_Default = 190000;
    public const uint NewDays = 190001;
    public const uint NewMonth = 190002;
    public const uint ClaimTaskAchievement = 190003;
    public const uint UpdataTaskAchivenmentUI = 190004;
    public const uint BindLoginTokenFinish = 190005;
    public const uint BindMobileFinish = 190006;
    public const uint InvitedSuccess = 190007;
    public const uint DailyChallengeStart = 190008;
    public const uint DailyChallengeFinish = 190009;
    public const uint DailyChallengeWin = 190010;
    public const uint DailyChallengeLose = 190011;
    public const uint AddBroadcast = 190012;
    public const uint EnableReconect = 190013;
    public const uint EnableBroadcast = 190014;
    public const uint NextGameStartProcess = 190015;
    public const uint GameStartProcessFinish = 190016;
    public const uint OpenNormalView = 190017;
    public const uint SetRewardConst = 190018;
    public const uint EnableBasicInfo = 190019;
    public const uint GameStartProcess = 190020;
    public const uint DisposeDailyPerferences = 190021;
    public const uint ServerNewDays = 190022;
    public const uint NewDayStart = 190023;

    /// <summary>
    /// These two mark block starts 1000 apart, which leaves 999 ids for each before the next one.
    /// </summary>
    public const uint CtrlMsg_Raffle = 191000;
    public const uint CtrlMsg_Redeem = 192000;

    /// <summary>
    /// Opens the block of screen requests on the controller dispatcher; they are separate from
    /// UICtrlMsg's open ids, which travel on the UI controllers' dispatcher.
    /// </summary>
    public const uint CtrlMsg_UI = 195000;
    public const uint OpenCheckIn = 195001;
    public const uint OpenOffline = 195002;
    public const uint OpenSubscribe = 195003;
    public const uint OpenReferralCode = 195004;
    public const uint OpenSpin = 195005;
    public const uint OpenSetting = 195006;
    public const uint OpenRaffle = 195007;
    public const uint OpenRaffleRules = 195008;
    public const uint OpenRaffleReward = 195009;
}
