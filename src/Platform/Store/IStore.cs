namespace Platform.Store;

/// <summary>The store's in-app purchase service. Its answers reach the listener later, on the main thread.</summary>
public interface IStore
{
    void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products);

    /// <summary>The subscription state its receipt shows, or null when the product has none to show.</summary>
    SubscriptionInfo? GetSubscriptionInfo(StoreProduct product, string? introductoryPrice);
}

/// <summary>Hears the store's initialisation and purchases.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    /// <summary>Complete ends the purchase; pending keeps it in the store until it is confirmed.</summary>
    PurchaseProcessingResult ProcessPurchase(StoreProduct product);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}

/// <summary>The initialised store: its products and purchases.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }

    StoreProduct? WithId(string id);

    void InitiatePurchase(StoreProduct product);

    /// <summary>Completes a pending purchase; throws when the product has none.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}

/// <summary>The store's platform extensions.</summary>
public interface IStoreExtensions
{
    IAppleStoreExtensions Apple { get; }
}

/// <summary>The Apple store's extras: deferred (ask-to-buy) purchases and introductory prices by product id.</summary>
public interface IAppleStoreExtensions
{
    void RegisterDeferredListener(Action<StoreProduct> onDeferred);

    IReadOnlyDictionary<string, string> IntroductoryPrices { get; }
}

/// <summary>A subscription's state at the moment it was read.</summary>
public sealed record SubscriptionInfo(StoreAnswer IsSubscribed, StoreAnswer IsExpired, StoreAnswer IsCancelled, StoreAnswer IsIntroductoryPricePeriod, TimeSpan RemainingTime);
