using Quenzar;

namespace ProjectApp;

/// <summary>
/// The models, then the controllers, by name. A controller listens and initialises inside its constructor
/// and looks models up by name there, so the models come first.
/// </summary>
public static class ModuleMgrRegister
{
    /// <summary>In order: "InfoModel", "LoginModel".</summary>
    public static readonly IReadOnlyList<(string Name, Func<BaseModel> Create)> Models =
    [
        (InfoModel.ModelName, static () => new InfoModel()),
        ("LoginModel", static () => new LoginModel()),
    ];

    /// <summary>
    /// In order: "ZephStatisticCtrl", "HeartBeatCtrl", "InfoCtrl", "LoginCtrl" (reconnect delay 1, two
    /// configuration-address requests), "StatisticCtrl", "UserSessionCtrl", "ChannelMsg_CommonCtrl",
    /// "GpCardCtrl".
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Func<BaseCtrl> Create)> Ctrls =
    [
        (ZephStatisticCtrl.CtrlName, static () => new ZephStatisticCtrl()),
        ("HeartBeatCtrl", static () => new HeartBeatCtrl()),
        (InfoCtrl.CtrlName, static () => new InfoCtrl()),
        ("LoginCtrl", static () => new LoginCtrl()),
        (StatisticCtrl.CtrlName, static () => new StatisticCtrl()),
        (UserSessionCtrl.CtrlName, static () => new UserSessionCtrl()),
        (ChannelMsg_CommonCtrl.CtrlName, static () => new ChannelMsg_CommonCtrl()),
        (GpCardCtrl.CtrlName, static () => new GpCardCtrl()),
    ];

    public static void AutoRegisterModel()
    {
        foreach (var (name, create) in Models)
        {
            ModuleMgr.Instance.AddModel(name, create());
        }
    }

    public static void AutoRegisterCtrl()
    {
        foreach (var (name, create) in Ctrls)
        {
            ModuleMgr.Instance.AddCtrl(name, create());
        }
    }

    /// <summary>The product has no UI controllers of its own; the scripts drive its screens.</summary>
    public static void AutoRegisterUICtrl()
    {
    }
}
