using System.Globalization;
using Engine;
using Platform.Store;

namespace IAPService;

/// <summary>
/// A store product as the scripts see it: prices, receipt and subscription state. The subscription state
/// is read from the store at most once every <see cref="CacheInfoExpireDuration"/> seconds.
/// </summary>
public class IAPProduct(StoreProduct product, string? introductory)
{
    public const float CacheInfoExpireDuration = 5.0f;

    private SubscriptionInfo? cachedSubsInfo;
    private float subsInfoCacheTime;

    public StoreProduct Product { get; } = product;

    /// <summary>The store's introductory-price text of the product, or null.</summary>
    public readonly string? introductoryPrice = introductory;

    public string Title => Product.Metadata.LocalizedTitle;

    /// <summary>A number for the scripts; the store's exact decimal stays on <see cref="Product"/>.</summary>
    public double Price => (double)Product.Metadata.LocalizedPrice;

    public string PriceString => Product.Metadata.LocalizedPriceString;

    public string ISOCurrencyCode => Product.Metadata.IsoCurrencyCode;

    public string Description => Product.Metadata.LocalizedDescription;

    public string ID => Product.Definition.Id;

    public string? TransactionId => Product.TransactionId;

    public bool IsSubscription => Product.Definition.Type == ProductType.Subscription;

    public bool IsConsumable => Product.Definition.Type == ProductType.Consumable;

    public bool IsSubscriptionActive => SubscriptionInfo()?.IsSubscribed == StoreAnswer.True;

    public bool IsExpired => SubscriptionInfo() is not { } info || info.IsExpired == StoreAnswer.True;

    public bool IsEverSubscribed => Product.HasReceipt;

    public bool IsFreeTrialExpired => false;

    public string? Receipt => Product.Receipt;

    public bool IsSubscriptionCancelled => SubscriptionInfo()?.IsCancelled == StoreAnswer.True;

    /// <summary>Seconds left as last read, counting down until the next read.</summary>
    public double SubscriptionRemainTime =>
        SubscriptionInfo() is { } info ? (info.RemainingTime.TotalMilliseconds * 0.001) - (EngineTime.RealtimeSinceStartup - subsInfoCacheTime) : 0;

    public override string ToString() => string.Join(
        ", ",
        "id=" + ID,
        "title=" + Title,
        "price=" + PriceString,
        "isoCode=" + ISOCurrencyCode,
        "available=" + Product.AvailableToPurchase.ToString(CultureInfo.InvariantCulture),
        "hasReceipt=" + Product.HasReceipt.ToString(CultureInfo.InvariantCulture),
        "transactionId=" + TransactionId);

    private SubscriptionInfo? SubscriptionInfo()
    {
        if (!IsSubscription || !Product.HasReceipt)
        {
            return null;
        }

        var now = EngineTime.RealtimeSinceStartup;
        if (cachedSubsInfo is not null && now - subsInfoCacheTime <= CacheInfoExpireDuration)
        {
            return cachedSubsInfo;
        }

        cachedSubsInfo = StorePackage.Current.GetSubscriptionInfo(Product, introductoryPrice);
        if (cachedSubsInfo is null)
        {
            return null;
        }

        EngineLog.Info("***** " + cachedSubsInfo.IsIntroductoryPricePeriod);
        subsInfoCacheTime = now;
        return cachedSubsInfo;
    }
}
