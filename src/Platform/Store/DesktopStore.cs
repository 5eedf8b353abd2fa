using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Platform.Store;

/// <summary>
/// The desktop's store. Products the game asks for are known with the metadata set for them (or a test
/// price); initialisation and purchases are answered through the given poster (on the main thread, in a
/// later frame). Purchases succeed unless a test queued another outcome; a bought product gets a unified
/// receipt with a purchase-data payload, from which subscriptions are read against the store's clock. A
/// purchase the listener leaves pending is kept in the data folder, when one is given, and delivered again
/// when the store is next initialised, in this run or a later one.
/// </summary>
public sealed class DesktopStore(Action<Action> post, Func<DateTimeOffset>? clock = null, Func<string?>? dataFolder = null) : IStore
{
    public const string StoreName = "DesktopStore";
    public const string DesktopSignature = "desktop-signature";

    private readonly Dictionary<string, (ProductMetadata Metadata, bool Available)> catalogue = new(StringComparer.Ordinal);
    private readonly Queue<DesktopPurchaseOutcome> outcomes = new();
    private readonly Func<DateTimeOffset> now = clock ?? (() => DateTimeOffset.UtcNow);
    private readonly List<string> purchases = [];
    private readonly List<string> completed = [];
    private readonly DesktopStoreLedger ledger = new(dataFolder);
    private InitializationFailureReason? failNextInitialization;

    /// <summary>How long a bought subscription runs.</summary>
    public TimeSpan SubscriptionPeriod { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Ids of every purchase started, in order.</summary>
    public IReadOnlyList<string> Purchases => purchases;

    /// <summary>Ids of purchases the store was told are complete (at once or by a confirmation).</summary>
    public IReadOnlyList<string> Completed => completed;

    /// <summary>Product ids of purchases kept pending.</summary>
    public IReadOnlyList<string> Pending => ledger.Pending.Select(p => p.ProductId).ToList();

    public IReadOnlyDictionary<string, string> IntroductoryPrices { get; set; } = new Dictionary<string, string>();

    public void SetProduct(string id, ProductMetadata metadata, bool available = true) => catalogue[id] = (metadata, available);

    public void FailNextInitialization(InitializationFailureReason reason) => failNextInitialization = reason;

    public void QueuePurchaseOutcome(DesktopPurchaseOutcome outcome) => outcomes.Enqueue(outcome);

    public void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products)
    {
        var failure = failNextInitialization;
        failNextInitialization = null;
        post(() =>
        {
            if (failure is { } reason)
            {
                listener.OnInitializeFailed(reason);
                return;
            }

            var session = new Session(this, listener, products.Select(Product).ToList());
            listener.OnInitialized(session, session);
            DeliverPending(session);
        });
    }

    public SubscriptionInfo? GetSubscriptionInfo(StoreProduct product, string? introductoryPrice)
    {
        if (product.Definition.Type != ProductType.Subscription || PurchaseData.Read(product.Receipt) is not { } data)
        {
            return null;
        }

        var remaining = DateTimeOffset.FromUnixTimeMilliseconds(data.ExpiryTimeMillis) - now();
        var expired = remaining <= TimeSpan.Zero;
        return new SubscriptionInfo(
            Answer(!expired),
            Answer(expired),
            Answer(!data.AutoRenewing),
            Answer(!string.IsNullOrEmpty(introductoryPrice) && data.Introductory),
            expired ? TimeSpan.Zero : remaining);
    }

    /// <summary>Marks a bought subscription as cancelled: it runs to its end and is not renewed.</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "The player cancels at the store they bought from, so it is asked of that store.")]
    public void CancelSubscription(StoreProduct product)
    {
        if (PurchaseData.Read(product.Receipt) is { } data)
        {
            product.Receipt = Receipt(data with { AutoRenewing = false });
        }
    }

    private StoreProduct Product(ProductDefinition definition)
    {
        var (metadata, available) = catalogue.TryGetValue(definition.Id, out var entry)
            ? entry
            : (new ProductMetadata(definition.Id, 0.99m, "$0.99", "USD", definition.Id), true);
        return new StoreProduct(definition, metadata, available);
    }

    private void Purchase(Session session, StoreProduct product)
    {
        purchases.Add(product.Definition.Id);
        var outcome = outcomes.Count > 0 ? outcomes.Dequeue() : DesktopPurchaseOutcome.Succeed;
        post(() =>
        {
            if (outcome.Deferred)
            {
                session.Deferred?.Invoke(product);
            }
            else if (outcome.FailureReason is { } reason)
            {
                session.Listener.OnPurchaseFailed(product, reason);
            }
            else
            {
                Deliver(session, product);
            }
        });
    }

