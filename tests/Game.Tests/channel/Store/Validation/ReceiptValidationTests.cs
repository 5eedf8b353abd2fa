/*
 * Checks how the Android and iOS receipt validators turn a store product into a backend request
 * and the answer into one verdict callback. Requests are readable in Backend.Sent as soon as
 * Validate returns, while the backend's answer needs a step. The helpers at the end build products
 * with receipts in the two stores' shapes, and the error rows replace the receipt or price with
 * one that cannot be sent.
 */
using Game.Tests.Support;
using IAPReceiptValidation;
using Newtonsoft.Json;
using Platform.Backend;
using Platform.Store;

namespace Game.Tests.Channel;

[Collection("Engine")]
public sealed class ReceiptValidationTests
{
    /// <summary>
    /// Itself JSON, but carried as plain text: the signature belongs to these exact characters, so
    /// the request must hold them unchanged rather than parsed and written again.
    /// </summary>
    private const string PurchaseData = """{"orderId":"GPA.1","productId":"coins100"}""";

    /// <summary>
    /// The fraction of a cent is cut off, not rounded: 4.999 is 499.9 cents and goes out as 499,
    /// where rounding would give 500.
    /// </summary>
    public static TheoryData<decimal, long> Prices => new()
    {
        { 0.99m, 99 },
        { 4.999m, 499 },
        { 1.005m, 100 },
        { 0m, 0 },
    };

    /// <summary>
    /// The last two rows have a good receipt but a price that does not fit the unsigned 32-bit
    /// field: -99 is below zero, and 50,000,000 makes 5,000,000,000 cents, above 4,294,967,295.
    /// </summary>
    public static TheoryData<string, string?, decimal> UnreadableReceipts => new()
    {
        { "no receipt", null, 0.99m },
        { "not JSON", "{receipt", 0.99m },
        { "no payload", """{"Store":"GooglePlay","TransactionID":"GPA.1"}""", 0.99m },
        { "keys differ in case", """{"Store":"GooglePlay","TransactionID":"GPA.1","payload":"{}"}""", 0.99m },
        { "payload is not a record", """{"Store":"GooglePlay","TransactionID":"GPA.1","Payload":"[1]"}""", 0.99m },
        { "a negative price", GoogleReceipt(), -0.99m },
        { "a price beyond the request", GoogleReceipt(), 50_000_000m },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void ThePriceGoesInCentsWithoutItsFraction(decimal price, long cents)
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;

        new PlayFabReceiptValidatorAndroid().Validate(Product(price, GoogleReceipt()), (_, _) => { });
        new PlayFabReceiptValidatorIOS().Validate(Product(price, AppleReceipt()), (_, _) => { });

        // The Android request holds the price as uint and the iOS one as int, hence the different
        // casts; Sent keeps the order of the two calls.
        Assert.Equal((uint)cents, host.Backend.Sent[0].Request.Body["PurchasePrice"]);
        Assert.Equal((int)cents, host.Backend.Sent[1].Request.Body["PurchasePrice"]);
    }

    [Fact]
    public void AGoogleReceiptSendsTheSignedDataAndSignatureUnchanged()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        var verdicts = new List<bool>();

        new PlayFabReceiptValidatorAndroid().Validate(Product(0.99m, GoogleReceipt()), (_, valid) => verdicts.Add(valid));
        host.Step();

