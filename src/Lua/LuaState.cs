using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Engine;
using Lua.Binding;
using Lua.Marshalling;
using Lua.Native;
using Lua.Modules;

namespace Lua;

/// <summary>
/// One LuaJIT state. It is used only on the thread that made it; every call into Lua is protected, and a
/// Lua error reaches C# as a <see cref="LuaScriptException"/>.
/// </summary>
public sealed class LuaState : IDisposable
{
    private static readonly object StatesGate = new();
    private static LuaState?[] states = new LuaState?[16];

    private readonly int ownerThread = Environment.CurrentManagedThreadId;
    private readonly int id;

    public LuaState(LuaSettings? settings = null)
    {
        Settings = settings ?? new LuaSettings();
        NativeLibraries.EnsureLoaded();
        MainPointer = LuaApi.luaL_newstate();
        if (MainPointer == IntPtr.Zero)
        {
            throw new InvalidOperationException("luaL_newstate failed");
        }

        CurrentPointer = MainPointer;
        id = RegisterState(this);
        Classes = new ClassRegistry(this);
        Scheduler = new LuaScheduler(this);
        LuaApi.luaL_openlibs(MainPointer);
        Runtime = RuntimeLoader.Load(this);
        LuaApi.lua_rawgeti(MainPointer, LuaApi.RegistryIndex, Runtime.Traceback);
        Delegates = new DelegateCache(this, MainPointer);
        NativeModules.Open(this);
        if (!Settings.JitEnabled)
        {
            DoString("jit.off()", "jit");
        }
    }

    public LuaSettings Settings { get; }

    /// <summary>Tried before the search paths when a script file is looked up.</summary>
    public IScriptLoader? Loader { get; set; }

    /// <summary>Folders searched for script files, in order.</summary>
    public List<string> SearchPaths { get; } = [];

    /// <summary>The per-frame driver of script coroutines and update events.</summary>
    public LuaScheduler Scheduler { get; }

    public bool IsClosed { get; private set; }

    /// <summary>Lua memory in use, in kilobytes.</summary>
    public int MemoryKilobytes => LuaApi.lua_gc(MainPointer, LuaApi.GcCount, 0);

    internal IntPtr MainPointer { get; }

    /// <summary>The state pointer of the running call: a coroutine's while C# runs inside it.</summary>
    internal IntPtr CurrentPointer { get; set; }

    /// <summary>How many C# functions called from Lua are running (see <see cref="AtTopLevel"/>).</summary>
    internal int NativeDepth { get; set; }

    /// <summary>
    /// The traceback handler kept at the bottom of the main thread's stack: a call from C# at its top level
    /// uses it in place instead of pushing one of its own.
    /// </summary>
    internal const int ResidentHandler = 1;

    internal RuntimeRefs Runtime { get; }

    internal ObjectTable Objects { get; } = new();

    internal ClassRegistry Classes { get; }

    internal DelegateCache Delegates { get; }

    /// <summary>Handles made for the object arguments of the running calls; each call releases its own on return.</summary>
    internal List<LuaRef> Borrowed { get; } = [];

    internal ConcurrentQueue<int> ReleaseQueue { get; } = new();

    internal bool IsOwnerThread => Environment.CurrentManagedThreadId == ownerThread;

    /// <summary>Exports a class under its name (or a dotted name such as "AppConst.AppSlicingScheme").</summary>
    public void Register(Type type, string? globalName = null)
    {
        CheckThread();
        Classes.Register(type, globalName ?? type.Name);
    }

    public void Register<T>(string? globalName = null) => Register(typeof(T), globalName);

    public void AddSearchPath(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (!SearchPaths.Contains(full))
        {
            SearchPaths.Add(full);
        }
    }

    /// <summary>Runs a chunk of Lua source; returns all its results.</summary>
    public object?[] DoString(string code, string chunkName = "chunk") =>
        Run(System.Text.Encoding.UTF8.GetBytes(code), "=" + chunkName);

    /// <summary>Runs a script file by name, with or without ".lua" ("Start/Game", "Start/Main.lua").</summary>
    public object?[] DoFile(string name)
    {
        var fileName = ScriptFileName(name);
        var code = ReadScript(fileName) ?? throw new FileNotFoundException($"Lua script not found: {fileName}", fileName);
        return Run(code, "@" + fileName);
    }

    /// <summary>The function at a dotted global name, or null (logged when <paramref name="logMiss"/>).</summary>
    public LuaFunction? GetFunction(string dottedName, bool logMiss = true)
    {
        var l = PushLookup(dottedName);
        try
        {
            if (LuaApi.lua_type(l, -1) == LuaApi.TypeFunction)
            {
                return new LuaFunction(this, NewReference(l, -1));
            }

            if (logMiss)
            {
                EngineLog.Warning($"[Lua] function not found: {dottedName}");
            }

            return null;
        }
        finally
        {
            LuaApi.Pop(l, 1);
        }
    }

