namespace Platform.Store;

public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

public enum InitializationFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

/// <summary>What the listener tells the store about a processed purchase.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

/// <summary>The store's three-valued answer to a subscription question.</summary>
public enum StoreAnswer
{
    True = 0,
    False = 1,
    Unsupported = 2,
}

/// <summary>A product the game offers: its id and type.</summary>
public sealed record ProductDefinition(string Id, ProductType Type);

/// <summary>The store's localised facts of a product.</summary>
public sealed record ProductMetadata(string LocalizedTitle, decimal LocalizedPrice, string LocalizedPriceString, string IsoCurrencyCode, string LocalizedDescription);
