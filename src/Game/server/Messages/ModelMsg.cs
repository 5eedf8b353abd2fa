namespace ProjectApp;

/// <summary>Message ids of the models, raised and heard on <see cref="Quenzar.ModelDispatcher"/>.</summary>
public static class ModelMsg
{
    public const uint BASE = 0;
    public const uint NULL = 0;

    public const uint Database_UpdateUSD = 1;
    public const uint Database_UpdateCredit = 2;
    public const uint Database_UpdateGPCard = 3;
}