    /// <summary>The value at a dotted global name (numbers as doubles, tables and functions as handles).</summary>
    public object? GetGlobal(string dottedName)
    {
        var l = PushLookup(dottedName);
        try
        {
            return LuaMarshal.ToObject(this, l, -1);
        }
        finally
        {
            LuaApi.Pop(l, 1);
        }
    }

    public void SetGlobal(string dottedName, object? value)
    {
        var l = CurrentPointer;
        var top = LuaApi.lua_gettop(l);
        LuaMarshal.PushObject(this, l, value);
        AssignGlobal(dottedName, top + 1);
        LuaApi.lua_settop(l, top);
    }

    /// <summary>Calls the function at a dotted global name; null when there is none.</summary>
    public object?[]? Call(string dottedName, params object?[] args)
    {
        using var function = GetFunction(dottedName);
        return function?.Call(args);
    }

    /// <summary>A new empty table.</summary>
    public LuaTable NewTable()
    {
        CheckThread();
        var l = CurrentPointer;
        LuaApi.lua_createtable(l, 0, 0);
        var table = new LuaTable(this, NewReference(l, -1));
        LuaApi.Pop(l, 1);
        return table;
    }

    /// <summary>A full garbage collection of the state.</summary>
    public void FullGC()
    {
        CheckThread();
        Drain();
        LuaApi.FullCollect(MainPointer);
    }

    /// <summary>Applies releases queued by finalizers and other threads; the host calls it each frame.</summary>
    public int Drain()
    {
        var n = 0;
        while (ReleaseQueue.TryDequeue(out var reference))
        {
            if (!IsClosed)
            {
                LuaApi.luaL_unref(MainPointer, LuaApi.RegistryIndex, reference);
            }

            n++;
        }

        return n;
    }

    /// <summary>Releases the handles borrowed since the mark (the count when the call began).</summary>
    internal void ReleaseBorrowed(int mark)
    {
        for (var i = Borrowed.Count - 1; i >= mark; i--)
        {
            Borrowed[i].Release();
        }

        Borrowed.RemoveRange(mark, Borrowed.Count - mark);
    }

    /// <summary>
    /// Waits until every exported member called so far runs its compiled invoker (the first calls run an
    /// interpreted one while it is compiled on a background thread); false when the time ran out first.
    /// </summary>
    public static bool WaitForCompiledInvokers(TimeSpan timeout) => InvokerCompiler.WaitUntilIdle(timeout);

    /// <summary>Forgets destroyed engine objects handed to the scripts; their values read as nil.</summary>
    public int DropDestroyedObjects() => Objects.DropDestroyed();

    public void Dispose()
    {
        if (IsClosed)
        {
            return;
        }

        CheckThread();
        IsClosed = true;
        LuaApi.lua_close(MainPointer);
        lock (StatesGate)
        {
            states[id] = null;
        }
    }

    internal static LuaState? FromId(int id) => (uint)id < (uint)states.Length ? states[id] : null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void CheckThread()
    {
        ObjectDisposedException.ThrowIf(IsClosed, typeof(LuaState));

        if (!IsOwnerThread)
        {
            ThrowOtherThread();
        }
    }

    private static void ThrowOtherThread() => throw new InvalidOperationException("the Lua state is used from a thread other than its own");

    internal static int NewReference(IntPtr l, int idx)
    {
        LuaApi.lua_pushvalue(l, idx);
        return LuaApi.luaL_ref(l, LuaApi.RegistryIndex);
    }

