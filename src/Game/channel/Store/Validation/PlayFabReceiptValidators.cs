using Engine;
using IAPService;
using Newtonsoft.Json;
using Platform.Backend;
using Platform.Store;
using PlayFabService;
using Quenzar;

namespace IAPReceiptValidation;

/// <summary>
/// Sends a purchased product's receipt with its price to the backend service's validation for one store
/// and calls back exactly once with the verdict. A receipt that cannot be read, or a price that does not fit
/// the request, is a false verdict without a request.
/// </summary>
public abstract class PlayFabReceiptValidator : IPurchaseReceiptValidator
{
    public void Validate(StoreProduct product, ReceiptValidateCallack callback)
    {
        EngineLog.Info("Validate receipt:" + product);
        BackendRequest request;
        try
        {
            request = Request(product, product.Receipt ?? throw new JsonException("the product has no receipt"));
        }
        catch (Exception ex) when (ex is JsonException or OverflowException)
        {
            EngineLog.Error("Validate receipt Failed:" + product + " unreadable receipt or price: " + ex.Message);
            callback(product, false);
            return;
        }

        PlayFabClient.Current.Send(
            request,
            customData: null,
            _ =>
            {
                EngineLog.Info("Validate receipt Success:" + product);
                callback(product, true);
            },
            error =>
            {
                EngineLog.Info("Validate receipt Failed:" + product);
                EngineLog.Error(LogMask.Apply(error.ToString()));
                callback(product, false);
            });
    }

    /// <summary>The price in cents, the fraction dropped: 0.99 is 99, 4.999 is 499, 1.005 is 100.</summary>
    protected static decimal PriceInCents(StoreProduct product) => decimal.Truncate(product.Metadata.LocalizedPrice * 100m);

    protected abstract BackendRequest Request(StoreProduct product, string receipt);
}

/// <summary>Google Play purchases: the signed purchase data and its signature.</summary>
public class PlayFabReceiptValidatorAndroid : PlayFabReceiptValidator
{
    public const string Api = "ValidateGooglePlayPurchase";

    protected override BackendRequest Request(StoreProduct product, string receipt)
    {
        var payload = GooglePurchaseReceipt.FromJson(receipt).googlePlayload!;
        return new BackendRequest(Api, new Dictionary<string, object?>
        {
            ["CurrencyCode"] = product.Metadata.IsoCurrencyCode,
            ["PurchasePrice"] = checked((uint)PriceInCents(product)),
            ["ReceiptJson"] = payload.json,
            ["Signature"] = payload.signature,
        });
    }
}

/// <summary>Apple purchases: the receipt data.</summary>
public class PlayFabReceiptValidatorIOS : PlayFabReceiptValidator
{
    public const string Api = "ValidateIOSReceipt";

    protected override BackendRequest Request(StoreProduct product, string receipt) =>
        new(Api, new Dictionary<string, object?>
        {
            ["CurrencyCode"] = product.Metadata.IsoCurrencyCode,
            ["PurchasePrice"] = checked((int)PriceInCents(product)),
            ["ReceiptData"] = IOSPurchaseReceipt.FromJson(receipt).Payload,
        });
}
