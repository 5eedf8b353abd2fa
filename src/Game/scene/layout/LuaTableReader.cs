/*
 * Converts one Lua value at a time into the type a record field declares; Convert picks the branch
 * by that type and hands tables to Vector, Sequence or Map. Map values that are not int are
 * records, filled by SerializeUtil.ParseOneStruct. Bad input is met in two ways: a value that does
 * not fit gives false, so the field keeps what it had, while a bad map key throws
 * InvalidDataException.
 */
using System.Collections;
using System.Numerics;
using Lua;

namespace LuaHost;

/// <summary>Turns the values of a Lua data table back into record field values (Lua numbers arrive as doubles).</summary>
internal static class LuaTableReader
{
    /// <summary>The value for a field of that type, or false to leave the field as it is.</summary>
    public static bool Convert(Type type, object? value, out object? converted)
    {
        converted = null;
        if (type == typeof(string))
        {
            converted = value switch
            {
                string s => s,
                double d => d.ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => null,
            };
            return converted != null;
        }

        if (type == typeof(double) || type == typeof(int) || type == typeof(float))
        {
            if (value is not double number)
            {
                return false;
            }

            // Truncation is toward zero, so 2.9 gives 2 and -2.9 gives -2 for an int field.
            converted = type == typeof(double) ? number : type == typeof(int) ? (object)(int)Math.Truncate(number) : (float)number;
            return true;
        }

        if (type == typeof(Vector2) || type == typeof(Vector3))
        {
            converted = Vector(type, value as LuaTable);
            return converted != null;
        }

        // A list of an unsupported element type comes back null, which is reported as false and
        // leaves the field alone.
        if (LuaTableText.IsSequence(type) && value is LuaTable list)
        {
            converted = Sequence(type, list);
            return converted != null;
        }

        if (LuaTableText.IsMap(type) && value is LuaTable map)
        {
            converted = Map(type, map);
            return true;
        }

        return false;
    }

    private static object? Vector(Type type, LuaTable? table)
    {
        var numbers = Numbers(table);
        if (type == typeof(Vector2))
        {
            return numbers is [var x, var y] ? new Vector2(x, y) : null;
        }

        return numbers is [var a, var b, var c] ? new Vector3(a, b, c) : null;
    }

    // Exactly the array part, every element a number; anything else is no vector.
    private static float[]? Numbers(LuaTable? table)
    {
        if (table == null)
        {
            return null;
        }

        var length = table.Length;
        // The dictionary counts named keys too, so {1, 2, x = 3} has length 2 but count 3 and is
        // refused.
        if (table.ToDictionary().Count != length)
        {
            return null;
        }

        var numbers = new float[length];
        for (var i = 0; i < length; i++)
        {
            // Lua arrays start at 1, hence the shift against the zero-based result.
            if (table[i + 1] is not double d)
            {
                return null;
            }

            numbers[i] = (float)d;
        }

        return numbers;
    }

    private static object? Sequence(Type type, LuaTable table)
    {
        var elementType = type.GetGenericArguments()[0];
        if (elementType != typeof(int) && elementType != typeof(Vector2) && elementType != typeof(Vector3))
        {
            return null;
        }

        var collection = Activator.CreateInstance(type)!;
        // Add is looked up by reflection because List and HashSet share no non-generic interface
        // that has it.
        var add = type.GetMethod("Add", [elementType])!;
        for (var i = 1; i <= table.Length; i++)
        {
            var element = table[i];
            object? item = elementType == typeof(int)
                ? element is double d ? (int)Math.Truncate(d) : null
                : Vector(elementType, element as LuaTable);
            // An element that does not convert is dropped and the later ones move up: {1, "a", 3}
            // read as a list of int gives 1 and 3.
            if (item != null)
            {
                add.Invoke(collection, [item]);
            }
        }

        return collection;
    }

    private static object Map(Type type, LuaTable table)
    {
        var keyType = type.GetGenericArguments()[0];
        var valueType = type.GetGenericArguments()[1];
        var map = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var (rawKey, rawValue) in table.ToDictionary())
        {
            var key = MapKey(keyType, rawKey);
            // Truncated keys can collide: 1.2 and 1.9 both become 1. Throwing keeps the second
            // entry from silently replacing the first.
            if (map.Contains(key))
            {
                throw new InvalidDataException("Two keys of a map give the key " + key);
            }

            map[key] = MapValue(valueType, rawValue);
        }

        return map;
    }

    private static object MapKey(Type keyType, object rawKey)
    {
        if (keyType == typeof(int))
        {
            return rawKey is double d ? (int)Math.Truncate(d) : throw new InvalidDataException("A map key is not a number: " + rawKey);
        }

        if (keyType.IsEnum)
        {
            var number = rawKey is double n ? (int)Math.Truncate(n) : throw new InvalidDataException("An enumeration key is not a number: " + rawKey);
            // The number must belong to a declared member. The enum has to be backed by int, since
            // Enum.IsDefined throws when the number's type differs from the underlying type.
            return Enum.IsDefined(keyType, number) ? Enum.ToObject(keyType, number) : throw new InvalidDataException($"{keyType.Name} has no member {number}");
        }

        // Any other key type gets the Lua key unchanged, so a string-keyed map needs string keys
        // in the table; a number would arrive as a double and be rejected by the dictionary's
        // setter.
        return rawKey;
    }

    private static object? MapValue(Type valueType, object? rawValue)
    {
        if (valueType == typeof(int))
        {
            // Unlike a key, a value that is not a number does not throw but counts as 0.
            return rawValue is double d ? (int)Math.Truncate(d) : 0;
        }

        var record = Activator.CreateInstance(valueType)!;
        SerializeUtil.ParseOneStruct(rawValue as LuaTable, record);
        return record;
    }
}
