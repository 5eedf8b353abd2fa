/*
 * Numbers the messages that open and close screens, along with a few UI events, for one
 * dispatcher. The ids form blocks: update prompts from 1, screen pairs from 10001 and common
 * events from 11001. Senders and listeners meet only through these numbers, so each value apart
 * from the zero placeholders must stay unique in this class.
 */
namespace ProjectApp;

/// <summary>
/// Message ids of the UI controllers, on <see cref="Quenzar.UICtrlDispatcher"/>. Each common screen has an
/// open id and, one above it, its close id.
/// </summary>
public static class UICtrlMsg
{
    public const uint BASE = 0;
    public const uint NULL = 0;

    /// <summary>
    /// These two are separate messages and not an open and close pair, although their numbers are
    /// adjacent.
    /// </summary>
    public const uint UpdateUI_ShowNeed = 1;
    public const uint UpdateUI_ShowMust = 2;

    /// <summary>
    /// Base of the screen pairs: an open id is odd and its close id is the even number after it, as
    /// in 10001 and 10002. A new screen needs both numbers free.
    /// </summary>
    public const uint BASE_CommonUI = 10000;
    public const uint C_OpenBroadcastUI = 10001;
    public const uint C_CloseBroadcastUI = 10002;
    public const uint C_OpenCheckInUI = 10003;
    public const uint C_CloseCheckInUI = 10004;
    public const uint C_OpenReconnectUI = 10005;
    public const uint C_CloseReconnectUI = 10006;
    public const uint C_OpenUpdataUI = 10007;
    public const uint C_CloseUpdateUI = 10008;
    public const uint C_OpenFeedBackUI = 10009;
    public const uint C_CloseFeedBackUI = 10010;
    public const uint C_OpenRateUsUI = 10011;
    public const uint C_CloseRateUsUI = 10012;
    public const uint C_OpenFullRateUI = 10013;
    public const uint C_CloseFullRateUI = 10014;
    public const uint C_OpenInviteUI = 10015;
    public const uint C_CloseInviteUI = 10016;
    public const uint C_OpenReferralCodeUI = 10017;
    public const uint C_CloseReferralCodeUI = 10018;
    public const uint C_OpenRaffleUI = 10019;
    public const uint C_CloseRaffleUI = 10020;
    public const uint C_OpenLotteryRankUI = 10021;
    public const uint C_CloseLotteryRankUI = 10022;
    public const uint C_OpenRaffleRewardUI = 10023;
    public const uint C_CloseRaffleRewardUI = 10024;
    public const uint C_OpenLoginUI = 10025;
    public const uint C_CloseLoginUI = 10026;
    public const uint C_OpenTaskAchievementUI = 10027;
    public const uint C_CloseTaskAchievementUI = 10028;
    public const uint C_OpenRewardTrasitionUI = 10029;
    public const uint C_CloseRewardTrasitionUI = 10030;
    public const uint C_OpenWakeUpUI = 10031;
    public const uint C_CloseWakeUpUI = 10032;
    public const uint C_OpenWakeUpRuleUI = 10033;
    public const uint C_CloseWakeUpRuleUI = 10034;
    /// <summary>
    /// From here some names put the screen first and the action last, but the numbering rule is
    /// unchanged: 10035 opens and 10036 closes.
    /// </summary>
    public const uint BasicInfoUI_Open = 10035;
    public const uint BasicInfoUI_Close = 10036;
    public const uint GameLoadingUI_Open = 10037;
    public const uint GameLoadingUI_Close = 10038;
    public const uint ActivityUI_Open = 10039;
    public const uint ActivityUI_Close = 10040;

    // 10041 and 10042 stay free: the congratulation screen's pair lives at 10141.
    public const uint C_OpenRedeemUI = 10043;
    public const uint C_CloseRedeemUI = 10044;
    public const uint C_OpenCashLoginUI = 10045;
    public const uint C_CloseCashLoginUI = 10046;
    public const uint C_OpenGiftWalletUI = 10047;
    public const uint C_CloseGiftWalletUI = 10048;
    /// <summary>
    /// The loading pair follows the same odd and even rule despite its different prefix.
    /// </summary>
    public const uint Ctrl_LoadingOpen = 10049;
    public const uint Ctrl_LoadingClose = 10050;
    public const uint C_OpenTipsUI = 10051;
    public const uint C_CloseTipsUI = 10052;
    public const uint WaterMaskUI_Open = 10053;
    public const uint WaterMaskUI_Close = 10054;
    public const uint TicketBannerUI_Open = 10055;
    public const uint TicketBannerUI_Close = 10056;
    public const uint RaffleRulesUI_Open = 10057;
    public const uint RaffleRulesUI_Close = 10058;
    public const uint PayPalTrialUI_Open = 10059;
    public const uint PayPalTrialUI_Close = 10060;
    public const uint PayPalTrialFriendsUI_Open = 10061;
    public const uint PayPalTrialFriendsUI_Close = 10062;
    public const uint GPCardCongratulationUI_Open = 10063;
    public const uint GPCardCongratulationUI_Close = 10064;
    /// <summary>
    /// This pair ends the continuous run at 10066, so the following numbers up to 10140 are not
    /// used in this class.
    /// </summary>
    public const uint GPCardExchangeUI_Open = 10065;
    public const uint GPCardExchangeUI_Close = 10066;

    /// <summary>
    /// Not to be confused with GPCardCongratulationUI at 10063 and 10064, which is a pair of its
    /// own.
    /// </summary>
    public const uint CongratulationUI_Open = 10141;
    public const uint CongratulationUI_Close = 10142;

    /// <summary>
    /// Base of the events that are not screen pairs. The block starts at 11000, so the screen ids
    /// must stay below that.
    /// </summary>
    public const uint CtrlMsg_CommonEvent = 11000;
    /// <summary>
    /// Distinct from C_OpenReconnectUI and C_CloseReconnectUI (10005 and 10006): a listener on one
    /// pair does not hear the other.
    /// </summary>
    public const uint OpenReconnectFunc = 11001;
    public const uint CloseReconnectFunc = 11002;
    public const uint SetPayPalTrialButtonDisplay = 11003;
}
