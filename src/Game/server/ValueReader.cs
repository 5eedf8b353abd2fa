using System.Collections.Concurrent;
using System.Text.Json;
using Newtonsoft.Json.Serialization;

namespace Quenzar;

/// <summary>
/// Reads one JSON value of <typeparamref name="T"/> from a received message's bytes to exactly what the wire's
/// reading (Newtonsoft.Json under <see cref="ProtoJson"/>'s settings) makes of it, or declines. A value is taken
/// only in the form whose reading is plainly the same (a number for a number, text for text, true or false for a
/// flag); every other form (a number as text, a bool as 1, 12.0 for a whole number, null for a number, ...) is
/// declined, and the whole message is then read the reference way, which decides what that form means.
/// </summary>
internal abstract class ValueReader<T>
{
    /// <summary>
    /// The reader is on the value's first token and is left on its last. On the way in <paramref name="value"/>
    /// holds the member's current value: a record, list or dictionary already there is filled in place, as the
    /// reference reading fills it. False: the value is not one this reader vouches for.
    /// </summary>
    public abstract bool TryRead(ref Utf8JsonReader reader, ref T? value);
}

/// <summary>The reader of each member type the protocol uses; none for a type whose reading is left to the reference.</summary>
internal static class ValueReaders
{
    private static readonly ConcurrentDictionary<Type, object?> Readers = new();

    // The shapes the reference reading sees: Newtonsoft's own answer to which members a record has, under which keys.
    private static readonly DefaultContractResolver Shapes = new();

    public static ValueReader<T>? For<T>() => (ValueReader<T>?)For(typeof(T));

    public static object? For(Type type) => Readers.GetOrAdd(type, Create);

    /// <summary>A record, list or dictionary: the reference reading fills the one a member already holds.</summary>
    public static bool FillsInPlace(Type type) => Shapes.ResolveContract(type) is JsonObjectContract or JsonArrayContract or JsonDictionaryContract && type != typeof(object);

    private static object? Create(Type type)
    {
        if (Scalar(type) is { } scalar)
        {
            return scalar;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Made(typeof(ListReader<>), type.GetGenericArguments()[0]);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            return Made(typeof(DictionaryReader<>), type.GetGenericArguments()[1]);
        }

        return Shapes.ResolveContract(type) is JsonObjectContract record && RecordShape.IsPlain(record)
            ? Activator.CreateInstance(typeof(RecordReader<>).MakeGenericType(type), record)
            : null;
    }

    private static object? Scalar(Type type) => type switch
    {
        _ when type == typeof(int) => new IntReader(),
        _ when type == typeof(long) => new LongReader(),
        _ when type == typeof(double) => new DoubleReader(),
        _ when type == typeof(float) => new FloatReader(),
        _ when type == typeof(bool) => new BoolReader(),
        _ when type == typeof(string) => new TextValueReader(),
        _ when type == typeof(object) => new AnyValueReader(),
        _ => null,
    };

    // A list or dictionary reader only when its items have one.
    private static object? Made(Type readerType, Type itemType) =>
        For(itemType) is null ? null : Activator.CreateInstance(readerType.MakeGenericType(itemType));
}

/// <summary>A JSON whole number in range; the reference reads 12.0 or 1e3 into an int field differently (it refuses them).</summary>
internal sealed class IntReader : ValueReader<int>
{
    // TryGetInt32 takes only the whole span as an integer: "12.0" and "1e3" fail it.
    public override bool TryRead(ref Utf8JsonReader reader, ref int value) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out value);
}

/// <summary>A JSON whole number in range; a fraction or exponent is left to the reference, which rounds it.</summary>
internal sealed class LongReader : ValueReader<long>
{
    public override bool TryRead(ref Utf8JsonReader reader, ref long value) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out value);
}

/// <summary>Any JSON number that parses to a finite double: both readings parse the text with .NET's own exact parser.</summary>
internal sealed class DoubleReader : ValueReader<double>
{
    public override bool TryRead(ref Utf8JsonReader reader, ref double value) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out value) && double.IsFinite(value);
}

/// <summary>A float as the reference makes it: the number parsed as a double, then narrowed.</summary>
internal sealed class FloatReader : ValueReader<float>
{
    public override bool TryRead(ref Utf8JsonReader reader, ref float value)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var number))
        {
            return false;
        }

        value = (float)number;
        return float.IsFinite(value);
    }
}

/// <summary>JSON true or false; 1 or "true" are left to the reference, which takes them.</summary>
internal sealed class BoolReader : ValueReader<bool>
{
    public override bool TryRead(ref Utf8JsonReader reader, ref bool value)
    {
        value = reader.TokenType == JsonTokenType.True;
        return value || reader.TokenType == JsonTokenType.False;
    }
}

/// <summary>JSON text or null; a number where text stands is left to the reference, which writes the number as text.</summary>
internal sealed class TextValueReader : ValueReader<string>
{
    public override bool TryRead(ref Utf8JsonReader reader, ref string? value)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                value = RepeatedTexts.Read(ref reader);
                return true;
            case JsonTokenType.Null:
                value = null;
                return true;
            default:
                return false;
        }
    }
}

/// <summary>
/// An untyped value as the reference makes it: text, a boxed bool, a whole number as a long, any other number as a
/// double. A whole number beyond a long (the reference makes a BigInteger of it) and an object or array (the
/// reference builds its JSON tree) are left to the reference.
/// </summary>
internal sealed class AnyValueReader : ValueReader<object>
{
    private static readonly object True = true;
    private static readonly object False = false;

    public override bool TryRead(ref Utf8JsonReader reader, ref object? value)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                value = null;
                return true;
            case JsonTokenType.True:
                value = True;
                return true;
            case JsonTokenType.False:
                value = False;
                return true;
            case JsonTokenType.String:
                value = RepeatedTexts.Read(ref reader);
                return true;
            case JsonTokenType.Number:
                return TryReadNumber(ref reader, out value);
            default:
                return false;
        }
    }

    private static bool TryReadNumber(ref Utf8JsonReader reader, out object? value)
    {
        value = null;
        if (reader.TryGetInt64(out var whole))
        {
            value = whole;
            return true;
        }

        // Not a long: a fraction or exponent is a double; digits alone are a whole number out of range.
        if (reader.ValueSpan.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 || !reader.TryGetDouble(out var number) || !double.IsFinite(number))
        {
            return false;
        }

        value = number;
        return true;
    }
}
