using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

/// <summary>
/// Merges the info record of the login answer and of each <c>S2C_info</c> push into <see cref="InfoModel"/>,
/// section by section, applies <c>S2C_invited</c>, and sends the push-messaging token. Its listeners are
/// priority ones, so the model is merged before the preference manager reads the same push.
/// </summary>
public sealed class InfoCtrl : BaseCtrl
{
    public const string CtrlName = "InfoCtrl";

    public InfoModel? model;

    public LoginModel? loginModel;

    /// <summary>True until the first merge, which raises <see cref="CtrlMsg.Info_Inited"/>.</summary>
    public bool isInitResp = true;

    private WSNetDispatcher? netDispatcher;

    public static InfoCtrl? Instance { get; private set; }

    /// <summary>Merges the login answer's extra fields, over the basic and personal sections the login put in.</summary>
    public void UpdateInfo(S2C_reg_login loginMsg) => Merge(loginMsg.data?.extra_fields ?? new S2C_info_data());

    public void OnS2C_info(S2C_info protoMsg)
    {
        if (string.IsNullOrEmpty(protoMsg.err) && protoMsg.data is { } data)
        {
            Merge(data);
        }
    }

    public void OnS2C_invited(S2C_invited protoMsg)
    {
        if (!string.IsNullOrEmpty(protoMsg.err) || protoMsg.data is not { } data)
        {
            return;
        }

        if (model?.infoData.personal is not { } personal)
        {
            LogUtil.LogError("[InfoCtrl]S2C_invited before any personal record; ignored");
            return;
        }

        personal.invited = data.invited;
        ctrlDispatcher.Dispatch(CtrlMsg.Info_Updated, null);
    }

    /// <summary>Sends the device's push token; the other personal fields go as null and the server keeps them.</summary>
    public void SendFirebaseTokenToServer()
    {
        var token = Channel.Current?.getFirebaseToken();
        new C2S_set_personal { data = new C2S_set_personal_data { firebase_token = token } }.Send();
    }

    protected override void Assignment()
    {
        base.Assignment();
        netDispatcher = WSNetDispatcher.Instance;
    }

    protected override void OnInit()
    {
        Instance = this;
        model = ModuleMgr.Instance.GetModel(InfoModel.ModelName) as InfoModel;
        loginModel = ModuleMgr.Instance.GetModel(PreferencesMgr.LoginModelName) as LoginModel;
    }

    protected override void OnDispose()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void AddListener()
    {
    }

    protected override void RemoveListener()
    {
    }

    protected override void AddServerListener()
    {
        netDispatcher?.AddListener<S2C_info>(OnS2C_info, ListenerOrder.Priority);
        netDispatcher?.AddListener<S2C_invited>(OnS2C_invited, ListenerOrder.Priority);
    }

    protected override void RemoveServerListener()
    {
        netDispatcher?.RemoveListener<S2C_info>(OnS2C_info, ListenerOrder.Priority);
        netDispatcher?.RemoveListener<S2C_invited>(OnS2C_invited, ListenerOrder.Priority);
    }

    // Sections are replaced whole; of the basic section only the values the frame carried are taken.
    private void Merge(S2C_info_data incoming)
    {
        if (model is null)
        {
            LogUtil.LogError("[InfoCtrl]No InfoModel registered; the info record is not merged");
            return;
        }

        var record = model.infoData;
        if (incoming.invite is { } invite)
        {
            record.invite = invite;
            ctrlDispatcher.Dispatch(CtrlMsg.Module_InviteCountChange, invite.count);
        }

        if (incoming.invite_wakeup is { } wakeup)
        {
            record.invite_wakeup = wakeup;
        }

        if (incoming.basic is { } basic)
        {
            MergeBasic(record.basic ??= new Basic(), basic);
        }

        record.gifts = incoming.gifts ?? record.gifts;
        record.redeem_cashes = incoming.redeem_cashes ?? record.redeem_cashes;
        record.personal = incoming.personal ?? record.personal;
        if (incoming.rank_commision is { } ranking)
        {
            record.rank_commision = ranking;
            ctrlDispatcher.Dispatch(CtrlMsg.Module_RankCommissionChange, ranking);
        }

        if (isInitResp)
        {
            isInitResp = false;
            ctrlDispatcher.Dispatch(CtrlMsg.Info_Inited, null);
        }

        ctrlDispatcher.Dispatch(CtrlMsg.Info_Updated, null);
    }

    private void MergeBasic(Basic held, Basic incoming)
    {
        held.daily_check_in = incoming.daily_check_in ?? held.daily_check_in;
        if (incoming.Carried(nameof(Basic.USD)))
        {
            held.USD = incoming.USD;
        }

        if (incoming.Carried(nameof(Basic.IDP)))
        {
            held.IDP = incoming.IDP;
        }

        if (incoming.Carried(nameof(Basic.gifts_switch)) && held.gifts_switch != incoming.gifts_switch)
        {
            held.gifts_switch = incoming.gifts_switch;
            ctrlDispatcher.Dispatch(CtrlMsg.Module_GiftSwitchChange, null);
        }
    }
}
