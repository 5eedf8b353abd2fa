/*
 * Sends the state of the gift switch to three receivers: PublisherStatistics, the user session and
 * ChannelMgr. A report goes out at game start, on a switch-change message and when StartStatistic
 * is called, with the publisher's part before the session and channel part. The switch is read
 * afresh for each part and nothing remembers an earlier report, so a repeated trigger sends the
 * events again. The PayPal screen methods take a shorter path: each sends one fixed name to the
 * session and the channel.
 */
using System.Globalization;
using Engine;
using Quenzar;

namespace ProjectApp;

/// <summary>
/// Reports the gift switch, which turns the cash-redemption features on, to the publisher's SDK, the user
/// session and the channel, and counts the uses of the PayPal screens. Registered first, so it hears the game
/// start before the other controllers.
/// </summary>
public sealed class ZephStatisticCtrl : BaseCtrl
{
    public const string CtrlName = "ZephStatisticCtrl";

    public InfoModel? infoModel;

    public static ZephStatisticCtrl? instance { get; private set; }

    /// <summary>The info record's gift switch; off while there is no info model or no basic section.</summary>
    public bool giftsSwitch
    {
        get
        {
            // The lookup is repeated until a model is found, which is then kept, so an early read
            // that finds none answers false without spoiling a later one.
            infoModel ??= ModuleMgr.Instance.GetModel(InfoModel.ModelName) as InfoModel;
            return infoModel?.infoData.basic?.gifts_switch ?? false;
        }
    }

    public void StartStatistic() => ReportGiftSwitch();

    public void Paypal_homepage() => CountScreenUse(ZephStatisticConst.Paypal_homepage);

    public void PayPal_impression() => CountScreenUse(ZephStatisticConst.PayPal_impression);

    public void PayPal_click() => CountScreenUse(ZephStatisticConst.PayPal_click);

    public void PayPal_reward_success() => CountScreenUse(ZephStatisticConst.PayPal_reward_success);

    public override void Dispose()
    {
        // The shared reference still points here while the base class disposes; it is cleared
        // afterwards, and only if no newer controller has taken its place.
        base.Dispose();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void OnInit() => instance = this;

    protected override void OnDispose()
    {
    }

    protected override void AddListener()
    {
        ctrlDispatcher.AddListener(CtrlMsg.Game_Start, OnGameStart);
        ctrlDispatcher.AddListener(CtrlMsg.Module_GiftSwitchChange, OnModule_GiftSwitchChange);
    }

    protected override void RemoveListener()
    {
        ctrlDispatcher.RemoveListener(CtrlMsg.Game_Start, OnGameStart);
        ctrlDispatcher.RemoveListener(CtrlMsg.Module_GiftSwitchChange, OnModule_GiftSwitchChange);
    }

    protected override void AddServerListener()
    {
    }

    protected override void RemoveServerListener()
    {
    }

    private static float SecondsSinceStart => EngineTime.RealtimeSinceStartup;

    private static ChannelMgr Facade => ChannelMgr.Instance;

    private static string Flag(bool on) => on ? "1" : "0";

    private static void CountScreenUse(string name)
    {
        // Without a user session this half is skipped, while the channel still gets the event.
        UserSessionCtrl.Instance?.StatisticEvent(name);
        Facade.SendStatisticEvent(name);
    }

    private void OnGameStart(object? param) => ReportGiftSwitch();

    private void OnModule_GiftSwitchChange(object? param) => ReportGiftSwitch();

    private void ReportGiftSwitch()
    {
        VelmoraRedeemEvent();
        ServerRedeemEvent();
    }

    private void VelmoraRedeemEvent()
    {
        var on = giftsSwitch;
        if (on)
        {
            // Sent only while the switch is on, and in the invariant culture, so the decimal
            // separator is a point whatever the device's language.
            PublisherStatistics.Upload(ZephStatisticConst.gifts_switch_open_duration, SecondsSinceStart.ToString(CultureInfo.InvariantCulture));
        }

        // The publisher gets "True" or "False", unlike the 1 or 0 that PayPal_turn_on sends.
        PublisherStatistics.Upload(ZephStatisticConst.gifts_switch, on ? bool.TrueString : bool.FalseString);
    }

    private void ServerRedeemEvent()
    {
        // The state goes out whether on or off; the two events below follow only when it is on.
        PayPal_turn_on();
        if (giftsSwitch)
        {
            Facade.SendStatisticEvent(ZephStatisticConst.gifts_switch_on);
            // The cast drops the fraction: at 12.7 seconds the channel gets 12, while the
            // publisher's upload keeps the fraction.
            Facade.SendStatisticEventWithTime(ZephStatisticConst.gifts_switch_open_duration, (int)SecondsSinceStart, true);
        }
    }

    private void PayPal_turn_on()
    {
        var on = giftsSwitch;
        UserSessionCtrl.Instance?.StatisticState(ZephStatisticConst.PayPal_turn_on, on ? 1 : 0);
        Facade.SendStatisticEventWithParam(ZephStatisticConst.PayPal_turn_on, Flag(on));
    }

    /// <summary>The event names, each equal to its own name.</summary>
    public static class ZephStatisticConst
    {
        public const string gifts_switch_on = "gifts_switch_on";
        public const string gifts_switch = "gifts_switch";
        public const string gifts_switch_open_duration = "gifts_switch_open_duration";
        public const string PayPal_turn_on = "PayPal_turn_on";
        public const string Paypal_homepage = "Paypal_homepage";
        public const string PayPal_impression = "PayPal_impression";
        public const string PayPal_click = "PayPal_click";
        public const string PayPal_reward_success = "PayPal_reward_success";
    }
}
