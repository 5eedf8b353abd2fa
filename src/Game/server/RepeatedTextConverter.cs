using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quenzar;

/// <summary>
/// Reads a JSON text; a short one (the codes and names the server repeats in every record of a list: country,
/// currency, provider, the message's "type") comes from a small per-thread table of texts already made, so a
/// list of records does not make the same few texts again for each. A longer text is made as usual.
/// </summary>
internal sealed class RepeatedTextConverter : JsonConverter<string>
{
    private const int MaxSharedLength = 32;
    private const int TableSize = 512;

    [ThreadStatic]
    private static string?[]? Table;

    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String || reader.HasValueSequence || reader.ValueSpan.Length > MaxSharedLength)
        {
            return reader.GetString();
        }

        var table = Table ??= new string?[TableSize];
        return !reader.ValueIsEscaped && Ascii.IsValid(reader.ValueSpan) ? SharedAscii(table, reader.ValueSpan) : SharedText(table, ref reader);
    }

    // Plain ASCII, the usual case: looked up by its bytes, without copying them into text first.
    private static string SharedAscii(string?[] table, ReadOnlySpan<byte> bytes)
    {
        var hash = new HashCode();
        hash.AddBytes(bytes);
        ref var slot = ref table[hash.ToHashCode() & (TableSize - 1)];
        if (slot is null || !Ascii.Equals(bytes, slot))
        {
            slot = Encoding.ASCII.GetString(bytes);
        }

        return slot;
    }

    private static string SharedText(string?[] table, ref Utf8JsonReader reader)
    {
        // Unescaping only shortens, so the raw length bounds the text.
        Span<char> buffer = stackalloc char[MaxSharedLength];
        var text = buffer[..reader.CopyString(buffer)];
        ref var slot = ref table[string.GetHashCode(text) & (TableSize - 1)];
        if (slot is null || !text.SequenceEqual(slot))
        {
            slot = new string(text);
        }

        return slot;
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        throw new NotSupportedException("Messages are written by the protocol's writer.");
}
