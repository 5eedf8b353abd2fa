/*
 * Serves invitation and wake-up figures computed on each read from the info and login models, so
 * merged server data shows up without a refresh. Init must run first, since until then both models
 * are null and values taken from them read as 0 or empty. CommonGlobal's gift switch decides which
 * source the reward amounts use and how they are formatted.
 */
using System.Globalization;
using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

/// <summary>Read-only views of the invitation and wake-up data; a missing record reads as 0 or an empty text.</summary>
public sealed class InvitedWakeUpGlobal : Singleton<InvitedWakeUpGlobal>
{
    public InfoModel? InfoModel { get; private set; }

    public LoginModel? LoginModel { get; private set; }

    public Personal? PersonalData => InfoModel?.infoData.personal;

    public InviteWakeup? InviteWakeUpData => InfoModel?.infoData.invite_wakeup;

    public Conf? ConfData => LoginModel?.loginData?.conf;

    public bool Invited => PersonalData is { invited: 1 };

    public int Summary => WakeUpSummary?.count ?? 0;

    /// <summary>
    /// Count minus active: 5 and 2 give 3, and a missing summary gives 0.
    /// </summary>
    public int ActivedNumber => (WakeUpSummary?.count ?? 0) - (WakeUpSummary?.active ?? 0);

    public int SummaryTotal => WakeUpSummary?.total ?? 0;

    public int SummaryPending => WakeUpSummary?.pending ?? 0;

    public double BeInviteReward => ConfData?.invite?.invited_credit ?? 0;

    public double InvitedObtain => GiftSwitchOn
        ? (ConfData?.redeem_cash?.USD_rate ?? 0) * (ConfData?.invite?.USD ?? 0)
        : AppCommonVOStatic.InviteReward;

    public string InvitedObtainString => AmountText(InvitedObtain);

    /// <summary>
    /// The switch picks the head count as well as the unit reward. On, a rate of 0.5, a USD of 10
    /// and 3 invites give 15; off, the wake-up summary's count multiplies InviteReward.
    /// </summary>
    public double InviteTotalObtain => InvitedObtain * (GiftSwitchOn ? InfoModel?.infoData.invite?.count ?? 0 : Summary);

    public string InviteTotalObtainString => AmountText(InviteTotalObtain);

    public string InvitedCode => LoginModel?.loginData?.invite_code ?? string.Empty;

    public string InvitedLink => ConfData?.share_links?.more + InvitedCode;

    private InviteWakeup_summary? WakeUpSummary => InviteWakeUpData?.summary;

    private static bool GiftSwitchOn => CommonGlobal.Instance.GiftSwitch;

    public void Init()
    {
        // The as casts leave null when a model has another type.
        InfoModel = ModuleMgr.Instance.GetModel(ProjectApp.InfoModel.ModelName) as InfoModel;
        LoginModel = ModuleMgr.Instance.GetModel(PreferencesMgr.LoginModelName) as LoginModel;
    }

    // With the switch on an amount is cash in the configured currency; off, it is diamonds.
    private string AmountText(double amount) => GiftSwitchOn
        ? ConfData?.redeem_cash?.currency + amount.ToString("f2", CultureInfo.InvariantCulture)
        : amount.ToString(CultureInfo.InvariantCulture);
}
