namespace ProjectApp;

/// <summary>
/// The cash-redemption tier from the credit balance and the diamonds-per-dollar exchange rate. A rate that is
/// zero, negative or not a number (a login answer without it) never divides: it gives the lowest tier and no
/// redemption, instead of an infinite tier.
/// </summary>
public static class CashRedemption
{
    public static int RedeemUSD(double diamonds, double exchangeRate)
    {
        if (!(exchangeRate > 0))
        {
            return 1;
        }

        var r = Math.Floor(diamonds / exchangeRate);
        return r >= 100 ? 100 : r >= 50 ? 50 : 1;
    }

    public static bool CanRedeemCash(double diamonds, double exchangeRate) => exchangeRate > 0 && diamonds >= exchangeRate;
}
