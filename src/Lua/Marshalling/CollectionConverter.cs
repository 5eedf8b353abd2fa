/*
 * Copies a table on the Lua stack into a new one-dimensional array, List or Dictionary.
 * TryFromTable chooses the shape from the target type and walks the table; each element, key and
 * value goes through ReadValue, which invokes by reflection the reader that Conversions picks for
 * its type. Later changes to the table do not reach the copy.
 */
using System.Collections;
using Lua.Native;

namespace Lua.Marshalling;

/// <summary>Turns Lua tables into arrays, lists and dictionaries when a parameter asks for one.</summary>
internal static class CollectionConverter
{
    /// <summary>
    /// The value at idx must be a table. An unhandled target type gives false and a null result,
    /// with the stack untouched.
    /// </summary>
    public static bool TryFromTable(LuaState s, IntPtr l, int idx, Type target, out object? result)
    {
        // The reads below push values, after which a relative index such as -1 would name the
        // pushed value instead of the table.
        idx = LuaApi.AbsIndex(l, idx);
        result = null;
        if (target.IsArray && target.GetArrayRank() == 1)
        {
            var element = target.GetElementType()!;
            var n = (int)LuaApi.lua_objlen(l, idx);
            var array = Array.CreateInstance(element, n);
            for (var i = 0; i < n; i++)
            {
                array.SetValue(ReadSlot(s, l, idx, i + 1, element), i);
            }

            result = array;
            return true;
        }

        if (!target.IsGenericType)
        {
            return false;
        }

        var definition = target.GetGenericTypeDefinition();
        var args = target.GetGenericArguments();
        if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>) ||
            definition == typeof(IEnumerable<>) || definition == typeof(ICollection<>))
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(args[0]))!;
            var n = (int)LuaApi.lua_objlen(l, idx);
            for (var i = 1; i <= n; i++)
            {
                list.Add(ReadSlot(s, l, idx, i, args[0]));
            }

            result = list;
            return true;
        }

        if (definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>))
        {
            var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(args))!;
            LuaApi.lua_pushnil(l);
            while (LuaApi.lua_next(l, idx) != 0)
            {
                var key = ReadValue(s, l, -2, args[0]);
                var value = ReadValue(s, l, -1, args[1]);
                // Drops the value but leaves the key, from which lua_next finds the following
                // pair; at the end lua_next pops that key itself.
                LuaApi.Pop(l, 1);
                if (key is not null)
                {
                    dict[key] = value;
                }
            }

            result = dict;
            return true;
        }

        return false;
    }

    /// <summary>Reads a slot as the given type (the boxed slow path, for collections and indexers).</summary>
    public static object? ReadValue(LuaState s, IntPtr l, int idx, Type type) =>
        Conversions.ReaderMethod(type).Invoke(null, System.Reflection.BindingFlags.DoNotWrapExceptions, null, [s, l, idx], null);

    /// <summary>
    /// The finally keeps the stack level even when the reader throws, for instance on a number out
    /// of range.
    /// </summary>
    private static object? ReadSlot(LuaState s, IntPtr l, int table, int i, Type element)
    {
        LuaApi.lua_rawgeti(l, table, i);
        try
        {
            return ReadValue(s, l, -1, element);
        }
        finally
        {
            LuaApi.Pop(l, 1);
        }
    }
}
