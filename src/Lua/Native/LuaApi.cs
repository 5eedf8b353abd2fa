/*
 * Binds the LuaJIT C functions for managed code and adds small helpers for strings, chunks,
 * metatables and stack indices. The static constructor has NativeLibraries load the library and
 * install the import resolver before the first native call. Values travel over the Lua stack of
 * the state pointer passed in, so each caller must keep its pushes and pops balanced. Text crosses
 * as UTF-8 with an explicit length, because Lua strings may contain zero bytes.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lua.Native;

/// <summary>
/// The LuaJIT 2.1 (Lua 5.1) C API. Functions marked with SuppressGCTransition never allocate on the Lua
/// heap, so they can neither run the Lua collector nor call back into managed code.
/// The 5.1 macros (pop, getglobal, upvalue indices, ...) are written out in C# below.
/// </summary>
internal static unsafe partial class LuaApi
{
    public const string Library = "luajit-5.1";

    /// <summary>
    /// Pseudo-indices lie far below any real stack position, so they can be passed wherever a stack
    /// index is taken, and AbsIndex leaves them unchanged.
    /// </summary>
    public const int RegistryIndex = -10000;
    public const int GlobalsIndex = -10002;
    /// <summary>
    /// Passed as the result count of lua_pcall to keep everything the function returns; the caller
    /// then compares lua_gettop before and after to learn how many there are.
    /// </summary>
    public const int MultipleResults = -1;

    /// <summary>The stack slots Lua keeps free for a host or a C function's frame (LUA_MINSTACK), needing no check.</summary>
    public const int MinimumStack = 20;

    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserdata = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserdata = 7;
    public const int TypeThread = 8;

    public const int StatusOk = 0;
    public const int StatusYield = 1;

    public const int GcCollect = 2;
    public const int GcCount = 3;

    /// <summary>
    /// luaL_ref returns NilReference when the popped value is nil. luaL_unref ignores negative
    /// references, so releasing either of these has no effect.
    /// </summary>
    public const int NoReference = -2;
    public const int NilReference = -1;

    /// <summary>
    /// An explicit static constructor runs before the first static method of this class is called.
    /// Constants are compiled into their users, so reading Library alone does not trigger it.
    /// </summary>
    static LuaApi() => NativeLibraries.EnsureLoaded();

    /// <summary>
    /// Upvalues count from 1 and sit just below the globals index: upvalue 1 is -10003.
    /// </summary>
    public static int UpvalueIndex(int i) => GlobalsIndex - i;

    [LibraryImport(Library)] public static partial IntPtr luaL_newstate();
    [LibraryImport(Library)] public static partial void lua_close(IntPtr l);
    [LibraryImport(Library)] public static partial void luaL_openlibs(IntPtr l);

    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_gettop(IntPtr l);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_settop(IntPtr l, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushvalue(IntPtr l, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_remove(IntPtr l, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_insert(IntPtr l, int idx);
    /// <summary>
    /// Returns 0 when the stack cannot grow; needed before pushing more than MinimumStack values.
    /// </summary>
    [LibraryImport(Library)] public static partial int lua_checkstack(IntPtr l, int extra);
    /// <summary>
    /// Both pointers must be threads of the same Lua state; the n values are popped from the first
    /// and pushed on the second.
    /// </summary>
    [LibraryImport(Library)] public static partial void lua_xmove(IntPtr from, IntPtr to, int n);

    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_type(IntPtr l, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial double lua_tonumber(IntPtr l, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_toboolean(IntPtr l, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial IntPtr lua_touserdata(IntPtr l, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial IntPtr lua_tothread(IntPtr l, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial UIntPtr lua_objlen(IntPtr l, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawequal(IntPtr l, int a, int b);
    /// <summary>
    /// Not marked SuppressGCTransition, because a number at the index is converted to a string in
    /// place, which allocates. The pointer is valid only while Lua keeps that string alive, so the
    /// helpers below copy it at once.
    /// </summary>
    [LibraryImport(Library)] public static partial byte* lua_tolstring(IntPtr l, int idx, out UIntPtr len);

    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnil(IntPtr l);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnumber(IntPtr l, double n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushboolean(IntPtr l, int b);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushlightuserdata(IntPtr l, IntPtr p);
    [LibraryImport(Library)] public static partial void lua_pushlstring(IntPtr l, byte* s, UIntPtr len);
    [LibraryImport(Library)] public static partial void lua_pushcclosure(IntPtr l, IntPtr fn, int n);
    [LibraryImport(Library)] public static partial void lua_createtable(IntPtr l, int narr, int nrec);
    [LibraryImport(Library)] public static partial IntPtr lua_newuserdata(IntPtr l, UIntPtr size);

    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_rawget(IntPtr l, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_rawgeti(IntPtr l, int idx, int n);
    [LibraryImport(Library)] public static partial void lua_rawset(IntPtr l, int idx);
    [LibraryImport(Library)] public static partial void lua_rawseti(IntPtr l, int idx, int n);
    /// <summary>
    /// Pushes nothing when it returns 0, so pop only after a nonzero result.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_getmetatable(IntPtr l, int idx);
    [LibraryImport(Library)] public static partial int lua_setmetatable(IntPtr l, int idx);
    /// <summary>
    /// Pops a key and pushes the next key and value; at the end it returns 0 and pushes nothing.
    /// Calling lua_tolstring on a numeric key during the walk changes that key and confuses the
    /// next step.
    /// </summary>
    [LibraryImport(Library)] public static partial int lua_next(IntPtr l, int idx);

    /// <summary>
    /// Pops the function and its arguments. Zero means success with nresults values pushed;
    /// otherwise one error value is left. An errfunc of 0 means no message handler.
    /// </summary>
    [LibraryImport(Library)] public static partial int lua_pcall(IntPtr l, int nargs, int nresults, int errfunc);
    [LibraryImport(Library)] public static partial int lua_resume(IntPtr l, int narg);
    [LibraryImport(Library)] public static partial int lua_gc(IntPtr l, int what, int data);
    [LibraryImport(Library)] public static partial int luaL_loadbuffer(IntPtr l, byte* buff, UIntPtr size, byte* name);
    [LibraryImport(Library)] public static partial int luaL_ref(IntPtr l, int t);
    [LibraryImport(Library)] public static partial void luaL_unref(IntPtr l, int t, int r);

    /// <summary>
    /// A negative index to lua_settop names the new top: popping 1 passes -2, which keeps
    /// everything up to the second value from the top.
    /// </summary>
    public static void Pop(IntPtr l, int n) => lua_settop(l, -n - 1);

    /// <summary>Pops a table and sets it as the metatable of the value at <paramref name="idx"/>; a refusal is a fault of the caller.</summary>
    public static void SetMetatable(IntPtr l, int idx)
    {
        if (lua_setmetatable(l, idx) == 0)
        {
            throw new InvalidOperationException($"lua_setmetatable refused the value at stack index {idx}");
        }
    }

    /// <summary>A full collection cycle; the runtime answers a negative number only to an option it does not know.</summary>
    public static void FullCollect(IntPtr l)
    {
        if (lua_gc(l, GcCollect, 0) < 0)
        {
            throw new InvalidOperationException("lua_gc did not accept the full-collection option");
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushString(IntPtr l, string s)
    {
        // A UTF-16 unit needs at most three UTF-8 bytes (a surrogate pair takes four for two
        // units), so the buffer cannot be too small. Up to 170 units (510 bytes) stay on the
        // stack; 171 give 513 and go to the heap.
        var max = s.Length * 3;
        if (max <= 512)
        {
            var buffer = stackalloc byte[max];
            var n = System.Text.Encoding.UTF8.GetBytes(s, new Span<byte>(buffer, max));
            lua_pushlstring(l, buffer, (UIntPtr)n);
            return;
        }

        var bytes = System.Text.Encoding.UTF8.GetBytes(s);
        PushBytes(l, bytes);
    }

    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        // Lua copies the bytes into its own string, so the pin only has to last for the call.
        fixed (byte* p = bytes)
        {
            lua_pushlstring(l, p, (UIntPtr)bytes.Length);
        }
    }

    /// <summary>The string at the index, or null when it is neither a string nor a number.</summary>
    public static string? ToStringValue(IntPtr l, int idx)
    {
        var type = lua_type(l, idx);
        if (type != TypeString && type != TypeNumber)
        {
            return null;
        }

        // For a number, this turns the stack slot itself into a string, so a later lua_type at the
        // same index reports TypeString.
        var p = lua_tolstring(l, idx, out var len);
        return System.Text.Encoding.UTF8.GetString(p, (int)len);
    }

    public static byte[]? ToBytes(IntPtr l, int idx)
    {
        // Stricter than ToStringValue: numbers give null, so the slot is never converted. The
        // bytes are copied without decoding, which keeps binary data intact.
        if (lua_type(l, idx) != TypeString)
        {
            return null;
        }

        var p = lua_tolstring(l, idx, out var len);
        return new ReadOnlySpan<byte>(p, (int)len).ToArray();
    }

    /// <summary>Loads a chunk without running it; the chunk or the error message is left on the stack.</summary>
    public static int LoadBuffer(IntPtr l, ReadOnlySpan<byte> code, string chunkName)
    {
        // The C side reads the name up to a zero byte, so one is appended; the code has an
        // explicit length and needs none.
        var name = System.Text.Encoding.UTF8.GetBytes(chunkName + "\0");
        fixed (byte* c = code)
        fixed (byte* n = name)
        {
            return luaL_loadbuffer(l, c, (UIntPtr)code.Length, n);
        }
    }

    /// <summary>
    /// Turns a top-relative index into one that stays right after more pushes: with five values on
    /// the stack, -1 becomes 5. Positive and pseudo-indices pass through.
    /// </summary>
    public static int AbsIndex(IntPtr l, int idx) => idx > 0 || idx <= RegistryIndex ? idx : lua_gettop(l) + idx + 1;
}
