/*
 * Gathers the trailing arguments of a call, from slot idx to the top of the stack, into one array:
 * Read for typed elements, ReadObjects for plain objects. Both look for a lone last argument that
 * is itself the array, and otherwise convert slot by slot. idx must be absolute, because it is
 * compared with lua_gettop.
 */
using Lua.Native;

namespace Lua.Marshalling;

/// <summary>
/// A params parameter: the trailing arguments each become one element, except that a single table or array
/// value is the whole array. Tables and functions among plain values are borrowed for the call.
/// </summary>
internal static class ParamsArray
{
    public static bool IsWholeArray(LuaState s, IntPtr l, int idx, Type arrayType) =>
        LuaApi.lua_gettop(l) == idx &&
        (LuaApi.lua_type(l, idx) == LuaApi.TypeTable || (LuaMarshal.TryGetObject(s, l, idx, out var value) && arrayType.IsInstanceOfType(value)));

    public static T?[] Read<T>(LuaState s, IntPtr l, int idx)
    {
        var top = LuaApi.lua_gettop(l);
        if (top < idx)
        {
            return [];
        }

        if (IsWholeArray(s, l, idx, typeof(T[])))
        {
            return LuaMarshal.ToObjectOf<T[]>(s, l, idx) ?? [];
        }

        // Slots idx to top inclusive: idx 2 with top 4 gives three elements.
        var values = new T?[top - idx + 1];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = Reader<T>.Read(s, l, idx + i);
        }

        return values;
    }

    public static object?[] ReadObjects(LuaState s, IntPtr l, int idx)
    {
        var top = LuaApi.lua_gettop(l);
        if (top == idx && LuaApi.lua_type(l, idx) == LuaApi.TypeTable)
        {
            var n = (int)LuaApi.lua_objlen(l, idx);
            var elements = new object?[n];
            for (var i = 0; i < n; i++)
            {
                // Lua arrays start at 1, so element i comes from key i + 1; a nil element becomes
                // null.
                LuaApi.lua_rawgeti(l, idx, i + 1);
                elements[i] = LuaMarshal.ToBorrowedObject(s, l, -1);
                LuaApi.Pop(l, 1);
            }

            return elements;
        }

        if (top == idx && LuaMarshal.TryGetObject(s, l, idx, out var whole) && whole is object?[] array)
        {
            // The wrapped array itself is returned, not a copy, so writes to it reach its other
            // holders.
            return array;
        }

        var values = new object?[Math.Max(top - idx + 1, 0)];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = LuaMarshal.ToBorrowedObject(s, l, idx + i);
        }

        return values;
    }
}
