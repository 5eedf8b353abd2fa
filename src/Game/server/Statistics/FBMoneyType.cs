namespace ProjectApp;

/// <summary>The currency named by a spent-credits event.</summary>
public enum FBMoneyType
{
    Coin = 0,
    Credit = 1,
}
