using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

// The record and the balances come once, from the first successful login; later logins keep the working copy.
public sealed partial class PreferencesMgr
{
    /// <summary>Takes the record and the balances from the answer that the login model holds.</summary>
    public void InitPreferences() =>
        InitPreferences((ModuleMgr.Instance.GetModel(LoginModelName) as LoginModel)?.loginData);

    /// <summary>Takes the record and the balances from the login answer, then raises <see cref="CtrlMsg.Preferences_Inited"/>.</summary>
    public void InitPreferences(S2C_reg_login_data? loginData)
    {
        if (preferences is not null)
        {
            LogUtil.Log("[PreferencesMgr]InitPreferences: already initialised, the working copy is kept");
            return;
        }

        if (loginData?.basic is not { } basic || loginData.preferences is not { } record)
        {
            LogUtil.LogError("[PreferencesMgr]InitPreferences: the login answer carries no basic or preferences section");
            return;
        }

        USD = basic.USD;
        credit = basic.credit;
        preferences = record;
        CopyFromRecord(record);
        CtrlDispatcher.Instance.Dispatch(CtrlMsg.Preferences_Inited, null);
    }
}
