using System.Globalization;
using Newtonsoft.Json;

namespace Quenzar;

/// <summary>
/// The wire form of messages: compact JSON, public fields under their own names, nulls written,
/// unknown keys ignored on reading, dates left as text. Reading also tells an <see cref="ICarriedFields"/>
/// record which of its keys the text carried.
/// </summary>
public static class ProtoJson
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        Formatting = Formatting.None,
        NullValueHandling = NullValueHandling.Include,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
        Culture = CultureInfo.InvariantCulture,
    };

    private static readonly JsonSerializerSettings ReadSettings = new(Settings) { ContractResolver = new CarriedFieldsResolver() };

    public static string Serialize(object? message, Type type) => JsonConvert.SerializeObject(message, type, Settings);

    public static object? Deserialize(string json, Type type) => JsonConvert.DeserializeObject(json, type, ReadSettings);
}
