/*
 * Pairs each table name with a delegate that returns its model. Building the list touches no
 * model, because Instance is read only when a delegate is called.
 */
using Quenzar;

namespace ProjectApp;

/// <summary>The application's ten configuration tables in their registration order, each with its model.</summary>
public static class ProjectConfigTables
{
    /// <summary>
    /// A name here must equal the voName its model passes to ConfigTableModel.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Func<IVOModel> Model)> All =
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
}
