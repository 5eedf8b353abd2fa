using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quenzar;

/// <summary>Gives every <see cref="List{T}"/> a <see cref="ListConverter{T}"/>.</summary>
internal sealed class ListConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(List<>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(ListConverter<>).MakeGenericType(typeToConvert.GetGenericArguments()))!;
}

/// <summary>
/// Reads a JSON array into a list made at its final size: the items are gathered in a pooled buffer first, so a
/// list of records does not leave the arrays of its growth behind, and, being read by a converter of its own, it
/// pushes no read frame of the serializer's.
/// </summary>
internal sealed class ListConverter<T> : JsonConverter<List<T>>
{
    private const int FirstBufferLength = 16;

    private ValueReader<T>? items;

    public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"The JSON value could not be converted to {typeof(List<T>)}.");
        }

        var item = items ??= new ValueReader<T>(options);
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

                buffer[count++] = item.Read(ref reader);
            }

            var list = new List<T>(count);
            list.AddRange(buffer.AsSpan(0, count));
            return list;
        }
        finally
        {
            Return(buffer, count);
        }
    }

    public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options) =>
        throw new NotSupportedException("Messages are written by the protocol's writer.");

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
