/*
 * Translates between Lua tables and protobuf bytes, guided by the fields a ProtoMessage lists.
 * Encode walks the schema's fields, and WriteValue writes each as a key with number and wire type,
 * then its payload; Decode walks the bytes instead and looks each field number up. ReadValues
 * hides the difference between one value and a packed run, and nested messages recurse through
 * Encode and Decode. The type switches in WriteValue, ReadValue and ReadScalar must agree, or
 * values would not survive a round trip.
 */
using System.Text;

namespace Lua.Modules;

/// <summary>Encodes Lua tables as protobuf messages and decodes them back (repeated fields as arrays).</summary>
internal static class ProtoCodec
{
    public static byte[] Encode(ProtoMessage message, LuaTable data, ProtoSchema schema)
    {
        using var writer = new ProtoWriter();
        foreach (var field in message.Fields)
        {
            var value = data[field.Name];
            // An absent field writes nothing at all, and Decode sets only the fields it meets, so
            // no default is filled in.
            if (value is null)
            {
                continue;
            }

            if (field.Repeated && value is LuaTable items)
            {
                // Each element gets a key of its own, the unpacked form. An empty table therefore
                // writes nothing.
                for (var i = 1; i <= items.Length; i++)
                {
                    WriteValue(writer, field, items[i], schema);
                }
            }
            else
            {
                WriteValue(writer, field, value, schema);
            }
        }

        return writer.ToArray();
    }

    public static LuaTable Decode(ProtoMessage message, byte[] data, ProtoSchema schema, LuaState state)
    {
        var table = state.NewTable();
        var reader = new ProtoReader(data);
        try
        {
            while (reader.Next(out var number, out var wire))
            {
                var field = message.ByNumber(number);
                if (field is null)
                {
                    // The payload must be consumed even when the field is unknown, or its bytes
                    // would be read as the next key.
                    reader.Skip();
                    continue;
                }

                if (field.Repeated)
                {
                    // Elements may come under several separate keys, so a list begun earlier is
                    // fetched again and appended to.
                    var list = table[field.Name] as LuaTable ?? state.NewTable();
                    table[field.Name] = list;
                    foreach (var item in ReadValues(reader, field, wire, schema, state))
                    {
                        list[list.Length + 1] = item;
                    }
                }
                else
                {
                    table[field.Name] = ReadValues(reader, field, wire, schema, state).Last();
                }
            }
        }
        catch (FormatException e)
        {
            throw new LuaArgumentException(e.Message);
        }

        return table;
    }

    private static void WriteValue(ProtoWriter w, ProtoField field, object? value, ProtoSchema schema)
    {
        switch (field.Type)
        {
            case 1:
                w.Key(field.Number, 1);
                w.Fixed64((ulong)BitConverter.DoubleToInt64Bits(Number(value)));
                break;
            case 2:
                w.Key(field.Number, 5);
                w.Fixed32(BitConverter.SingleToUInt32Bits((float)Number(value)));
                break;
            case 6 or 16:
                w.Key(field.Number, 1);
                w.Fixed64((ulong)(long)Number(value));
                break;
            case 7 or 15:
                w.Key(field.Number, 5);
                // The step through long keeps the sign bits: -1 becomes 0xFFFFFFFF, which type 15
                // reads back as -1 through int.
                w.Fixed32((uint)(long)Number(value));
                break;
            case 8:
                w.Key(field.Number, 0);
                w.Varint(value is true ? 1u : 0u);
                break;
            case 9:
                w.Key(field.Number, 2);
                w.Bytes(Encoding.UTF8.GetBytes(value as string ?? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty));
                break;
            case 12:
                w.Key(field.Number, 2);
                w.Bytes(value is string s ? Encoding.Latin1.GetBytes(s) : value as byte[] ?? []);
                break;
            case ProtoField.TypeMessage:
                w.Key(field.Number, 2);
                w.Bytes(Encode(schema.Message(field.TypeName), value as LuaTable
                    ?? throw new LuaArgumentException($"pb: field '{field.Name}' needs a table"), schema));
                break;
            case 17:
            case 18:
                var n = (long)Number(value);
                w.Key(field.Number, 0);
                // Zigzag puts the sign in the lowest bit so small negatives stay short: -2 gives
                // -4 ^ -1 = 3, and 1 gives 2.
                w.Varint((ulong)((n << 1) ^ (n >> 63)));
                break;
            default:
                w.Key(field.Number, 0);
                // Negative numbers are sign-extended to 64 bits, so -1 takes the full ten varint
                // bytes.
                w.Varint((ulong)(long)Number(value));
                break;
        }
    }

    private static IEnumerable<object?> ReadValues(ProtoReader r, ProtoField field, int wire, ProtoSchema schema, LuaState state)
    {
        // Wire type 2 also carries strings, bytes and messages, so only the other types can be a
        // packed run there.
        var packed = wire == 2 && field.Type is not (9 or 12 or ProtoField.TypeMessage);
        if (!packed)
        {
            return [ReadValue(r, field, schema, state)];
        }

        // Packed values follow one another without keys; a reader over just this payload marks
        // where they end.
        var inner = new ProtoReader(r.ReadBytes());
        var values = new List<object?>();
        while (inner.HasMore)
        {
            values.Add(ReadScalar(inner, field.Type));
        }

        return values;
    }

    private static object? ReadValue(ProtoReader r, ProtoField field, ProtoSchema schema, LuaState state) => field.Type switch
    {
        9 => r.ReadString(),
        12 => r.ReadBytes(),
        ProtoField.TypeMessage => Decode(schema.Message(field.TypeName), r.ReadBytes(), schema, state),
        _ => ReadScalar(r, field.Type),
    };

    /// <summary>
    /// Numbers come out as double, the form Lua holds them in. For type 5 the cast to int drops the
    /// upper half of a sign-extended varint, so the ten bytes of -1 give -1 again.
    /// </summary>
    private static object ReadScalar(ProtoReader r, int type) => type switch
    {
        1 => BitConverter.Int64BitsToDouble((long)r.ReadFixed64()),
        2 => (double)BitConverter.UInt32BitsToSingle(r.ReadFixed32()),
        6 => (double)r.ReadFixed64(),
        16 => (double)(long)r.ReadFixed64(),
        7 => (double)r.ReadFixed32(),
        15 => (double)(int)r.ReadFixed32(),
        8 => r.ReadVarint() != 0,
        5 => (double)(int)r.ReadVarint(),
        13 or 4 => (double)r.ReadVarint(),
        17 or 18 => ZigZag(r.ReadVarint()),
        _ => (double)(long)r.ReadVarint(),
    };

    /// <summary>
    /// Undoes the zigzag step of WriteValue: 3 gives 1 ^ -1 = -2.
    /// </summary>
    private static double ZigZag(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    /// <summary>
    /// Booleans count as 1 or 0 and numeric text is parsed with a point as the decimal mark, so
    /// "1.5" works under any culture; nil and the rest throw.
    /// </summary>
    private static double Number(object? value) => value switch
    {
        double d => d,
        bool b => b ? 1 : 0,
        string s when double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) => d,
        _ => throw new LuaArgumentException($"pb: number expected, got {value ?? "nil"}"),
    };
}
