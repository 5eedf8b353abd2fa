using IAPReceiptValidation;
using Platform.Store;

namespace IAPService;

/// <summary>
/// Reports every processed purchase as a success at once and completes it once the grant ran without error;
/// a failed grant leaves it pending, for the store to deliver again. Failures go to the scripts, deferrals nowhere.
/// </summary>
public class PurchaseProcessor : IPurchaseProcessor
{
    public virtual void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) => IAPService.OnPurchaseFailure(product, reason);

    public virtual void OnPurchaseDeferred(StoreProduct product)
    {
    }

    public virtual bool ProcessPurchase(StoreProduct product) => IAPService.GrantOnce(product);
}

/// <summary>
/// The device's processor. It holds a receipt validator and a complete validated route
/// (<see cref="OnValidateResult"/>), but, like the plain processor, reports a purchase at once without
/// validating it; nothing starts the validated route yet.
/// </summary>
public class PurchaseProcessorMobile : PurchaseProcessor
{
    public readonly IPurchaseReceiptValidator validator = new PlayFabReceiptValidatorAndroid();

    /// <summary>The end of a validation started for a pending purchase.</summary>
    public void OnValidateResult(StoreProduct product, bool isValid) => IAPService.OnPurchaseValidated(product, isValid);
}