    /// <summary>Pushes the traceback handler; returns the stack top before it.</summary>
    internal int PushHandler(IntPtr l)
    {
        var top = LuaApi.lua_gettop(l);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, Runtime.Traceback);
        return top;
    }

    /// <summary>
    /// Every Lua error that reaches C#, as it does, whoever catches it then: the host shows script errors with it.
    /// An error that crosses several calls between C# and Lua is told at each crossing, with the same message.
    /// </summary>
    public static event Action<LuaScriptException>? ErrorRaised;

    /// <summary>
    /// True when no C# function called from Lua is running, so C# calls Lua from its top level on the main
    /// thread, above the resident handler.
    /// </summary>
    internal bool AtTopLevel(IntPtr l) => NativeDepth == 0 && l == MainPointer;

    /// <summary>
    /// Where a call's values sit. A frame at or above zero is the stack top before the call's own handler
    /// (top + 1) and function (top + 2, where the results start); a negative frame (~top) is a call that uses
    /// the resident handler, its function at top + 1.
    /// </summary>
    internal static int FrameTop(int frame) => frame >= 0 ? frame : ~frame;

    internal static int FrameResults(int frame) => frame >= 0 ? frame + 2 : ~frame + 1;

    /// <summary>Calls the function below the arguments with the frame's handler. Throws on a Lua error.</summary>
    internal static void ProtectedCall(IntPtr l, int argCount, int resultCount, int frame)
    {
        if (LuaApi.lua_pcall(l, argCount, resultCount, frame >= 0 ? frame + 1 : ResidentHandler) != 0)
        {
            var error = ReadError(l);
            LuaApi.lua_settop(l, FrameTop(frame));
            throw Raised(error);
        }
    }

    private static LuaScriptException Raised(LuaScriptException error)
    {
        ErrorRaised?.Invoke(error);
        return error;
    }

    internal object?[] PopResults(IntPtr l, int frame)
    {
        var first = FrameResults(frame);
        var count = LuaApi.lua_gettop(l) - first + 1;
        var results = count == 0 ? [] : new object?[count];
        for (var i = 0; i < count; i++)
        {
            results[i] = LuaMarshal.ToObject(this, l, first + i);
        }

        LuaApi.lua_settop(l, FrameTop(frame));
        return results;
    }

    /// <summary>Returns the error marker and a message from a C# function that failed.</summary>
    internal int PushErrorMarker(IntPtr l, Exception e)
    {
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, Runtime.Marker);
        var message = e is LuaScriptException or LuaArgumentException or LuaNumberRangeException ? e.Message : $"{e.GetType().Name}: {e.Message}";
        LuaApi.PushString(l, message);
        return 2;
    }

    /// <summary>Pushes a C closure over the callable.</summary>
    internal void PushCallable(IntPtr l, int callable)
    {
        LuaApi.lua_pushlightuserdata(l, callable);
        LuaApi.lua_pushlightuserdata(l, id);
        LuaApi.lua_pushcclosure(l, NativeEntry.FunctionPointer, 2);
    }

    /// <summary>Pushes the callable inside the Lua wrapper that raises its error marker.</summary>
    internal void PushWrapped(IntPtr l, int callable, bool returnsValue)
    {
        var top = PushHandler(l);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, returnsValue ? Runtime.Wrap1 : Runtime.Wrap0);
        PushCallable(l, callable);
        ProtectedCall(l, 1, 1, top);
        LuaApi.lua_remove(l, top + 1);
    }

    /// <summary>Assigns the value at a dotted name; <paramref name="raw"/> sets it raw in its table (a class table stays unfilled).</summary>
    internal void AssignGlobal(string dottedName, int valueIndex, bool raw = false)
    {
        var l = CurrentPointer;
        var top = PushHandler(l);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, Runtime.Assign);
        LuaApi.PushString(l, dottedName);
        LuaApi.lua_pushvalue(l, valueIndex);
        LuaApi.lua_pushboolean(l, raw ? 1 : 0);
        ProtectedCall(l, 3, 0, top);
        LuaApi.lua_settop(l, top);
    }

    /// <summary>Sets a field of the table at a dotted name; the key itself may contain dots.</summary>
    internal void AssignField(string tablePath, string key, int valueIndex)
    {
        var l = CurrentPointer;
        var top = PushHandler(l);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, Runtime.SetField);
        LuaApi.PushString(l, tablePath);
        LuaApi.PushString(l, key);
        LuaApi.lua_pushvalue(l, valueIndex);
        ProtectedCall(l, 3, 0, top);
        LuaApi.lua_settop(l, top);
    }

    /// <summary>Calls a runtime helper with no arguments and no results.</summary>
    internal void CallRuntime(int helper, double? argument)
    {
        var l = CurrentPointer;
        var top = PushHandler(l);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, helper);
        if (argument is { } a)
        {
            LuaApi.lua_pushnumber(l, a);
        }

        ProtectedCall(l, argument is null ? 0 : 1, 0, top);
        LuaApi.lua_settop(l, top);
    }

    internal int CallRuntimeForNumber(int helper)
    {
        var l = CurrentPointer;
        var top = PushHandler(l);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, helper);
        ProtectedCall(l, 0, 1, top);
        var n = (int)LuaApi.lua_tonumber(l, -1);
        LuaApi.lua_settop(l, top);
        return n;
    }

    internal static string ScriptFileName(string name)
    {
        var fileName = name.Replace('\\', '/');
        return fileName.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) ? fileName : fileName + ".lua";
    }

    /// <summary>A script from the loader, else the first search path that has it (never outside that path).</summary>
    internal byte[]? ReadScript(string fileName)
    {
        if (Loader?.Load(fileName) is { } fromLoader)
        {
            return fromLoader;
        }

        foreach (var root in SearchPaths)
        {
            var full = Path.GetFullPath(Path.Combine(root, fileName));
            if (full.StartsWith(root.TrimEnd('/') + "/", StringComparison.Ordinal) && File.Exists(full))
            {
                return File.ReadAllBytes(full);
            }
        }

        return null;
    }

    // ---- raw table access for LuaTable --------------------------------------------------------------

    internal object? ReadTableField(LuaTable table, string key)
    {
        CheckThread();
        var l = CurrentPointer;
        table.Push(l);
        LuaApi.PushString(l, key);
        LuaApi.lua_rawget(l, -2);
        var value = LuaMarshal.ToObject(this, l, -1);
        LuaApi.Pop(l, 2);
        return value;
    }

    internal void WriteTableField(LuaTable table, string key, object? value)
    {
        CheckThread();
        var l = CurrentPointer;
        table.Push(l);
        LuaApi.PushString(l, key);
        LuaMarshal.PushObject(this, l, value);
        LuaApi.lua_rawset(l, -3);
        LuaApi.Pop(l, 1);
    }

    internal object? ReadTableSlot(LuaTable table, int index)
    {
        CheckThread();
        var l = CurrentPointer;
        table.Push(l);
        LuaApi.lua_rawgeti(l, -1, index);
        var value = LuaMarshal.ToObject(this, l, -1);
        LuaApi.Pop(l, 2);
        return value;
    }

    internal void WriteTableSlot(LuaTable table, int index, object? value)
    {
        CheckThread();
        var l = CurrentPointer;
        table.Push(l);
        LuaMarshal.PushObject(this, l, value);
        LuaApi.lua_rawseti(l, -2, index);
        LuaApi.Pop(l, 1);
    }

    internal int TableLength(LuaTable table)
    {
        CheckThread();
        var l = CurrentPointer;
        table.Push(l);
        var n = (int)LuaApi.lua_objlen(l, -1);
        LuaApi.Pop(l, 1);
        return n;
    }

    internal Dictionary<object, object?> ReadTablePairs(LuaTable table)
    {
        CheckThread();
        var l = CurrentPointer;
        var result = new Dictionary<object, object?>();
        table.Push(l);
        var t = LuaApi.lua_gettop(l);
        LuaApi.lua_pushnil(l);
        while (LuaApi.lua_next(l, t) != 0)
        {
            if (LuaMarshal.ToObject(this, l, -2) is { } key)
            {
                result[key] = LuaMarshal.ToObject(this, l, -1);
            }

            LuaApi.Pop(l, 1);
        }

        LuaApi.Pop(l, 1);
        return result;
    }

    private object?[] Run(byte[] code, string chunkName)
    {
        CheckThread();
        var l = CurrentPointer;
        var top = PushHandler(l);
        if (LuaApi.LoadBuffer(l, code, chunkName) != 0)
        {
            var message = LuaApi.ToStringValue(l, -1) ?? "syntax error";
            LuaApi.lua_settop(l, top);
            throw Raised(new LuaScriptException(message, string.Empty));
        }

        ProtectedCall(l, 0, LuaApi.MultipleResults, top);
        return PopResults(l, top);
    }

    private IntPtr PushLookup(string dottedName)
    {
        CheckThread();
        var l = CurrentPointer;
        var top = PushHandler(l);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, Runtime.Lookup);
        LuaApi.PushString(l, dottedName);
        ProtectedCall(l, 1, 1, top);
        LuaApi.lua_remove(l, top + 1);
        return l;
    }

    private static LuaScriptException ReadError(IntPtr l)
    {
        if (LuaApi.lua_type(l, -1) == LuaApi.TypeTable)
        {
            LuaApi.lua_rawgeti(l, -1, 1);
            var message = LuaApi.ToStringValue(l, -1) ?? "(error)";
            LuaApi.lua_rawgeti(l, -2, 2);
            var traceback = LuaApi.ToStringValue(l, -1) ?? string.Empty;
            LuaApi.Pop(l, 2);
            return new LuaScriptException(message, traceback.Trim());
        }

        return new LuaScriptException(LuaApi.ToStringValue(l, -1) ?? "(error)", string.Empty);
    }

    private static int RegisterState(LuaState state)
    {
        lock (StatesGate)
        {
            var slot = Array.IndexOf(states, null, 1);
            if (slot < 0)
            {
                slot = states.Length;
                Array.Resize(ref states, states.Length * 2);
            }

            states[slot] = state;
            return slot;
        }
    }
}
