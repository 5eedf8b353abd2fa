using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace IAPReceiptValidation;

/// <summary>The unified receipt of a Google Play purchase; <see cref="googlePlayload"/> is read from <see cref="Payload"/>.</summary>
public class GooglePurchaseReceipt
{
    public string? Store;
    public string? TransactionID;
    public string? Payload;

    public GooglePlayload? googlePlayload;

    /// <summary>Throws <see cref="JsonException"/> on text that is not such a receipt.</summary>
    public static GooglePurchaseReceipt FromJson(string json)
    {
        var receipt = ReceiptJson.Read<GooglePurchaseReceipt>(json);
        receipt.googlePlayload = GooglePlayload.FromJson(receipt.Payload ?? throw new JsonException("the receipt has no Payload"));
        return receipt;
    }
}

/// <summary>The Google payload: the purchase data JSON as the store signed it, and the store's signature.</summary>
public class GooglePlayload
{
    public string? json;
    public string? signature;

    public static GooglePlayload FromJson(string json) => ReceiptJson.Read<GooglePlayload>(json);
}

/// <summary>The unified receipt of an Apple purchase; <see cref="Payload"/> is the Apple receipt data.</summary>
public class IOSPurchaseReceipt
{
    public string? Store;
    public string? TransactionID;
    public string? Payload;

    public static IOSPurchaseReceipt FromJson(string json) => ReceiptJson.Read<IOSPurchaseReceipt>(json);
}

/// <summary>Receipt records hold text fields only, matched to their JSON keys exactly.</summary>
internal static class ReceiptJson
{
    /// <summary>Throws <see cref="JsonException"/> when the text is no JSON object or a field holds no text.</summary>
    public static T Read<T>(string json)
        where T : new()
    {
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
        if (JToken.ReadFrom(reader) is not JObject record)
        {
            throw new JsonException("a receipt record must be a JSON object");
        }

        var result = new T();
        foreach (var field in typeof(T).GetFields().Where(f => f.FieldType == typeof(string)))
        {
            if (record.TryGetValue(field.Name, StringComparison.Ordinal, out var value))
            {
                field.SetValue(result, value.Type switch
                {
                    JTokenType.String => value.Value<string>(),
                    JTokenType.Null => null,
                    _ => throw new JsonException("the receipt field " + field.Name + " holds no text"),
                });
            }
        }

        return result;
    }
}
