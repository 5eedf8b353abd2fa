using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quenzar;

/// <summary>
/// Reads one value of <typeparamref name="T"/> inside a record or list. A value its converter reads in one step
/// (a number, text, flag, record or list of the protocol's readers) goes straight to that converter; anything else
/// (null, a number sent as text, a dictionary) goes through System.Text.Json's own reading of the type, so its
/// null and number rules stay the serializer's.
/// </summary>
internal sealed class ValueReader<T>
{
    private readonly JsonTypeInfo<T> info;
    private readonly JsonConverter<T>? direct;
    private readonly bool readsText = typeof(T) == typeof(string);

    public ValueReader(JsonSerializerOptions options)
    {
        info = (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
        direct = info.Kind == JsonTypeInfoKind.None ? (JsonConverter<T>)info.Converter : null;
    }

    /// <summary>The reader is on the value's first token; leaves it on the value's last.</summary>
    public T Read(ref Utf8JsonReader reader) =>
        direct is not null && reader.TokenType switch
        {
            JsonTokenType.Null => false,
            JsonTokenType.String => readsText,
            _ => true,
        }
            ? direct.Read(ref reader, typeof(T), info.Options)!
            : JsonSerializer.Deserialize(ref reader, info)!;
}
