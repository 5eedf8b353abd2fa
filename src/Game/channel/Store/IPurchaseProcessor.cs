using Platform.Store;

namespace IAPService;

/// <summary>Decides what a processed, failed or deferred purchase means.</summary>
public interface IPurchaseProcessor
{
    /// <summary>True: the purchase is complete; false: it stays pending in the store.</summary>
    bool ProcessPurchase(StoreProduct product);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);

    void OnPurchaseDeferred(StoreProduct product);
}

/// <summary>Checks a purchased product's receipt; calls back exactly once.</summary>
public interface IPurchaseReceiptValidator
{
    void Validate(StoreProduct product, ReceiptValidateCallack callback);
}

public delegate void ReceiptValidateCallack(StoreProduct product, bool isValid);
