/*
 * Defines the rows of the configuration tables and the model that loads each one. A row and its
 * model carry the same table name, which has to match the entry in ProjectConfigTables. The
 * AppCommon and GpCardConst models also override InitVOStatic, which copies their rows into static
 * fields through ConstRowReader; the other tables are read through their model.
 */
namespace ProjectApp;

public sealed class AppCommonVO : StaticValueRow
{
    public override string VOName => "AppCommon";
}

public sealed class CheckInVO : ConfigRow
{
    public int reward;
    public int interstitial;
    public int video;

    public override string VOName => "CheckIn";
}

/// <summary>One level of a gift-card meter: its reward and the chance (0 to 1) that its card rewards.</summary>
public class baseGpCardVO : ConfigRow
{
    public float reward;
    /// <summary>
    /// GpCardCtrl.IsRewardCard rewards when its random draw is below this value, so a larger value
    /// rewards more often.
    /// </summary>
    public float percent;

    public override string VOName => "baseGpCard";
}

/// <summary>
/// Shares the base row with gpCard2VO, so GpCardCtrl can hold either table as one list of
/// baseGpCardVO.
/// </summary>
public sealed class gpCard1VO : baseGpCardVO
{
    public override string VOName => "gpCard1";
}

public sealed class gpCard2VO : baseGpCardVO
{
    public override string VOName => "gpCard2";
}

public sealed class GpCardConstVO : StaticValueRow
{
    public override string VOName => "GpCardConst";
}

public sealed class LanguageVO : ConfigRow
{
    public string? en;

    public override string VOName => "Language";
}

public sealed class RedeemVO : ConfigRow
{
    public int amount;
    public string? unit;

    public override string VOName => "Redeem";
}

public sealed class rewardsMaxVO : ConfigRow
{
    public float allCashRewardsMax;

    public override string VOName => "rewardsMax";
}

public sealed class ShareConfigVO : ConfigRow
{
    public string? jump;
    public string? androidLink;

    public override string VOName => "ShareConfig";
}

public sealed class TaskVO : ConfigRow
{
    public int type;
    public string? taskKey;
    public string? desc;
    public int value;
    public int joinId;
    public int rewardType;
    public int reward;

    public override string VOName => "Task";
}

public sealed class AppCommonVOModel() : ConfigTableModel<AppCommonVOModel, AppCommonVO>("AppCommon", "T_应用通用表_A.xlsx")
{
    /// <summary>
    /// A missing or malformed row is reported and rethrown, and the fields assigned before it keep
    /// their new values.
    /// </summary>
    protected override void InitVOStatic() => ConstRowReader.Fill(VOName, id => GetVO(id), AppCommonVOStatic.Fill);
}

public sealed class CheckInVOModel() : ConfigTableModel<CheckInVOModel, CheckInVO>("CheckIn", "Q_签到数值表_A.xlsx");

/// <summary>
/// A row's position in this list is the meter level, counted from 0, so reordering rows changes
/// what each level pays.
/// </summary>
public sealed class gpCard1VOModel() : ConfigTableModel<gpCard1VOModel, gpCard1VO>("gpCard1", "S_实物卡数值表_A.xlsx");

public sealed class gpCard2VOModel() : ConfigTableModel<gpCard2VOModel, gpCard2VO>("gpCard2", "S_实物卡数值表_A.xlsx");

public sealed class GpCardConstVOModel() : ConfigTableModel<GpCardConstVOModel, GpCardConstVO>("GpCardConst", "S_实物卡常量表_A.xlsx")
{
    /// <summary>
    /// GpCardCtrl reads these statics at the game start, so this table must be filled before then.
    /// </summary>
    protected override void InitVOStatic() => ConstRowReader.Fill(VOName, id => GetVO(id), GpCardConstVOStatic.Fill);
}

public sealed class LanguageVOModel() : ConfigTableModel<LanguageVOModel, LanguageVO>("Language", "Y_语言表_A.xlsx", hasKeyIndex: true);

public sealed class RedeemVOModel() : ConfigTableModel<RedeemVOModel, RedeemVO>("Redeem", "P_PP卡兑换_A.xlsx");

public sealed class rewardsMaxVOModel() : ConfigTableModel<rewardsMaxVOModel, rewardsMaxVO>("rewardsMax", "Z_总产出上限表_A.xlsx");

public sealed class ShareConfigVOModel() : ConfigTableModel<ShareConfigVOModel, ShareConfigVO>("ShareConfig", "S_社媒入口_C.xlsx");

public sealed class TaskVOModel() : ConfigTableModel<TaskVOModel, TaskVO>("Task", "R_任务表_A.xlsx");
