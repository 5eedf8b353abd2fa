using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Quenzar;

/// <summary>
/// Reads a JSON array into a list, or appends it to the list the member already holds, as the reference reading
/// does. The items are gathered in a pooled buffer first, so a new list is made at its final size and does not
/// leave the arrays of its growth behind.
/// </summary>
internal sealed class ListReader<T> : ValueReader<List<T>>
{
    private const int FirstBufferLength = 16;

    private readonly ValueReader<T> items = ValueReaders.For<T>()!;

    public override bool TryRead(ref Utf8JsonReader reader, ref List<T>? value)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            value = null;
            return true;
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            return false;
        }

        var buffer = ArrayPool<T>.Shared.Rent(FirstBufferLength);
        var count = 0;
        try
        {
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (count == buffer.Length)
                {
                    buffer = Grow(buffer);
                }

                T? item = default;
                if (!items.TryRead(ref reader, ref item))
                {
                    return false;
                }

                buffer[count++] = item!;
            }

            value ??= new List<T>(count);
            value.AddRange(buffer.AsSpan(0, count));
            return true;
        }
        finally
        {
            Return(buffer, count);
        }
    }

    private static T[] Grow(T[] buffer)
    {
        var larger = ArrayPool<T>.Shared.Rent(buffer.Length * 2);
        buffer.CopyTo(larger, 0);
        Return(buffer, buffer.Length);
        return larger;
    }

    // Only the used part can hold references that would keep records alive in the pool.
    private static void Return(T[] buffer, int used)
    {
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            buffer.AsSpan(0, used).Clear();
        }

        ArrayPool<T>.Shared.Return(buffer);
    }
}

/// <summary>
/// Reads a JSON object into a dictionary keyed by text, or into the one the member already holds, as the reference
/// reading does. A key given twice, an escaped key and a "$" metadata key are declined.
/// </summary>
internal sealed class DictionaryReader<TValue> : ValueReader<Dictionary<string, TValue>>
{
    private readonly ValueReader<TValue> values = ValueReaders.For<TValue>()!;

    public override bool TryRead(ref Utf8JsonReader reader, ref Dictionary<string, TValue>? value)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            value = null;
            return true;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            return false;
        }

        var map = value ?? new Dictionary<string, TValue>();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueIsEscaped || reader.ValueSpan.StartsWith("$"u8))
            {
                return false;
            }

            var key = RepeatedTexts.Read(ref reader);
            reader.Read();
            TValue? item = default;
            if (!values.TryRead(ref reader, ref item) || !map.TryAdd(key, item!))
            {
                return false;
            }
        }

        value = map;
        return true;
    }
}
