using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Newtonsoft.Json.Linq;

namespace Quenzar;

/// <summary>
/// Reads a received message from its UTF-8 bytes in one pass: the envelope's "type" (the server writes it
/// first, so finding it costs a few tokens), then the whole text straight into the registered class, each record
/// and list by a converter of its own (<see cref="RecordConverter{TRecord}"/>, <see cref="ListConverter{T}"/>). Keys
/// match as the writer's reader did (exact, else ignoring case; unknown keys ignored; numbers also from text);
/// an untyped value becomes what the scripts and the other readers hold: a boxed number, text or bool, or a
/// JSON tree for an object or array. Records that are <see cref="ICarriedFields"/> learn which keys were sent.
/// </summary>
public static class ProtoReader
{
    private const int MaxNameLength = 64;

    // The serializer reading on its own under the same settings: the records' members and keys are its answer,
    // and a text that did not fit is read again through it, for an error that names the path where it broke.
    private static readonly JsonSerializerOptions PlainOptions = CreateOptions(null);

    private static readonly JsonSerializerOptions Options = CreateOptions(PlainOptions);

    // Where a message name is copied to be looked up without making a text; one per reading thread.
    [ThreadStatic]
    private static char[]? NameBuffer;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, JsonTypeInfo> TypeInfos = new();

    /// <summary>
    /// The class registered under the envelope's "type" and that name, found without making a text of it;
    /// false with a null name when the bytes are not a JSON object with a text "type".
    /// </summary>
    public static bool TryFindType(ReadOnlySpan<byte> json, Dictionary<string, Type> registry, out string? name, out Type? type)
    {
        name = null;
        type = null;
        if (!FindTypeName(json, out var chars))
        {
            return false;
        }

        if (registry.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chars.Span, out var key, out var found))
        {
            name = key;
            type = found;
        }
        else
        {
            name = chars.ToString();
        }

        return true;
    }

    private static bool FindTypeName(ReadOnlySpan<byte> json, out ReadOnlyMemory<char> name)
    {
        name = default;
        try
        {
            var reader = new Utf8JsonReader(json);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isType = reader.ValueTextEquals("type"u8);
                reader.Read();
                if (isType)
                {
                    if (reader.TokenType != JsonTokenType.String)
                    {
                        return false;
                    }

                    var buffer = NameBuffer ??= new char[MaxNameLength];
                    var length = reader.ValueSpan.Length <= MaxNameLength ? reader.CopyString(buffer) : -1;
                    name = length < 0 ? reader.GetString().AsMemory() : buffer.AsMemory(0, length);
                    return true;
                }

                reader.Skip();
            }

            return false;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The bytes read as the class; throws <see cref="JsonException"/> when they do not fit it.</summary>
    public static object? Read(ReadOnlySpan<byte> json, Type type)
    {
        try
        {
            return JsonSerializer.Deserialize(json, TypeInfos.GetOrAdd(type, static t => Options.GetTypeInfo(t)));
        }
        catch (JsonException)
        {
            // The records' readers keep no stack of read frames, so the error they give cannot say where.
            ReadPlain(json, type);
            throw;
        }
    }

    /// <summary>The bytes read by the serializer alone under the same settings: the reading the records' readers keep to.</summary>
    internal static object? ReadPlain(ReadOnlySpan<byte> json, Type type) =>
        JsonSerializer.Deserialize(json, PlainOptions.GetTypeInfo(type));

    // With the shapes of the records, every record and list is read by the protocol's own converters.
    private static JsonSerializerOptions CreateOptions(JsonSerializerOptions? shapes)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.Converters.Add(new AnyValueConverter());
        options.Converters.Add(new RepeatedTextConverter());
        if (shapes is not null)
        {
            options.Converters.Add(new ListConverterFactory());
            options.Converters.Add(new RecordConverterFactory(shapes));
        }

        options.MakeReadOnly();
        return options;
    }

    // An untyped value as the earlier reader gave it: integers as long, other numbers as double.
    private sealed class AnyValueConverter : JsonConverter<object>
    {
        public override bool HandleNull => true;

        public override object? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => null,
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Number => reader.TryGetInt64(out var whole) ? whole : reader.GetDouble(),
                _ => ReadTree(JsonElement.ParseValue(ref reader).GetRawText()),
            };

        private static JToken ReadTree(string json)
        {
            using var reader = new Newtonsoft.Json.JsonTextReader(new StringReader(json)) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None };
            return JToken.ReadFrom(reader);
        }

        public override void Write(Utf8JsonWriter writer, object value, JsonSerializerOptions options) =>
            throw new NotSupportedException("Messages are written by the protocol's writer.");
    }
}
