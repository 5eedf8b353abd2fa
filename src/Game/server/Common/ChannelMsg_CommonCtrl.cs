using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

/// <summary>Applies the platform's login and mobile-binding results to the player's personal data and reports them to the server.</summary>
public sealed class ChannelMsg_CommonCtrl : BaseCtrl
{
    public const string CtrlName = "ChannelMsg_CommonCtrl";

    public InfoModel? infoModel;

    /// <summary>Sends the personal data as it stands; a refused send is not retried.</summary>
    public void RequsetC2S_set_personal()
    {
        if (infoModel?.infoData.personal is not { } personal)
        {
            LogUtil.LogError("[ChannelMsg_CommonCtrl]No personal record to send");
            return;
        }

        var message = new C2S_set_personal();
        message.SetData(personal);
        message.Send();
    }

    protected override void OnInit() => infoModel = ModuleMgr.Instance.GetModel(InfoModel.ModelName) as InfoModel;

    protected override void OnDispose()
    {
    }

    protected override void AddListener() => SetListeners(true);

    protected override void RemoveListener() => SetListeners(false);

    protected override void AddServerListener()
    {
    }

    protected override void RemoveServerListener()
    {
    }

    private void SetListeners(bool add)
    {
        if (ChannelDispatcher.Instance is not { } channel)
        {
            return;
        }

        Action<uint, Action<object?>> op = add ? channel.AddListener : channel.RemoveListener;
        op(ChannelMsg.OnLoginBindToken, LoginBindToken);
        op(ChannelRawMsg.OnAccountKitMobile, BindMobile);
        op(ChannelRawMsg.OnVideoAdRewarded, PlayVedio);
        op(ChannelRawMsg.ShareSuccess, OnShareSuccess);
    }

    // The new record takes the login's profile and keeps the bound mobile number; the server-set fields
    // (invitation, redemption count and e-mail) start empty until the server's next info answer.
    private void LoginBindToken(object? param)
    {
        var user = param as FirebaseUserInfo;
        LogUtil.Log("登陆绑定的Token   " + (param?.ToString() ?? string.Empty));
        if (user is not { isSuccess: true } || infoModel is null)
        {
            return;
        }

        var personal = MapperUtil.MappingObject<Personal>(user) ?? new Personal();
        personal.mobile = infoModel.infoData.personal?.mobile;

        infoModel.infoData.personal = personal;
        RequsetC2S_set_personal();
        ctrlDispatcher.Dispatch(CtrlMsg.BindLoginTokenFinish, null);
    }

    private void BindMobile(object? param)
    {
        if (param is not string { Length: > 0 } mobile || infoModel is null)
        {
            return;
        }

        (infoModel.infoData.personal ??= new Personal()).mobile = mobile;
        RequsetC2S_set_personal();
        ctrlDispatcher.Dispatch(CtrlMsg.BindMobileFinish, null);
    }

    private void PlayVedio(object? param)
    {
    }

    private void OnShareSuccess(object? param)
    {
    }
}
