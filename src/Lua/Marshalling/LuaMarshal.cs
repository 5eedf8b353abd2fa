/*
 * Carries values across the Lua stack in both directions: typed readers check a slot's Lua type
 * and throw when it does not fit, and pushers leave the value on top of the stack. Structs such as
 * vectors and colours travel as tables of named numbers, while tables and functions come back as
 * handles on registry references. Other objects travel as a small userdata holding a marker and an
 * id: PushUserdata registers the object in s.Objects and caches the userdata by id, and
 * TryGetObject follows the id back. ToObjectOf and PushObject are the general entries, choosing a
 * path by Lua type or runtime type.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Lua.Native;

namespace Lua.Marshalling;

/// <summary>
/// Conversions between Lua stack slots and C# values. Every reader has the shape (state, L, index) -> T and
/// every pusher (state, L, value); compiled invokers call them directly, so typed paths never box.
/// </summary>
public static unsafe class LuaMarshal
{
    /// <summary>Marks the userdata made by this binding, told apart from other modules' userdata.</summary>
    internal const long UserdataMagic = 0x315241_5A4E4555;
    /// <summary>
    /// Two 8-byte longs: the marker at p[0] and the object's id at p[1]. PushUserdata writes this
    /// layout and TryGetObject reads it, so the size and both methods must change together.
    /// </summary>
    internal const int UserdataSize = 16;

    // Beyond the largest 64-bit integers, which a double cannot hold exactly.
    private const double TwoTo63 = 9223372036854775808d;
    private const double TwoTo64 = 18446744073709551616d;

    // ---- numbers, booleans, strings -------------------------------------------------------------------

    public static double ToDouble(LuaState s, IntPtr l, int idx)
    {
        // The type test is strict: lua_tonumber alone would also accept a numeric string such as
        // "12" and would give 0 for anything it cannot convert.
        if (LuaApi.lua_type(l, idx) != LuaApi.TypeNumber)
        {
            throw Expected("number", l, idx);
        }

        return LuaApi.lua_tonumber(l, idx);
    }

    public static float ToSingle(LuaState s, IntPtr l, int idx) => (float)ToDouble(s, l, idx);

    // Integers: a fraction is truncated; a value outside the type's range, or NaN, is an error.
    public static int ToInt32(LuaState s, IntPtr l, int idx) => (int)Whole(s, l, idx, int.MinValue, int.MaxValue, "Int32");

    /// <summary>
    /// A small negative fraction still fits, since truncation comes first: -0.5 becomes 0, while -1
    /// is refused.
    /// </summary>
    public static uint ToUInt32(LuaState s, IntPtr l, int idx) => (uint)Whole(s, l, idx, 0, uint.MaxValue, "UInt32");

    /// <summary>
    /// long.MaxValue has no exact double and would round up to 2^63, so the bound is 2^63 itself
    /// and Whole treats it as exclusive; -2^63 is exact and allowed.
    /// </summary>
    public static long ToInt64(LuaState s, IntPtr l, int idx) => (long)Whole(s, l, idx, -TwoTo63, TwoTo63, "Int64");

    public static ulong ToUInt64(LuaState s, IntPtr l, int idx) => (ulong)Whole(s, l, idx, 0, TwoTo64, "UInt64");

    public static short ToInt16(LuaState s, IntPtr l, int idx) => (short)Whole(s, l, idx, short.MinValue, short.MaxValue, "Int16");

    public static ushort ToUInt16(LuaState s, IntPtr l, int idx) => (ushort)Whole(s, l, idx, 0, ushort.MaxValue, "UInt16");

    public static byte ToByte(LuaState s, IntPtr l, int idx) => (byte)Whole(s, l, idx, 0, byte.MaxValue, "Byte");

    public static sbyte ToSByte(LuaState s, IntPtr l, int idx) => (sbyte)Whole(s, l, idx, sbyte.MinValue, sbyte.MaxValue, "SByte");

    /// <summary>A one-character string, or a number as the character's code.</summary>
    public static char ToChar(LuaState s, IntPtr l, int idx)
    {
        // A string is tried first, so the text "5" gives the character '5', while the number 65
        // gives 'A' through its code.
        if (LuaApi.lua_type(l, idx) == LuaApi.TypeString)
        {
            var text = LuaApi.ToStringValue(l, idx)!;
            return text.Length == 1 ? text[0] : throw new LuaArgumentException($"a one-character string expected, got \"{text}\" (argument {LuaApi.AbsIndex(l, idx)})");
        }

        return (char)Whole(s, l, idx, char.MinValue, char.MaxValue, "Char");
    }

    internal static bool IsOneCharacter(IntPtr l, int idx) => LuaApi.ToStringValue(l, idx) is { Length: 1 };

    /// <summary>
    /// The number truncated toward zero, checked against [min, max] (an exclusive max when it is a power of
    /// two, as for the 64-bit types, whose maximum a double cannot hold).
    /// </summary>
    private static double Whole(LuaState s, IntPtr l, int idx, double min, double max, string type)
    {
        // Truncating before the bounds test means 255.9 fits a byte as 255, while 256 does not.
        var d = Math.Truncate(ToDouble(s, l, idx));
        // NaN fails every comparison, so fits is false and it ends in the exception without a test
        // of its own. For 2^63 and 2^64 the maximum itself must be refused, because casting it
        // would overflow the target.
        var fits = d >= min && (max is TwoTo63 or TwoTo64 ? d < max : d <= max);
        return fits ? d : throw new LuaNumberRangeException(
            $"{LuaApi.lua_tonumber(l, idx).ToString(System.Globalization.CultureInfo.InvariantCulture)} does not fit {type}", LuaApi.AbsIndex(l, idx));
    }

    public static bool ToBoolean(LuaState s, IntPtr l, int idx)
    {
        var type = LuaApi.lua_type(l, idx);
        // None and nil are the lowest type codes, so both pass this test and read as false;
        // numbers and strings are refused rather than taken by Lua truth, where even 0 counts as
        // true.
        if (type != LuaApi.TypeBoolean && type > LuaApi.TypeNil)
        {
            throw Expected("boolean", l, idx);
        }

        return LuaApi.lua_toboolean(l, idx) != 0;
    }

    /// <summary>A string (numbers are turned into their text); nil gives null.</summary>
    public static string? ToString(LuaState s, IntPtr l, int idx)
    {
        var type = LuaApi.lua_type(l, idx);
        if (type <= LuaApi.TypeNil)
        {
            return null;
        }

        return LuaApi.ToStringValue(l, idx) ?? throw Expected("string", l, idx);
    }

    /// <summary>Byte arrays travel as Lua strings, byte for byte.</summary>
    public static byte[]? ToBytes(LuaState s, IntPtr l, int idx)
    {
        var type = LuaApi.lua_type(l, idx);
        if (type <= LuaApi.TypeNil)
        {
            return null;
        }

        if (type == LuaApi.TypeString)
        {
            return LuaApi.ToBytes(l, idx);
        }

        return ToObjectOf<byte[]>(s, l, idx);
    }

    public static void PushDouble(LuaState s, IntPtr l, double v) => LuaApi.lua_pushnumber(l, v);

    public static void PushSingle(LuaState s, IntPtr l, float v) => LuaApi.lua_pushnumber(l, v);

    public static void PushInt32(LuaState s, IntPtr l, int v) => LuaApi.lua_pushnumber(l, v);

    public static void PushUInt32(LuaState s, IntPtr l, uint v) => LuaApi.lua_pushnumber(l, v);

    /// <summary>
    /// Lua numbers are doubles, so a long beyond 2^53 in magnitude may be rounded: 9007199254740993
    /// arrives as 9007199254740992.
    /// </summary>
    public static void PushInt64(LuaState s, IntPtr l, long v) => LuaApi.lua_pushnumber(l, v);

    public static void PushUInt64(LuaState s, IntPtr l, ulong v) => LuaApi.lua_pushnumber(l, v);

    public static void PushInt16(LuaState s, IntPtr l, short v) => LuaApi.lua_pushnumber(l, v);

    public static void PushUInt16(LuaState s, IntPtr l, ushort v) => LuaApi.lua_pushnumber(l, v);

    public static void PushByte(LuaState s, IntPtr l, byte v) => LuaApi.lua_pushnumber(l, v);

    public static void PushSByte(LuaState s, IntPtr l, sbyte v) => LuaApi.lua_pushnumber(l, v);

    public static void PushBoolean(LuaState s, IntPtr l, bool v) => LuaApi.lua_pushboolean(l, v ? 1 : 0);

    public static void PushChar(LuaState s, IntPtr l, char v) => LuaApi.PushString(l, v.ToString());

    public static void PushString(LuaState s, IntPtr l, string? v)
    {
        if (v is null)
        {
            LuaApi.lua_pushnil(l);
        }
        else
        {
            LuaApi.PushString(l, v);
        }
    }

    public static void PushBytes(LuaState s, IntPtr l, byte[]? v)
    {
        if (v is null)
        {
            LuaApi.lua_pushnil(l);
        }
        else
        {
            LuaApi.PushBytes(l, v);
        }
    }

    // ---- value types as tables -------------------------------------------------------------------------

    public static Vector2 ToVector2(LuaState s, IntPtr l, int idx)
    {
        // Only the table itself is required; a missing or non-numeric x or y reads as 0 through
        // Field.
        CheckTable(l, idx, "Vector2");
        return new Vector2(Field(l, idx, "x"u8), Field(l, idx, "y"u8));
    }

    public static Vector3 ToVector3(LuaState s, IntPtr l, int idx)
    {
        CheckTable(l, idx, "Vector3");
        return new Vector3(Field(l, idx, "x"u8), Field(l, idx, "y"u8), Field(l, idx, "z"u8));
    }

    public static Vector4 ToVector4(LuaState s, IntPtr l, int idx)
    {
        CheckTable(l, idx, "Vector4");
        return new Vector4(Field(l, idx, "x"u8), Field(l, idx, "y"u8), Field(l, idx, "z"u8), Field(l, idx, "w"u8));
    }

    public static Quaternion ToQuaternion(LuaState s, IntPtr l, int idx)
    {
        CheckTable(l, idx, "Quaternion");
        return new Quaternion(Field(l, idx, "x"u8), Field(l, idx, "y"u8), Field(l, idx, "z"u8), Field(l, idx, "w"u8));
    }

    public static Color ToColor(LuaState s, IntPtr l, int idx)
    {
        CheckTable(l, idx, "Color");
        // Alpha alone falls back to 1 instead of 0, so a table with just r, g and b gives an
        // opaque colour.
        return new Color(Field(l, idx, "r"u8), Field(l, idx, "g"u8), Field(l, idx, "b"u8), FieldOr(l, idx, "a"u8, 1f));
    }

    public static Rect ToRect(LuaState s, IntPtr l, int idx)
    {
        CheckTable(l, idx, "Rect");
        return new Rect(Field(l, idx, "x"u8), Field(l, idx, "y"u8), Field(l, idx, "width"u8), Field(l, idx, "height"u8));
    }

    public static Bounds ToBounds(LuaState s, IntPtr l, int idx)
    {
        CheckTable(l, idx, "Bounds");
        // The index is made absolute before anything is pushed: with -1, the key pushed next would
        // itself become slot -1.
        idx = LuaApi.AbsIndex(l, idx);
        var b = default(Bounds);
        PushKey(l, "center"u8);
        LuaApi.lua_rawget(l, idx);
        // Unlike a missing number, a missing center is an error, since ToVector3 insists on a
        // table. The pop then restores the stack for the second lookup.
        b.Center = ToVector3(s, l, -1);
        LuaApi.Pop(l, 1);
        PushKey(l, "extents"u8);
        LuaApi.lua_rawget(l, idx);
        b.Extents = ToVector3(s, l, -1);
        LuaApi.Pop(l, 1);
        return b;
    }

    public static void PushVector2(LuaState s, IntPtr l, Vector2 v)
    {
        LuaApi.lua_createtable(l, 0, 2);
        SetField(l, "x"u8, v.X);
        SetField(l, "y"u8, v.Y);
    }

    public static void PushVector3(LuaState s, IntPtr l, Vector3 v)
    {
        LuaApi.lua_createtable(l, 0, 3);
        SetField(l, "x"u8, v.X);
        SetField(l, "y"u8, v.Y);
        SetField(l, "z"u8, v.Z);
    }

    public static void PushVector4(LuaState s, IntPtr l, Vector4 v)
    {
        LuaApi.lua_createtable(l, 0, 4);
        SetField(l, "x"u8, v.X);
        SetField(l, "y"u8, v.Y);
        SetField(l, "z"u8, v.Z);
        SetField(l, "w"u8, v.W);
    }

    public static void PushQuaternion(LuaState s, IntPtr l, Quaternion v) => PushVector4(s, l, new Vector4(v.X, v.Y, v.Z, v.W));

    public static void PushColor(LuaState s, IntPtr l, Color v)
    {
        LuaApi.lua_createtable(l, 0, 4);
        SetField(l, "r"u8, v.R);
        SetField(l, "g"u8, v.G);
        SetField(l, "b"u8, v.B);
        SetField(l, "a"u8, v.A);
    }

    public static void PushRect(LuaState s, IntPtr l, Rect v)
    {
        LuaApi.lua_createtable(l, 0, 4);
        SetField(l, "x"u8, v.X);
        SetField(l, "y"u8, v.Y);
        SetField(l, "width"u8, v.Width);
        SetField(l, "height"u8, v.Height);
    }

    public static void PushBounds(LuaState s, IntPtr l, Bounds v)
    {
        LuaApi.lua_createtable(l, 0, 2);
        PushKey(l, "center"u8);
        PushVector3(s, l, v.Center);
        // With the key and the nested table on top, the outer table sits at -3; rawset pops both
        // and leaves it on top for the next field.
        LuaApi.lua_rawset(l, -3);
        PushKey(l, "extents"u8);
        PushVector3(s, l, v.Extents);
        LuaApi.lua_rawset(l, -3);
    }

    // ---- references ------------------------------------------------------------------------------------

    public static LuaFunction? ToFunction(LuaState s, IntPtr l, int idx) =>
        ReferenceTo(s, l, idx, LuaApi.TypeFunction, "function") is { } reference ? new LuaFunction(s, reference) : null;

    public static LuaTable? ToTable(LuaState s, IntPtr l, int idx) =>
        ReferenceTo(s, l, idx, LuaApi.TypeTable, "table") is { } reference ? new LuaTable(s, reference) : null;

    /// <summary>A new registry reference to the value when it has the type; null for nil or none.</summary>
    private static int? ReferenceTo(LuaState s, IntPtr l, int idx, int luaType, string typeName)
    {
        var type = LuaApi.lua_type(l, idx);
        if (type <= LuaApi.TypeNil)
        {
            return null;
        }

        if (type != luaType)
        {
            throw Expected(typeName, l, idx);
        }

        // The reference keeps the value reachable for Lua's collector after the slot is gone; the
        // handle the caller builds takes it over.
        return LuaState.NewReference(l, idx);
    }

    public static void PushRef(LuaState s, IntPtr l, LuaRef? r)
    {
        if (r is null)
        {
            LuaApi.lua_pushnil(l);
        }
        else
        {
            r.Push(l);
        }
    }

    public static T? ToDelegate<T>(LuaState s, IntPtr l, int idx)
        where T : Delegate
    {
        var type = LuaApi.lua_type(l, idx);
        // A userdata can hold a C# delegate, which is unwrapped here instead of being wrapped
        // anew; one holding a live object of another type makes ToObjectOf throw.
        if (type == LuaApi.TypeUserdata)
        {
            return ToObjectOf<T>(s, l, idx);
        }

        if (type <= LuaApi.TypeNil)
        {
            return null;
        }

        return type == LuaApi.TypeFunction ? (T)s.Delegates.For(l, idx, typeof(T)) : throw Expected("function", l, idx);
    }

    public static T ToEnum<T>(LuaState s, IntPtr l, int idx)
        where T : struct, Enum
    {
        if (LuaApi.lua_type(l, idx) == LuaApi.TypeString)
        {
            var name = LuaApi.ToStringValue(l, idx)!;
            return Enum.TryParse<T>(name, out var parsed) ? parsed : throw new LuaArgumentException($"'{name}' is not a {typeof(T).Name}");
        }

        // The cast drops the fraction, so 2.9 gives 2. The result need not be a declared member,
        // which lets combined flags through.
        var v = (long)ToDouble(s, l, idx);
        return (T)Enum.ToObject(typeof(T), v);
    }

    // ---- objects ---------------------------------------------------------------------------------------

    /// <summary>The C# object of one of our userdata, or false when the slot holds none of ours.</summary>
    internal static bool TryGetObject(LuaState s, IntPtr l, int idx, out object? value)
    {
        value = null;
        // The size is compared before the contents are read, because a smaller foreign userdata
        // may not even have the bytes that p[0] and p[1] would touch.
        if (LuaApi.lua_type(l, idx) != LuaApi.TypeUserdata || (int)LuaApi.lua_objlen(l, idx) != UserdataSize)
        {
            return false;
        }

        var p = (long*)LuaApi.lua_touserdata(l, idx);
        // Another module's userdata can also be 16 bytes, so the marker decides; only then is p[1]
        // taken as an id for s.Objects.
        if (p[0] != UserdataMagic)
        {
            return false;
        }

        value = s.Objects.Get((int)p[1]);
        // A destroyed engine object still yields true, with a null value, which lets callers tell
        // "ours but gone" from "not ours".
        if (value is EngineObject { IsDestroyed: true })
        {
            value = null;
        }

        return true;
    }

    /// <summary>The receiver of an instance member: it must be a live object of the type.</summary>
    public static T ToSelf<T>(LuaState s, IntPtr l, int idx)
    {
        if (TryGetObject(s, l, idx, out var value) && value is T self)
        {
            return self;
        }

        // For a destroyed object the value is null and the slot is still a userdata, which selects
        // the first message.
        throw new LuaArgumentException(value is null && LuaApi.lua_type(l, idx) == LuaApi.TypeUserdata
            ? $"the {typeof(T).Name} was destroyed"
            : $"{typeof(T).Name} expected as the receiver (use ':' for instance members), got {TypeName(l, idx)}");
    }

    /// <summary>A value for a parameter of any other type: userdata by reference, tables converted.</summary>
    public static T? ToObjectOf<T>(LuaState s, IntPtr l, int idx)
    {
        var type = LuaApi.lua_type(l, idx);
        if (type <= LuaApi.TypeNil)
        {
            // For a value type T this is its zero value, not null, since T is unconstrained here.
            return default;
        }

        if (TryGetObject(s, l, idx, out var value))
        {
            // A destroyed object counts as nil. A live one of the wrong type is refused at once
            // and is not tried as a table or number.
            return value is null ? default : value is T t ? t : throw Expected(typeof(T).Name, l, idx);
        }

        // When TryFromTable declines the type, the table goes on to ToObject and becomes a
        // LuaTable handle, which fits when T is LuaTable or object.
        if (type == LuaApi.TypeTable && CollectionConverter.TryFromTable(s, l, idx, typeof(T), out var converted))
        {
            return (T)converted!;
        }

        var boxed = ToObject(s, l, idx);
        if (boxed is T direct)
        {
            return direct;
        }

        // A boxed int? is just a boxed int, so the underlying type is the one to convert to, and
        // the cast to T restores the nullable.
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (boxed is double d && target.IsPrimitive)
        {
            // ChangeType rounds to the nearest integer, with halves to even, unlike the truncation
            // in Whole: 2.5 gives 2 and 3.5 gives 4 for an int. A value out of range throws
            // OverflowException.
            return (T)Convert.ChangeType(d, target, System.Globalization.CultureInfo.InvariantCulture);
        }

        throw Expected(typeof(T).Name, l, idx);
    }

    /// <summary>A value for an object parameter: numbers are doubles, tables and functions handles.</summary>
    public static object? ToObject(LuaState s, IntPtr l, int idx)
    {
        switch (LuaApi.lua_type(l, idx))
        {
            case LuaApi.TypeBoolean:
                return LuaApi.lua_toboolean(l, idx) != 0;
            case LuaApi.TypeNumber:
                return LuaApi.lua_tonumber(l, idx);
            case LuaApi.TypeString:
                return LuaApi.ToStringValue(l, idx);
            case LuaApi.TypeTable:
                // Each table or function read here takes a new registry reference, held by the
                // returned handle; ToBorrowedObject is the variant that also enters the handle in
                // s.Borrowed.
                return new LuaTable(s, LuaState.NewReference(l, idx));
            case LuaApi.TypeFunction:
                return new LuaFunction(s, LuaState.NewReference(l, idx));
            case LuaApi.TypeUserdata:
                return TryGetObject(s, l, idx, out var value) ? value : null;
            case LuaApi.TypeLightUserdata:
                return LuaApi.lua_touserdata(l, idx);
            default:
                return null;
        }
    }

    /// <summary>
    /// A value for an object parameter of a method: a table or function handle made for it is borrowed,
    /// released when the call returns (see <see cref="LuaState.Borrowed"/>).
    /// </summary>
    public static object? ToBorrowedObject(LuaState s, IntPtr l, int idx)
    {
        var value = ToObject(s, l, idx);
        if (value is LuaRef handle)
        {
            s.Borrowed.Add(handle);
        }

        return value;
    }

    /// <summary>Pushes any value by its runtime type.</summary>
    public static void PushObject(LuaState s, IntPtr l, object? value)
    {
        // A boxed enum matches Enum and not its underlying int, hence its own case. A LuaRef
        // pushes the Lua value it stands for, and a destroyed object becomes nil; both must come
        // before the default, which would wrap them as userdata.
        switch (value)
        {
            case null:
                LuaApi.lua_pushnil(l);
                break;
            case string str:
                LuaApi.PushString(l, str);
                break;
            case bool b:
                LuaApi.lua_pushboolean(l, b ? 1 : 0);
                break;
            case char c:
                PushChar(s, l, c);
                break;
            case int i:
                LuaApi.lua_pushnumber(l, i);
                break;
            case double d:
                LuaApi.lua_pushnumber(l, d);
                break;
            case float f:
                LuaApi.lua_pushnumber(l, f);
                break;
            case long n:
                LuaApi.lua_pushnumber(l, n);
                break;
            case uint u:
                LuaApi.lua_pushnumber(l, u);
                break;
            case short or ushort or byte or sbyte or ulong:
                LuaApi.lua_pushnumber(l, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case Enum e:
                LuaApi.lua_pushnumber(l, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case byte[] bytes:
                LuaApi.PushBytes(l, bytes);
                break;
            case Vector2 v2:
                PushVector2(s, l, v2);
                break;
            case Vector3 v3:
                PushVector3(s, l, v3);
                break;
            case Vector4 v4:
                PushVector4(s, l, v4);
                break;
            case Quaternion q:
                PushQuaternion(s, l, q);
                break;
            case Color c:
                PushColor(s, l, c);
                break;
            case Rect r:
                PushRect(s, l, r);
                break;
            case Bounds bo:
                PushBounds(s, l, bo);
                break;
            case LuaRef reference:
                reference.Push(l);
                break;
            case EngineObject { IsDestroyed: true }:
                LuaApi.lua_pushnil(l);
                break;
            default:
                PushUserdata(s, l, value);
                break;
        }
    }

    /// <summary>An object by reference: the same object gives the same userdata while that lives.</summary>
    public static void PushUserdata(LuaState s, IntPtr l, object value)
    {
        // A known id does not guarantee a cached userdata: when the cache slot holds something
        // else, both pushed slots are dropped and a new userdata is made below.
        if (s.Objects.TryGetId(value, out var known))
        {
            LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, s.Runtime.ObjectCache);
            LuaApi.lua_rawgeti(l, -1, known);
            if (LuaApi.lua_type(l, -1) == LuaApi.TypeUserdata)
            {
                LuaApi.lua_remove(l, -2);
                return;
            }

            LuaApi.Pop(l, 2);
        }

        // The binding is looked up before the userdata is created or the object added, so a
        // failure here leaves neither a stray userdata nor an unused id.
        var binding = s.Classes.BindingFor(value.GetType());
        var p = (long*)LuaApi.lua_newuserdata(l, UserdataSize);
        var id = s.Objects.Add(value);
        // lua_newuserdata returns uninitialised memory, so the marker and id go in before the
        // metatable is attached and before any metamethod can see the block.
        p[0] = UserdataMagic;
        p[1] = id;
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, binding.Metatable);
        LuaApi.SetMetatable(l, -2);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, s.Runtime.ObjectCache);
        // rawseti pops the value it stores, so a copy is cached and the userdata itself remains;
        // the last pop removes the cache table and leaves the userdata on top.
        LuaApi.lua_pushvalue(l, -2);
        LuaApi.lua_rawseti(l, -2, id);
        LuaApi.Pop(l, 1);
    }

    // ---- helpers ---------------------------------------------------------------------------------------

    internal static LuaArgumentException Expected(string what, IntPtr l, int idx) =>
        new($"{what} expected, got {TypeName(l, idx)} (argument {LuaApi.AbsIndex(l, idx)})");

    internal static string TypeName(IntPtr l, int idx) => LuaApi.lua_type(l, idx) switch
    {
        LuaApi.TypeNone or LuaApi.TypeNil => "nil",
        LuaApi.TypeBoolean => "boolean",
        LuaApi.TypeNumber => "number",
        LuaApi.TypeString => "string",
        LuaApi.TypeTable => "table",
        LuaApi.TypeFunction => "function",
        LuaApi.TypeUserdata => "userdata",
        LuaApi.TypeThread => "thread",
        _ => "light userdata",
    };

    private static void CheckTable(IntPtr l, int idx, string what)
    {
        if (LuaApi.lua_type(l, idx) != LuaApi.TypeTable)
        {
            throw Expected(what + " table", l, idx);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void PushKey(IntPtr l, ReadOnlySpan<byte> key)
    {
        // The length is passed explicitly, so the key needs no terminating zero, and the span is
        // pinned just for the call because Lua makes its own copy of the string.
        fixed (byte* p = key)
        {
            LuaApi.lua_pushlstring(l, p, (UIntPtr)key.Length);
        }
    }

    private static float Field(IntPtr l, int idx, ReadOnlySpan<byte> key) => FieldOr(l, idx, key, 0f);

    private static float FieldOr(IntPtr l, int idx, ReadOnlySpan<byte> key, float fallback)
    {
        // Needed for relative indices, as when ToBounds passes -1 for the nested table: after the
        // key is pushed, -1 would be the key.
        idx = LuaApi.AbsIndex(l, idx);
        PushKey(l, key);
        // rawget replaces the key by the value and ignores metamethods, so fields supplied through
        // __index are not seen. Popping one slot then rebalances the stack.
        LuaApi.lua_rawget(l, idx);
        var v = LuaApi.lua_type(l, -1) == LuaApi.TypeNumber ? (float)LuaApi.lua_tonumber(l, -1) : fallback;
        LuaApi.Pop(l, 1);
        return v;
    }

    private static void SetField(IntPtr l, ReadOnlySpan<byte> key, float value)
    {
        // The table must be on top on entry: key and value put it at -3, and rawset pops them, so
        // calls can follow one another.
        PushKey(l, key);
        LuaApi.lua_pushnumber(l, value);
        LuaApi.lua_rawset(l, -3);
    }

    /// <summary>
    /// byte[] is an IList but travels as a Lua string, so it is excluded. Other arrays, List and
    /// Dictionary qualify; HashSet implements neither interface and does not.
    /// </summary>
    internal static bool IsCollection(Type t) =>
        t != typeof(string) && t != typeof(byte[]) && (typeof(IList).IsAssignableFrom(t) || typeof(IDictionary).IsAssignableFrom(t));
}
