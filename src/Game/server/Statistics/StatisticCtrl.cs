/*
 * Listens to the "coin" preference while its listener is attached and turns each fall in value
 * into one call of FBStatisticUtil.SpendCreditsEvent.
 */
using Quenzar;

namespace ProjectApp;

/// <summary>Reports coin spending: every drop of the "coin" preference becomes a spent-credits app event.</summary>
public sealed class StatisticCtrl : BaseCtrl
{
    public const string CtrlName = "StatisticCtrl";
    public const string CoinKey = "coin";
    public const string CoinContentId = "Coin_Null";

    public static StatisticCtrl? Instance { get; private set; }

    protected override void OnInit() => Instance = this;

    protected override void OnDispose()
    {
        // Clears the shared reference only while it still points to this controller, so disposing
        // an old one does not drop a newer one.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void AddListener() => PreferencesDispatcher<double>.Instance.AddListener(CoinKey, OnCoinChange);

    protected override void RemoveListener() => PreferencesDispatcher<double>.Instance.RemoveListener(CoinKey, OnCoinChange);

    protected override void AddServerListener()
    {
    }

    protected override void RemoveServerListener()
    {
    }

    private static void OnCoinChange(ChangeValue<double> change)
    {
        var difference = change.newValue - change.oldValue;
        // 100 to 70 gives -30 and is reported; 70 to 100 gives 30 and an unchanged value gives 0,
        // so neither sends anything.
        if (difference < 0)
        {
            FBStatisticUtil.SpendCreditsEvent(FBMoneyType.Coin, CoinContentId, difference);
        }
    }
}