        var sent = Assert.Single(host.Backend.Sent);
        Assert.Equal(PlayFabReceiptValidatorAndroid.Api, sent.Request.Api);
        Assert.Equal(PurchaseData, sent.Request.Body["ReceiptJson"]);
        Assert.Equal("sig==", sent.Request.Body["Signature"]);
        Assert.Equal("USD", sent.Request.Body["CurrencyCode"]);
        Assert.Null(sent.CustomData);
        Assert.Equal([true], verdicts);
        Assert.Contains(host.Log.Infos, line => line.StartsWith("Validate receipt Success:coins100", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAppleReceiptSendsItsReceiptData()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;

        new PlayFabReceiptValidatorIOS().Validate(Product(1.99m, AppleReceipt()), (_, _) => { });

        var sent = Assert.Single(host.Backend.Sent);
        Assert.Equal(PlayFabReceiptValidatorIOS.Api, sent.Request.Api);
        // Apple's Payload is the receipt data itself and is sent as it stands, with no inner
        // record to unpack as for Google.
        Assert.Equal("apple-receipt-data", sent.Request.Body["ReceiptData"]);
    }

    [Fact]
    public void AnErrorAnswerLogsTwoLinesAndCallsBackOnceWithFalse()
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        host.Backend.FailNext(PlayFabReceiptValidatorAndroid.Api, BackendErrorCode.InvalidReceipt, "bad signature");
        var verdicts = new List<(StoreProduct, bool)>();
        var product = Product(0.99m, GoogleReceipt());

        new PlayFabReceiptValidatorAndroid().Validate(product, (p, valid) => verdicts.Add((p, valid)));
        // More than one frame, so that a second callback arriving late would be caught too.
        host.Step(3);

        Assert.Equal([(product, false)], verdicts);
        Assert.Contains(host.Log.Infos, line => line.StartsWith("Validate receipt Failed:coins100", StringComparison.Ordinal));
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("bad signature", error, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(UnreadableReceipts))]
    public void AnUnreadableReceiptOrPriceCallsBackOnceWithFalseAndSendsNothing(string because, string? receipt, decimal price)
    {
        using var bed = GameTestBed.With().StandIns().Start();
        var host = bed.StandIns;
        var verdicts = new List<bool>();

        new PlayFabReceiptValidatorAndroid().Validate(Product(price, receipt), (_, valid) => verdicts.Add(valid));
        host.Step();

        // A local failure must still give a verdict, or the caller would wait forever; it gives
        // exactly one, with one logged error and no request.
        Assert.True(verdicts.SequenceEqual([false]), because);
        Assert.Empty(host.Backend.Sent);
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void TheReceiptRecordsReadTheirKeysExactly()
    {
        var receipt = GooglePurchaseReceipt.FromJson(GoogleReceipt());

        Assert.Equal("GooglePlay", receipt.Store);
        Assert.Equal("GPA.1", receipt.TransactionID);
        Assert.Equal(PurchaseData, receipt.googlePlayload!.json);
        Assert.Equal("sig==", receipt.googlePlayload.signature);
        // The key "store" differs from "Store" in case alone and must not be matched, so the
        // property stays null.
        Assert.Null(IOSPurchaseReceipt.FromJson("""{"store":"AppleAppStore","Payload":"2024-01-01T00:00:00"}""").Store);
        // Json.NET can take text of this form for a date, so the payload is checked to come back
        // as the same characters.
        Assert.Equal("2024-01-01T00:00:00", IOSPurchaseReceipt.FromJson("""{"Payload":"2024-01-01T00:00:00"}""").Payload);
    }

    /// <summary>
    /// Serialised twice, as the Payload of a Google receipt is a string holding another JSON record
    /// with the signed data and its signature.
    /// </summary>
    private static string GoogleReceipt() => JsonConvert.SerializeObject(new
    {
        Store = "GooglePlay",
        TransactionID = "GPA.1",
        Payload = JsonConvert.SerializeObject(new { json = PurchaseData, signature = "sig==" }),
    });

    private static string AppleReceipt() => """{"Store":"AppleAppStore","TransactionID":"1000","Payload":"apple-receipt-data"}""";

    /// <summary>
    /// The id coins100 is the one that the log checks look for; a null receipt stands for a product
    /// that has none.
    /// </summary>
    private static StoreProduct Product(decimal price, string? receipt) =>
        new(new ProductDefinition("coins100", ProductType.Consumable), new ProductMetadata("100 coins", price, "$" + price, "USD", "Coins"), true)
        {
            Receipt = receipt,
            TransactionId = "GPA.1",
        };
}
