namespace ProjectApp;

/// <summary>Constants of the "AppCommon" table, by row id.</summary>
public static class AppCommonVOStatic
{
    public static int InviteReward;
    public static string? ShareContentWhiteList;
    public static string? ShareContentBlackList;
    public static string? ShareContentPayPalTrial;
    public static int gpCardRewardDailyMaxCount;
    public static string? gpCardTips;
    public static float gpCardMinFinal;
    public static float gpCardMaxFinal;

    public static void Fill(ConstRowReader rows)
    {
        InviteReward = rows.Int(1);
        ShareContentWhiteList = rows.Text(2);
        ShareContentBlackList = rows.Text(3);
        ShareContentPayPalTrial = rows.Text(4);
        gpCardRewardDailyMaxCount = rows.Int(5);
        gpCardTips = rows.Text(6);
        gpCardMinFinal = rows.Float(7);
        gpCardMaxFinal = rows.Float(8);
    }
}

/// <summary>Constants of the "GpCardConst" table, by row id; rows 5 and 6 feed nothing.</summary>
public static class GpCardConstVOStatic
{
    /// <summary>A row whose staticKey is a table name with this suffix holds that table's daily limit.</summary>
    public const string DailyLimitSuffix = "DailyLimit";

    public static string? GpCardTableName;
    public static float GpCardMaxReward;
    public static int gpCard1DailyLimit;
    public static int gpCard2DailyLimit;
    public static float gpCardMinFinal;
    public static float gpCardMaxFinal;

    public static void Fill(ConstRowReader rows)
    {
        GpCardTableName = rows.Text(1);
        GpCardMaxReward = rows.Float(2);
        gpCard1DailyLimit = rows.Int(3);
        gpCard2DailyLimit = rows.Int(4);
        gpCardMinFinal = rows.Float(7);
        gpCardMaxFinal = rows.Float(8);
    }
}
