using System.Globalization;
using Engine;
using Lua;

namespace LuaHost;

/// <summary>
/// Owns the one Lua state of the process (registered as "LuaScriptMgr"): made with its libraries and
/// exported classes when the component is created, started with the eight script bundles by <see cref="InitStart"/>.
/// </summary>
public class LuaManager : Manager, IDisposable, Quenzar.IScriptHost
{
    /// <summary>The script bundles in registration order; the seventh holds the engine class bindings.</summary>
    public static readonly string[] BundleNames =
    [
        "lua/lua", "lua/lua_misc", "lua/lua_start", "lua/lua_common", "lua/lua_system",
        "lua/lua_system_reflection", "lua/lua_bindings", "lua/lua_data",
    ];

    private LuaState? lua;
    private LuaLoader? loader;
    private LuaLooper? loop;

    public LuaState? GetLuaState() => lua;

    public LuaLoader? Loader => loader;

    public void InitStart()
    {
        AddDebugLuaPath(Util.DataPath + "lua");
        if (loader!.beZip)
        {
            InitLuaBundleAfterStart(BundleNames.Select(name => name + AppConst.ExtName).ToArray());
        }

        DoFile("Start/Main.lua");
        CallFunction("Main");
        loop = SceneObject.AddComponent<LuaLooper>();
        loop.luaState = lua;
    }

    public void AddDebugLuaPath(string path) => lua?.AddSearchPath(path);

    public void InitLuaBundleAfterStart(string[] bundleNames)
    {
        foreach (var name in bundleNames)
        {
            loader?.AddBundle(name);
        }
    }

    /// <summary>Runs a script file ("Start/Game" or "Start/Main.lua"); a script error is logged with its traceback.</summary>
    public object?[]? DoFile(string fileName) => Guarded(fileName, state => state.DoFile(fileName));

    /// <summary>Calls the global function at the dotted name; none when it is missing (logged).</summary>
    public object?[]? CallFunction(string funcName, params object?[] args) =>
        Guarded(funcName, state => state.GetFunction(funcName) is { } function ? CallAndRelease(function, args) : null);

    public void LuaGC()
    {
        if (lua is { IsClosed: false })
        {
            lua.FullGC();
        }
    }

    public void Close()
    {
        if (loop != null)
        {
            SceneObject.Destroy(loop);
        }

        loop = null;
        lua?.Dispose();
    }

    /// <summary>As <see cref="Close"/>: the Lua state goes with its looper.</summary>
    public void Dispose()
    {
        Close();
        GC.SuppressFinalize(this);
    }

    /// <summary>Points the scripts at a debugger on <paramref name="ip"/>; the address is quoted as a Lua text.</summary>
    public void OpenZbsDebugger(string ip = "localhost")
    {
        if (!Directory.Exists(LuaConst.zbsDir))
        {
            EngineLog.Warning("ZeroBraneStudio not install or LuaConst.zbsDir not right");
            return;
        }

        if (!string.IsNullOrEmpty(LuaConst.zbsDir))
        {
            AddDebugLuaPath(LuaConst.zbsDir);
        }

        lua?.DoString(string.Format(CultureInfo.InvariantCulture, "DebugServerIp = '{0}'", LuaText.EscapeForSingleQuotes(ip)), "debugger");
    }

    protected override void OnCreate()
    {
        loader = new LuaLoader();
        lua = new LuaState(new LuaSettings { JitEnabled = LuaHostSettings.Current.JitEnabled, OpenSocket = LuaConst.openLuaSocket })
        {
            Loader = loader,
        };
        if (LuaConst.openZbsDebugger)
        {
            OpenZbsDebugger();
        }

        LuaExports.Register(lua);
        ScriptErrors.Watch();
    }

    private static object?[] CallAndRelease(LuaFunction function, object?[] args)
    {
        using (function)
        {
            return function.Call(args);
        }
    }

    private object?[]? Guarded(string what, Func<LuaState, object?[]?> run)
    {
        if (lua is not { IsClosed: false } state)
        {
            return null;
        }

        try
        {
            return run(state);
        }
        catch (LuaScriptException ex)
        {
            EngineLog.Error($"[Lua] {what}: {ex.Message}\n{ex.LuaTraceback}");
        }
        catch (FileNotFoundException ex)
        {
            EngineLog.Error($"[Lua] {ex.Message}");
        }

        return null;
    }
}

/// <summary>Gives the scripts their per-frame events and coroutine steps, and applies queued releases.</summary>
public class LuaLooper : Component
{
    public LuaState? luaState;

    protected override void OnUpdate()
    {
        if (luaState is { IsClosed: false } state)
        {
            state.Drain();
            state.Scheduler.Tick(EngineTime.DeltaTime);
        }
    }

    protected override void OnLateUpdate()
    {
        if (luaState is { IsClosed: false } state)
        {
            state.Scheduler.LateTick();
        }
    }
}
