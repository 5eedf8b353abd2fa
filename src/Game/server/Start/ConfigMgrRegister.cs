using Quenzar;

namespace ProjectApp;

/// <summary>The configuration tables by name, in registration order, each with its model's singleton.</summary>
public static class ConfigMgrRegister
{
    /// <summary>The application's ten configuration tables in their registration order.</summary>
    public static readonly IReadOnlyList<(string Name, Func<IVOModel> Model)> Tables =
    [
        ("AppCommon", static () => AppCommonVOModel.Instance),
        ("CheckIn", static () => CheckInVOModel.Instance),
        ("gpCard1", static () => gpCard1VOModel.Instance),
        ("gpCard2", static () => gpCard2VOModel.Instance),
        ("GpCardConst", static () => GpCardConstVOModel.Instance),
        ("Language", static () => LanguageVOModel.Instance),
        ("Redeem", static () => RedeemVOModel.Instance),
        ("rewardsMax", static () => rewardsMaxVOModel.Instance),
        ("ShareConfig", static () => ShareConfigVOModel.Instance),
        ("Task", static () => TaskVOModel.Instance),
    ];

    public static void AutoRegisterConfig()
    {
        foreach (var (name, model) in Tables)
        {
            ConfigMgr.Instance.AddConfigVOModel(name, model());
        }
    }
}
