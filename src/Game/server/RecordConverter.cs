using System.Linq.Expressions;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quenzar;

/// <summary>
/// Reads a record object key by key into its <see cref="FieldSlot{TRecord}"/>s. System.Text.Json keeps a stack
/// of read frames for each object it enters, and a received message is three objects deep before its first
/// number, so those frames would cost more than the record; a converter that reads the object itself pushes
/// none. Keys match as the serializer's settings have them: exact, else ignoring case; unknown keys are
/// skipped. An <see cref="ICarriedFields"/> record learns the keys it was sent.
/// </summary>
internal sealed class RecordConverter<TRecord> : JsonConverter<TRecord>
    where TRecord : class
{
    // Longest key compared without making a text of it.
    private const int MaxStackKeyLength = 128;

    private readonly JsonTypeInfo shape;
    private readonly Func<TRecord> create;
    private readonly bool carriesFields = typeof(ICarriedFields).IsAssignableFrom(typeof(TRecord));

    // Made on first read: a field's own converter may be this one (a record that holds its own kind).
    private FieldSlot<TRecord>[]? slots;

    public RecordConverter(JsonTypeInfo shape)
    {
        this.shape = shape;
        create = Expression.Lambda<Func<TRecord>>(Expression.New(typeof(TRecord))).Compile();
    }

    public override TRecord? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"The JSON value could not be converted to {typeof(TRecord)}.");
        }

        var fields = slots ??= FieldSlot<TRecord>.Of(shape, options);
        var record = create();
        var carried = 0UL;
        var next = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var index = Find(ref reader, fields, next);
            reader.Read();
            if (index < 0)
            {
                reader.Skip();
                continue;
            }

            var field = fields[index];
            field.Read(record, ref reader);
            carried |= field.CarriedBit;
            next = index + 1;
        }

        if (carriesFields)
        {
            ((ICarriedFields)record).MarkCarried(carried);
        }

        return record;
    }

    public override void Write(Utf8JsonWriter writer, TRecord value, JsonSerializerOptions options) =>
        throw new NotSupportedException("Messages are written by the protocol's writer.");

    // The server writes keys in the record's order, so the search starts after the last key found.
    private static int Find(ref Utf8JsonReader reader, FieldSlot<TRecord>[] fields, int next)
    {
        var index = next < fields.Length ? next : 0;
        for (var tried = 0; tried < fields.Length; tried++)
        {
            if (reader.ValueTextEquals(fields[index].Key))
            {
                return index;
            }

            index = index + 1 < fields.Length ? index + 1 : 0;
        }

        return FindIgnoringCase(ref reader, fields);
    }

    private static int FindIgnoringCase(ref Utf8JsonReader reader, FieldSlot<TRecord>[] fields)
    {
        Span<char> buffer = stackalloc char[MaxStackKeyLength];
        ReadOnlySpan<char> key = !reader.HasValueSequence && reader.ValueSpan.Length <= MaxStackKeyLength
            ? buffer[..reader.CopyString(buffer)]
            : reader.GetString();
        for (var index = 0; index < fields.Length; index++)
        {
            if (key.Equals(fields[index].Name, StringComparison.OrdinalIgnoreCase))
            {
                return index;
            }
        }

        return -1;
    }
}
