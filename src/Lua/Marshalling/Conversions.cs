/*
 * Maps C# types to LuaMarshal methods found by name. Read and Push return expression nodes to
 * build into a larger compiled call, while ReaderMethod hands out the method itself. Pusher and
 * Reader sit on top for generic code: they handle double, int and bool directly and keep one
 * delegate per type for the rest. Those delegates take the state as an argument, so one serves
 * every Lua state.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Lua.Marshalling;

/// <summary>Picks, per C# type, the reader and pusher of <see cref="LuaMarshal"/> and builds calls to them.</summary>
internal static class Conversions
{
    /// <summary>
    /// Suffixes of LuaMarshal method names: int gives ToInt32 and PushInt32. A name with no such
    /// method fails with MissingMethodException when the type is used, not at compile time.
    /// </summary>
    private static readonly Dictionary<Type, string> Named = new()
    {
        [typeof(double)] = "Double",
        [typeof(float)] = "Single",
        [typeof(int)] = "Int32",
        [typeof(uint)] = "UInt32",
        [typeof(long)] = "Int64",
        [typeof(ulong)] = "UInt64",
        [typeof(short)] = "Int16",
        [typeof(ushort)] = "UInt16",
        [typeof(byte)] = "Byte",
        [typeof(sbyte)] = "SByte",
        [typeof(bool)] = "Boolean",
        [typeof(char)] = "Char",
        [typeof(string)] = "String",
        [typeof(byte[])] = "Bytes",
        [typeof(Vector2)] = "Vector2",
        [typeof(Vector3)] = "Vector3",
        [typeof(Vector4)] = "Vector4",
        [typeof(Quaternion)] = "Quaternion",
        [typeof(Color)] = "Color",
        [typeof(Rect)] = "Rect",
        [typeof(Bounds)] = "Bounds",
        [typeof(LuaFunction)] = "Function",
        [typeof(LuaTable)] = "Table",
        [typeof(object)] = "Object",
    };

    public static bool IsValueTable(Type t) =>
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) ||
        t == typeof(Color) || t == typeof(Rect) || t == typeof(Bounds);

    /// <summary>A call of the reader for the type: (state, L, index) -> type.</summary>
    public static Expression Read(Type type, Expression state, Expression l, Expression index) =>
        Expression.Call(ReaderMethod(type), state, l, index);

    /// <summary>A call of the pusher for the type: (state, L, value).</summary>
    public static Expression Push(Type type, Expression state, Expression l, Expression value)
    {
        // Enums travel as numbers: a member worth 3 is pushed as 3.0. The step through long
        // accepts any underlying integer type, and double holds whole numbers exactly up to 2^53.
        if (type.IsEnum)
        {
            var asNumber = Expression.Convert(Expression.Convert(value, typeof(long)), typeof(double));
            return Expression.Call(Method("PushDouble"), state, l, asNumber);
        }

        if (Named.TryGetValue(type, out var name) && name is not "Function" and not "Table")
        {
            return Expression.Call(Method("Push" + name), state, l, value);
        }

        if (typeof(LuaRef).IsAssignableFrom(type))
        {
            return Expression.Call(Method("PushRef"), state, l, value);
        }

        // Expression.Call does not box by itself, so a struct needs the explicit conversion to
        // object.
        return Expression.Call(Method("PushObject"), state, l, Expression.Convert(value, typeof(object)));
    }

    /// <summary>
    /// Exact types win, then enums, then delegates; everything else, such as int[] or a List, ends
    /// at ToObjectOf. byte[] is listed by name, so it goes to ToBytes instead.
    /// </summary>
    public static MethodInfo ReaderMethod(Type type)
    {
        if (Named.TryGetValue(type, out var name))
        {
            return Method("To" + name);
        }

        if (type.IsEnum)
        {
            return Method("ToEnum").MakeGenericMethod(type);
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return Method("ToDelegate").MakeGenericMethod(type);
        }

        return Method("ToObjectOf").MakeGenericMethod(type);
    }

    /// <summary>
    /// The lookup is by name alone, so a second public static overload of a reader or pusher in
    /// LuaMarshal would make GetMethod throw AmbiguousMatchException.
    /// </summary>
    private static MethodInfo Method(string name) =>
        typeof(LuaMarshal).GetMethod(name, BindingFlags.Public | BindingFlags.Static)
        ?? throw new MissingMethodException(nameof(LuaMarshal), name);
}

/// <summary>
/// The pusher of one type. Numbers and booleans are pushed in place (the JIT keeps only the branch of the type);
/// any other type through its pusher compiled on first use.
/// </summary>
internal static class Pusher<T>
{
    private static Action<LuaState, IntPtr, T>? compiled;

    public static void Push(LuaState s, IntPtr l, T v)
    {
        // Unsafe.As reinterprets the variable without boxing, which is valid only because the test
        // has shown T to be that very type.
        if (typeof(T) == typeof(double))
        {
            LuaMarshal.PushDouble(s, l, Unsafe.As<T, double>(ref v));
        }
        else if (typeof(T) == typeof(int))
        {
            LuaMarshal.PushInt32(s, l, Unsafe.As<T, int>(ref v));
        }
        else if (typeof(T) == typeof(bool))
        {
            LuaMarshal.PushBoolean(s, l, Unsafe.As<T, bool>(ref v));
        }
        else
        {
            (compiled ??= Build())(s, l, v);
        }
    }

    /// <summary>
    /// Compiles a lambda rather than binding the pusher directly, since the pusher's parameter can
    /// differ from T: an enum goes as double, an unlisted struct as object.
    /// </summary>
    private static Action<LuaState, IntPtr, T> Build()
    {
        var s = Expression.Parameter(typeof(LuaState), "s");
        var l = Expression.Parameter(typeof(IntPtr), "l");
        var v = Expression.Parameter(typeof(T), "v");
        return Expression.Lambda<Action<LuaState, IntPtr, T>>(Conversions.Push(typeof(T), s, l, v), s, l, v).Compile();
    }
}

/// <summary>The reader of one type: numbers and booleans read in place, any other type through its reader method.</summary>
internal static class Reader<T>
{
    private static Func<LuaState, IntPtr, int, T>? method;

    public static T Read(LuaState s, IntPtr l, int idx)
    {
        if (typeof(T) == typeof(double))
        {
            var v = LuaMarshal.ToDouble(s, l, idx);
            return Unsafe.As<double, T>(ref v);
        }

        if (typeof(T) == typeof(int))
        {
            var v = LuaMarshal.ToInt32(s, l, idx);
            return Unsafe.As<int, T>(ref v);
        }

        if (typeof(T) == typeof(bool))
        {
            var v = LuaMarshal.ToBoolean(s, l, idx);
            return Unsafe.As<bool, T>(ref v);
        }

        // The reader's return type must fit T, so the method binds straight to a delegate with no
        // expression to compile; the delegate is kept for later reads.
        return (method ??= Conversions.ReaderMethod(typeof(T)).CreateDelegate<Func<LuaState, IntPtr, int, T>>())(s, l, idx);
    }
}
