namespace Platform.Store;

/// <summary>A product as the store knows it; the receipt and transaction id are those of its last purchase.</summary>
public sealed class StoreProduct(ProductDefinition definition, ProductMetadata metadata, bool availableToPurchase)
{
    public ProductDefinition Definition { get; } = definition;

    public ProductMetadata Metadata { get; } = metadata;

    public bool AvailableToPurchase { get; } = availableToPurchase;

    /// <summary>The unified receipt (JSON with "Store", "TransactionID" and "Payload"), or null before a purchase.</summary>
    public string? Receipt { get; set; }

    public string? TransactionId { get; set; }

    public bool HasReceipt => !string.IsNullOrEmpty(Receipt);

    /// <summary>The product's text form; it never carries the receipt.</summary>
    public override string ToString() =>
        Definition.Id + " (" + Definition.Type + ", " + Metadata.LocalizedPriceString + " " + Metadata.IsoCurrencyCode + ", transaction " + TransactionId + ")";
}
