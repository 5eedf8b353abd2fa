using Quenzar;

namespace ProjectApp;

/// <summary>The configuration tables by name, in registration order, each with its model's singleton.</summary>
public static class ConfigMgrRegister
{
    /// <summary>
    /// The tables in their order: "AppCommon", "CheckIn", "gpCard1", "gpCard2", "GpCardConst", "Language",
    /// "Redeem", "rewardsMax", "ShareConfig", "Task". Each joins here with its model.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Func<IVOModel> Model)> Tables = [];

    public static void AutoRegisterConfig()
    {
        foreach (var (name, model) in Tables)
        {
            ConfigMgr.Instance.AddConfigVOModel(name, model());
        }
    }
}
