/*
 * Connects the store to the purchase processor. Setup keeps the processor and starts the store,
 * which answers through OnInitialized or OnInitializeFailed. Until OnInitialized stores the
 * controller, lookups give null, AllProducts is empty, and Purchase and ConfirmPendingPurchase
 * return false. Afterwards the store's purchase, failure and deferral callbacks go to the
 * processor, whose verdict decides whether a purchase is completed.
 */
using Engine;
using Platform.Store;

namespace IAPService;

/// <summary>The store's listener: initialises the store with the game's products and hands purchases to its processor.</summary>
public class IAPManager : Component, IStoreListener
{
    private IStoreController? storeController;
    private IStoreExtensions? extensionProvider;
    private IReadOnlyDictionary<string, string> introductoryPriceDict = new Dictionary<string, string>();
    private IPurchaseProcessor? purchaseProcessor;

    /// <summary>
    /// Assign both notifications before Setup, as IAPService.Initialize does; an outcome that
    /// arrives while they are null is not passed on.
    /// </summary>
    public Action? InitializationSuccNotify;

    public Action<InitializationFailureReason>? InitializationFailNotify;

    public bool Initialized => storeController is not null;

    public void Setup(IPurchaseProcessor processor, IEnumerable<string> consumables, IEnumerable<string> subscriptions)
    {
        // Set before the store starts, because the purchase callbacks dereference the processor
        // without a null check.
        purchaseProcessor = processor;
        var products = consumables.Select(id => new ProductDefinition(id, ProductType.Consumable))
            .Concat(subscriptions.Select(id => new ProductDefinition(id, ProductType.Subscription)))
            .ToList();
        StorePackage.Current.Initialize(this, products);
    }

    /// <summary>False when the store does not know the id (or is not initialised).</summary>
    public bool Purchase(string productId)
    {
        // A product can only come from a controller, so a match here also proves storeController
        // is not null below.
        if (ProductWidthID(productId) is not { } product)
        {
            return false;
        }

        storeController!.InitiatePurchase(product);
        return true;
    }

    /// <summary>False without a store, or when the store refuses the confirmation.</summary>
    public bool ConfirmPendingPurchase(string productId)
    {
        if (storeController?.WithId(productId) is not { } product)
        {
            return false;
        }

        try
        {
            storeController.ConfirmPendingPurchase(product);
            return true;
        }
        catch (Exception ex)
        {
            // The exception becomes false, so IAPService.OnPurchaseValidated does not call the
            // success function for an unconfirmed purchase.
            EngineLog.Error("ConfirmPendingPurchase failed: " + ex.Message);
            return false;
        }
    }

    /// <summary>Every store product, available or not; empty before initialisation.</summary>
    public StoreProduct[] AllProducts() => storeController?.Products.ToArray() ?? [];

    public StoreProduct? ProductWidthID(string productId) => storeController?.WithId(productId);

    public string? ProductIntroductory(string productId) => introductoryPriceDict.GetValueOrDefault(productId);

    public void RestoreApplePurchase()
    {
    }

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        storeController = controller;
        extensionProvider = extensions;
        extensionProvider.Apple.RegisterDeferredListener(OnDeferred);
        // Must precede the notification: its handler in IAPService wraps the available products,
        // and each wrapper copies its introductory price once, at construction.
        introductoryPriceDict = extensionProvider.Apple.IntroductoryPrices;
        InitializationSuccNotify?.Invoke();
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        EngineLog.Error("IAP initialization failed, reason: " + reason);
        InitializationFailNotify?.Invoke(reason);
    }

    /// <summary>
    /// If the script's success function fails, GrantOnce returns false and the result is Pending; a
    /// transaction already recorded as granted gives Complete.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(StoreProduct product) =>
        purchaseProcessor!.ProcessPurchase(product) ? PurchaseProcessingResult.Complete : PurchaseProcessingResult.Pending;

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) => purchaseProcessor!.OnPurchaseFailed(product, reason);

    private void OnDeferred(StoreProduct product) => purchaseProcessor!.OnPurchaseDeferred(product);
}
