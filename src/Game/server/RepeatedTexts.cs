using System.Text;
using System.Text.Json;

namespace Quenzar;

/// <summary>
/// Makes the text of a JSON string or key; a short one (the codes and names the server repeats in every record of
/// a list: country, currency, provider, the message's "type") comes from a small per-thread table of texts
/// already made, so a list of records does not make the same few texts again for each. A longer text is made as
/// usual. Either way the text equals what the reader's own unescaping gives.
/// </summary>
internal static class RepeatedTexts
{
    private const int MaxSharedLength = 32;
    private const int TableSize = 2048;

    [ThreadStatic]
    private static string?[]? Table;

    /// <summary>The reader is on a string or a key.</summary>
    public static string Read(ref Utf8JsonReader reader)
    {
        if (reader.HasValueSequence || reader.ValueSpan.Length > MaxSharedLength)
        {
            return reader.GetString()!;
        }

        var table = Table ??= new string?[TableSize];
        return !reader.ValueIsEscaped && Ascii.IsValid(reader.ValueSpan) ? SharedAscii(table, reader.ValueSpan) : SharedText(table, ref reader);
    }

    // Plain ASCII, the usual case: looked up by its bytes, without copying them into text first.
    private static string SharedAscii(string?[] table, ReadOnlySpan<byte> bytes)
    {
        var hash = new HashCode();
        hash.AddBytes(bytes);
        var first = SetOf(hash.ToHashCode());
        if (table[first] is { } recent && Ascii.Equals(bytes, recent))
        {
            return recent;
        }

        return table[first + 1] is { } older && Ascii.Equals(bytes, older) ? Promote(table, first) : Add(table, first, Encoding.ASCII.GetString(bytes));
    }

    private static string SharedText(string?[] table, ref Utf8JsonReader reader)
    {
        // Unescaping only shortens, so the raw length bounds the text.
        Span<char> buffer = stackalloc char[MaxSharedLength];
        var text = buffer[..reader.CopyString(buffer)];
        var first = SetOf(string.GetHashCode(text));
        if (table[first] is { } recent && text.SequenceEqual(recent))
        {
            return recent;
        }

        return table[first + 1] is { } older && text.SequenceEqual(older) ? Promote(table, first) : Add(table, first, new string(text));
    }

    // Two places per hash, so two texts whose hashes meet (a currency and a record's id) do not make each other
    // again on every read. A new text takes the second place and moves to the first when it is met again there,
    // so the record ids of a stream of messages, each met once, never push out the codes every record repeats.
    private static int SetOf(int hash) => (hash & (TableSize / 2 - 1)) * 2;

    private static string Promote(string?[] table, int first)
    {
        (table[first], table[first + 1]) = (table[first + 1], table[first]);
        return table[first]!;
    }

    private static string Add(string?[] table, int first, string text) => table[first + 1] = text;
}
