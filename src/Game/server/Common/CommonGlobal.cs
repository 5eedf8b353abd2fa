using System.Globalization;
using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

/// <summary>
/// Read-only views of the player's account: cash, diamonds and coins, redemption tiers, VIP state, the
/// offline-reward and interstitial gates, drawn from the login answer, the info model and the preferences;
/// and a few actions on them. Every property reads the current records; a missing record reads as 0, an
/// empty text or false.
/// </summary>
public sealed class CommonGlobal : Singleton<CommonGlobal>
{
    public const string NoEnoughDiamonds = "No Enough Diamonds!";
    public const string DefaultSymbol = "$";
    public const string VipItemId = "vip";
    public const int OfflineGateSeconds = 300;

    public PreferencesMgr? preferencesMgr;
    public InfoModel? infoModel;
    public LoginModel? loginModel;

    public S2C_info_data? InfoData => infoModel?.infoData;

    public Personal? UserPersonal => InfoData?.personal;

    public S2C_reg_login_data? LoginData => loginModel?.loginData;

    public Conf? ConfData => LoginData?.conf;

    /// <summary>Diamonds per US dollar.</summary>
    public double CreaditExchangeRate => LoginData?.gifts_credit_exchange_rate ?? 0;

    public double UseRate => RedeemCash?.currency is not null ? RedeemCash.USD_rate : 1;

    public string Symol => RedeemCash?.currency ?? DefaultSymbol;

    public string Country => RedeemCash?.country ?? string.Empty;

    public double Cash => (InfoData?.basic?.USD ?? 0) * (RedeemCash?.USD_rate ?? 0);

    public string CashString => Cash.ToString("f2", CultureInfo.InvariantCulture);

    public double Diamonds => Prefs?.credit ?? 0;

    public string DiamondsString => Diamonds.ToString(CultureInfo.InvariantCulture);

    public double Coins => Prefs?.Coin ?? 0;

    public string CoinsString => UnitConvertUtil.ConvertFloatUnitStr(Coins, 2);

    public bool GiftSwitch => infoModel is not null && (InfoData?.basic?.gifts_switch ?? false);

    public int GiftSwitchInt => InfoData?.basic?.gifts_switch == true ? 1 : 0;

    public bool CanRedeemCash => CashRedemption.CanRedeemCash(Diamonds, CreaditExchangeRate);

    public int RedeemUSD => CashRedemption.RedeemUSD(Diamonds, CreaditExchangeRate);

    public double RedeemCashNumber => UseRate * RedeemUSD;

    public double RedeemCashConsumeDiamonds => CreaditExchangeRate * RedeemUSD;

    public bool LoginFacebookOrGoogleStatus
    {
        get
        {
            var status = Channel.Current?.firebaseIsLogin() ?? false;
            LogUtil.Log("登陆公共平台状态  + " + status);
            return status;
        }
    }

    public bool BindMobileStatus => !string.IsNullOrEmpty(UserPersonal?.mobile);

    private RedeemCash? RedeemCash => ConfData?.redeem_cash;

    private PreferencesMgr? Prefs => preferencesMgr;

    /// <summary>Takes the preference manager and the two models; called once the preferences are initialised.</summary>
    public void Init()
    {
        preferencesMgr = PreferencesMgr.Instance;
        infoModel = ModuleMgr.Instance.GetModel(InfoModel.ModelName) as InfoModel;
        loginModel = ModuleMgr.Instance.GetModel(PreferencesMgr.LoginModelName) as LoginModel;
    }

    /// <summary>The offline reward is due when the stored offline stamp is more than 300 seconds behind the server.</summary>
    public bool CanShowOffline()
    {
        var offline = Prefs?.Offline_timestamp ?? 0;
        return offline > 0 && DateTimeMgr.Instance.GetServerCurrTimestamp() - offline > OfflineGateSeconds;
    }

    /// <summary>A "vip" in-app item whose expiry is not yet behind the server's clock.</summary>
    public bool IsVip()
    {
        var items = InfoData?.basic?.IAP_items;
        var vip = items?.Find(static item => item.id == VipItemId);
        return vip is not null && vip.expire_time >= DateTimeMgr.Instance.GetServerCurrTimestamp();
    }

    public int GetDayPassedSinceFirstLogin() => LoginData?.login_days ?? 0;

    public void BindingMobile()
    {
        if (!BindMobileStatus)
        {
            Channel.Current?.accountKitTokenCheck(string.Empty);
        }
    }

    /// <summary>
    /// Asks the server for a diamond change justified by the row's field; a spending larger than the balance
    /// shows the tip instead. The callback runs once either way; the balance changes with the server's answer.
    /// </summary>
    public bool RaiseDiamondForAlone(int diamond, BaseVO vo, string fileName, Action? callback)
    {
        bool result;
        if (diamond <= 0 && Diamonds < Math.Abs((long)diamond))
        {
            ShowTips(NoEnoughDiamonds);
            result = false;
        }
        else
        {
            PreferencesMgr.Instance.SaveCredit(diamond, vo, fileName);
            result = true;
        }

        callback?.Invoke();
        return result;
    }

    public void ShowTips(string content) => UICtrlDispatcher.Instance.Dispatch(UICtrlMsg.C_OpenTipsUI, content);

    /// <summary>Shows the text as a broadcast, as if the server had sent it.</summary>
    public void DispatchLocalBroadcast(string msg) =>
        CtrlDispatcher.Instance.Dispatch(CtrlMsg.AddBroadcast, new S2C_broadcast_data { msg = new BroadcastMsg { def = msg } });

    public void SendBroadcastToSever(string msg) =>
        new C2S_broadcast { data = new C2S_broadcast_data { msg = new BroadcastMsg { def = msg } } }.Send();

    /// <summary>Shows the close-panel interstitial to a non-VIP when the gate and the preload allow; otherwise the callback hears false.</summary>
    public bool ShowInterstitialAd(int type, Action<bool>? callback)
    {
        var facade = ChannelMgr.Instance;
        if (!IsVip() && facade.CanShowInterstitial() && facade.isPreLoadIntersititialAd())
        {
            LogUtil.Log("播放插屏广告");
            facade.ShowDrawnInterstitialAd(AdsConst.ClosePanel_InterstitialAdId, callback);
            return true;
        }

        callback?.Invoke(false);
        return false;
    }
}
