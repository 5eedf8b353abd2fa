/*
 * Covers balance code that has to work with no player logged in: a US-dollar update, a login
 * answer that lacks the record, and the redemption tier. The bed is started without the login
 * piece, and the first two tests call the preference manager directly. The tier test only passes
 * numbers to `CashRedemption`.
 */
using Game.Tests.Support;
using ProjectApp;
using ProjectApp.Protocol;
using Quenzar;

namespace Game.Tests.State;

[Collection("Engine")]
public sealed class StandaloneBalanceTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Start();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void AUsdUpdateBeforeTheInfoServicesExistKeepsTheValueAndTheMessage()
    {
        var raised = 0;
        ModelDispatcher.Instance.AddListener(ModelMsg.Database_UpdateUSD, _ => raised++);

        PreferencesMgr.Instance.UpdateUSD(4.25);

        Assert.Null(InfoCtrl.Instance);
        Assert.Equal((4.25, 1), (PreferencesMgr.Instance.USD, raised));
    }

    [Fact]
    public void InitPreferencesWithoutTheRecordRaisesNothingAndKeepsNoRecord()
    {
        var inited = 0;
        CtrlDispatcher.Instance.AddListener(CtrlMsg.Preferences_Inited, _ => inited++);

        // The answer has `basic` but no preferences, so there is no record to take over.
        PreferencesMgr.Instance.InitPreferences(new S2C_reg_login_data { basic = new Basic() });

        Assert.Equal(0, inited);
        Assert.Null(PreferencesMgr.Instance.preferences);
    }

    /// <summary>
    /// At a rate of 1000, 49,999 diamonds are worth 49.999 and stay in tier 1, while 50,000 reach
    /// exactly 50. A rate of zero, below zero or NaN gives tier 1 and no redemption, even for
    /// 100,000 diamonds.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 1, false)]
    [InlineData(49_999, 1000, 1, true)]
    [InlineData(50_000, 1000, 50, true)]
    [InlineData(99_999, 1000, 50, true)]
    [InlineData(100_000, 1000, 100, true)]
    [InlineData(100_000, 0, 1, false)]
    [InlineData(100_000, -5, 1, false)]
    [InlineData(100_000, double.NaN, 1, false)]
    public void TheRedemptionTierNeverDividesByAMissingRate(double diamonds, double rate, int tier, bool canRedeem)
    {
        Assert.Equal(tier, CashRedemption.RedeemUSD(diamonds, rate));
        Assert.Equal(canRedeem, CashRedemption.CanRedeemCash(diamonds, rate));
    }
}