    // The purchase is kept as paid before the listener hears of it, so a crash while it is processed loses nothing.
    private void Deliver(Session session, StoreProduct product)
    {
        var transaction = "DESKTOP." + ledger.NextTransaction().ToString("D4", CultureInfo.InvariantCulture);
        var bought = now();
        product.TransactionId = transaction;
        product.Receipt = Receipt(new PurchaseData(
            transaction,
            product.Definition.Id,
            bought.ToUnixTimeMilliseconds(),
            "desktop-token-" + transaction,
            (bought + SubscriptionPeriod).ToUnixTimeMilliseconds(),
            AutoRenewing: true,
            Introductory: IntroductoryPrices.ContainsKey(product.Definition.Id)));
        ledger.AddPending(new PendingPurchase(product.Definition.Id, transaction, product.Receipt));
        Process(session, product);
    }

    private void DeliverPending(Session session)
    {
        foreach (var purchase in ledger.Pending.ToList())
        {
            if (session.WithId(purchase.ProductId) is { } product)
            {
                product.TransactionId = purchase.TransactionId;
                product.Receipt = purchase.Receipt;
                Process(session, product);
            }
        }
    }

    private void Process(Session session, StoreProduct product)
    {
        if (session.Listener.ProcessPurchase(product) == PurchaseProcessingResult.Complete)
        {
            ledger.RemovePending(product.TransactionId);
            completed.Add(product.Definition.Id);
        }
    }

    private void Confirm(StoreProduct product)
    {
        if (!ledger.RemovePending(product.TransactionId))
        {
            throw new InvalidOperationException("No pending purchase of " + product.Definition.Id);
        }

        completed.Add(product.Definition.Id);
    }

    private static string Receipt(PurchaseData data)
    {
        var payload = JsonSerializer.Serialize(new Dictionary<string, string> { ["json"] = JsonSerializer.Serialize(data), ["signature"] = DesktopSignature });
        return JsonSerializer.Serialize(new Dictionary<string, string> { ["Store"] = StoreName, ["TransactionID"] = data.OrderId, ["Payload"] = payload });
    }

    private static StoreAnswer Answer(bool value) => value ? StoreAnswer.True : StoreAnswer.False;

    /// <summary>One initialised listener's view of the store.</summary>
    private sealed class Session(DesktopStore store, IStoreListener listener, IReadOnlyList<StoreProduct> products)
        : IStoreController, IStoreExtensions, IAppleStoreExtensions
    {
        public IStoreListener Listener { get; } = listener;

        public Action<StoreProduct>? Deferred { get; private set; }

        public IReadOnlyList<StoreProduct> Products { get; } = products;

        public IAppleStoreExtensions Apple => this;

        public IReadOnlyDictionary<string, string> IntroductoryPrices => store.IntroductoryPrices;

        public StoreProduct? WithId(string id) => Products.FirstOrDefault(product => product.Definition.Id == id);

        public void InitiatePurchase(StoreProduct product) => store.Purchase(this, product);

        public void ConfirmPendingPurchase(StoreProduct product) => store.Confirm(product);

        public void RegisterDeferredListener(Action<StoreProduct> onDeferred) => Deferred = onDeferred;
    }
}

/// <summary>The purchase data of a desktop receipt, as the store signed it.</summary>
internal sealed record PurchaseData(
    [property: JsonPropertyName("orderId")] string OrderId,
    [property: JsonPropertyName("productId")] string ProductId,
    [property: JsonPropertyName("purchaseTime")] long PurchaseTime,
    [property: JsonPropertyName("purchaseToken")] string PurchaseToken,
    [property: JsonPropertyName("expiryTimeMillis")] long ExpiryTimeMillis,
    [property: JsonPropertyName("autoRenewing")] bool AutoRenewing,
    [property: JsonPropertyName("introductory")] bool Introductory)
{
    /// <summary>The purchase data inside a unified receipt, or null when the receipt holds none.</summary>
    public static PurchaseData? Read(string? receipt)
    {
        if (string.IsNullOrEmpty(receipt))
        {
            return null;
        }

        try
        {
            var payload = JsonNode.Parse(receipt)?["Payload"]?.GetValue<string>();
            var json = payload is null ? null : JsonNode.Parse(payload)?["json"]?.GetValue<string>();
            return json is null ? null : JsonSerializer.Deserialize<PurchaseData>(json);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return null;
        }
    }
}

/// <summary>How the desktop store answers one purchase.</summary>
public sealed record DesktopPurchaseOutcome(PurchaseFailureReason? FailureReason, bool Deferred)
{
    public static readonly DesktopPurchaseOutcome Succeed = new(null, false);

    public static readonly DesktopPurchaseOutcome Defer = new(null, true);

    public static DesktopPurchaseOutcome Fail(PurchaseFailureReason reason) => new(reason, false);
}
