/*
 * Starts the embedded Lua runtime script in a state and collects registry references to the
 * helpers it returns. The managed callbacks are registered once in static fields, and Load pushes
 * them as arguments to the script. Each callback gets its state and stack pointer, reads arguments
 * from index 1 and returns how many results it pushed. The script's result table must stay on top
 * of the stack while Field and PendingClassMetatable read from it, so every helper leaves the
 * stack height as it found it.
 */
using Engine;
using Lua.Binding;
using Lua.Marshalling;
using Lua.Native;

namespace Lua;

/// <summary>Runs the binding's Lua-side runtime in a new state and keeps references to its helpers.</summary>
internal static unsafe class RuntimeLoader
{
    /// <summary>
    /// Read on first use and then shared by every state, so the resource is opened once.
    /// </summary>
    private static readonly Lazy<byte[]> Source = new(() =>
    {
        using var stream = typeof(RuntimeLoader).Assembly.GetManifestResourceStream("Lua.runtime.lua")
            ?? throw new InvalidOperationException("the Lua runtime resource is missing");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    });

    private static readonly int Report = NativeEntry.Register(new RawCallable((s, l) =>
    {
        EngineLog.Error("[Lua] " + (LuaApi.ToStringValue(l, 1) ?? "(error)"));
        return 0;
    }));

    /// <summary>
    /// True only for a value that resolves to an object entry whose target is null; anything
    /// TryGetObject does not accept gives false.
    /// </summary>
    private static readonly int IsNull = NativeEntry.Register(new RawCallable((s, l) =>
    {
        LuaApi.lua_pushboolean(l, LuaMarshal.TryGetObject(s, l, 1, out var value) && value is null ? 1 : 0);
        return 1;
    }));

    /// <summary>
    /// Anything that is not an unfinished IAsyncWait counts as done, so a script that waits on some
    /// other value is not held up forever.
    /// </summary>
    private static readonly int IsDone = NativeEntry.Register(new RawCallable((s, l) =>
    {
        var done = !LuaMarshal.TryGetObject(s, l, 1, out var value) || value is not IAsyncWait wait || wait.IsDone;
        LuaApi.lua_pushboolean(l, done ? 1 : 0);
        return 1;
    }));

    private static readonly int LoadScript = NativeEntry.Register(new RawCallable((s, l) =>
    {
        var name = LuaApi.ToStringValue(l, 1) ?? string.Empty;
        // Dots in a module name become folders: "ui.main" is looked up as "ui/main".
        var fileName = LuaState.ScriptFileName(name.Replace('.', '/'));
        var code = s.ReadScript(fileName);
        // A missing script is answered with nil and a message, which Lua code can test; a script
        // that does not compile throws instead.
        if (code is null)
        {
            LuaApi.lua_pushnil(l);
            LuaApi.PushString(l, $"no script '{fileName}' through the loader or the search paths");
            return 2;
        }

        // The leading "@" tells Lua the chunk name is a file name, so error messages show it as a
        // path. The chunk is returned without being run.
        if (LuaApi.LoadBuffer(l, code, "@" + fileName) != 0)
        {
            throw new LuaScriptException(LuaApi.ToStringValue(l, -1) ?? "syntax error", string.Empty);
        }

        return 1;
    }));

    private static readonly int Collect = NativeEntry.Register(new RawCallable((s, l) =>
    {
        var p = (long*)LuaApi.lua_touserdata(l, 1);
        // The order matters: the pointer and the size are checked before the first word is read,
        // so a smaller userdata is never read past its end. The second word holds the object id,
        // which Free gives back for reuse.
        if (p != null && (int)LuaApi.lua_objlen(l, 1) == LuaMarshal.UserdataSize && p[0] == LuaMarshal.UserdataMagic)
        {
            s.Objects.Free((int)p[1]);
        }

        return 0;
    }));

    private static readonly int FillClass = NativeEntry.Register(new RawCallable((s, l) =>
    {
        s.Classes.Fill(l, 1);
        return 0;
    }));

    public static RuntimeRefs Load(LuaState state)
    {
        var l = state.MainPointer;
        // An empty table that serves as the marker: it is kept by reference and also stays on the
        // stack to become the script's first argument.
        LuaApi.lua_createtable(l, 0, 0);
        var marker = LuaState.NewReference(l, -1);
        if (LuaApi.LoadBuffer(l, Source.Value, "=quenzar.runtime") != 0)
        {
            throw new InvalidOperationException("the Lua runtime does not compile: " + LuaApi.ToStringValue(l, -1));
        }

        // Moves the chunk below the marker, since lua_pcall expects the function first and its
        // arguments above it. With the four callables that makes five arguments, in the order the
        // script receives them.
        LuaApi.lua_insert(l, -2);
        state.PushCallable(l, Report);
        state.PushCallable(l, IsNull);
        state.PushCallable(l, IsDone);
        state.PushCallable(l, LoadScript);
        if (LuaApi.lua_pcall(l, 5, 1, 0) != 0)
        {
            throw new InvalidOperationException("the Lua runtime failed: " + LuaApi.ToStringValue(l, -1));
        }

        // The result table is on top here, and each call below pushes and pops its own values, so
        // the table is still there for the next one.
        var refs = new RuntimeRefs(
            marker,
            Field(state, l, "traceback"),
            Field(state, l, "wrap0"),
            Field(state, l, "wrap1"),
            Field(state, l, "instance_mt"),
            Field(state, l, "static_mt"),
            Field(state, l, "lookup"),
            Field(state, l, "assign"),
            Field(state, l, "set_field"),
            Field(state, l, "tick"),
            Field(state, l, "late_tick"),
            Field(state, l, "waiting_count"),
            WeakTable(l, "v"),
            Collect,
            PendingClassMetatable(state, l));
        // Clears the whole main stack, not just the result table, so Load must run while nothing
        // else on it is needed.
        LuaApi.lua_settop(l, 0);
        return refs;
    }

    /// <summary>
    /// lua_rawget replaces the name with the value and luaL_ref pops it, leaving the table on top
    /// again. A name the table lacks gives NilReference, not an exception.
    /// </summary>
    private static int Field(LuaState state, IntPtr l, string name)
    {
        LuaApi.PushString(l, name);
        LuaApi.lua_rawget(l, -2);
        var reference = LuaApi.luaL_ref(l, LuaApi.RegistryIndex);
        return reference;
    }

    /// <summary>A new table with weak keys or values ("k", "v"), kept in the registry (the object cache: weak values).</summary>
    internal static int WeakTable(IntPtr l, string mode)
    {
        LuaApi.lua_createtable(l, 0, 0);
        LuaApi.lua_createtable(l, 0, 1);
        LuaApi.PushString(l, "__mode");
        LuaApi.PushString(l, mode);
        // Sets __mode on the second table, now third from the top below key and value;
        // SetMetatable then pops that table and attaches it to the first. With "v", an entry does
        // not keep its value alive, so cached values can still be collected.
        LuaApi.lua_rawset(l, -3);
        LuaApi.SetMetatable(l, -2);
        return LuaApi.luaL_ref(l, LuaApi.RegistryIndex);
    }

    /// <summary>
    /// Unlike the plain fields, "pending_class_mt" is a function: it is called with the FillClass
    /// callable, and the single value it returns is what gets referenced.
    /// </summary>
    private static int PendingClassMetatable(LuaState state, IntPtr l)
    {
        LuaApi.PushString(l, "pending_class_mt");
        LuaApi.lua_rawget(l, -2);
        state.PushCallable(l, FillClass);
        if (LuaApi.lua_pcall(l, 1, 1, 0) != 0)
        {
            throw new InvalidOperationException("the Lua runtime failed: " + LuaApi.ToStringValue(l, -1));
        }

        return LuaApi.luaL_ref(l, LuaApi.RegistryIndex);
    }
}
