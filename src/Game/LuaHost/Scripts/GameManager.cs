/*
 * Drives start-up as a chain. StartUp marks scene objects to survive scene loads and starts the
 * extraction task, whose callback applies the staged update, starts Lua and runs the entry script.
 * The scripts are then told to initialize their resources, and OnInitResCallBack ends the chain by
 * notifying them and setting the static flag.
 */
using Engine;
using Lua;

namespace LuaHost;

/// <summary>
/// Takes the script layer from its managers to running scripts: extraction, the staged update, the Lua
/// start and the entry scripts; registered as "GameManager".
/// </summary>
public class GameManager : Manager
{
    private static readonly string[] KeptObjects = ["AlwaysInMemory", "GUI", "MainCamera", "UIModelCamera"];

    public static bool initialize;

    /// <summary>
    /// The flag is static and outlives any one manager, so a registered reset clears it.
    /// </summary>
    static GameManager() => Quenzar.GlobalState.Register(typeof(GameManager), Quenzar.GlobalStateStage.QuitFlags, static () => initialize = false);

    public AppConst.AppSlicingScheme appSlicingScheme = AppConst.AppSlicingScheme.Default;

    public bool HasExtracted() => ScriptExtraction.HasExtracted;

    public void StartUp()
    {
        EngineLog.Info("StartUp .....................");
        LaterInit();
    }

    /// <summary>Calls the function now when extracted, else after creating the data folder; then releases it.</summary>
    public void ExtractResource(LuaFunction func)
    {
        // Once extracted, the function runs before this method returns; otherwise it runs inside a
        // task. Either way it is released here, so the caller must not use it afterwards.
        if (HasExtracted())
        {
            CallAndRelease(func);
            return;
        }

        StartTask(ExtractThenCall(func));
    }

    public void CopyHotFix() => StagedUpdate.Apply(Util.DataPath);

    public void StartGame()
    {
        // Applied before Lua starts, so that the entry script loads after the update.
        CopyHotFix();
        var lua = LuaManager;
        if (lua == null)
        {
            EngineLog.Error("[LuaHost] no Lua manager to start the scripts");
            return;
        }

        // The order matters: InitRes calls into a script-owned global, so Lua must be started and
        // the entry script run first.
        ScriptErrors.DuringStartUp(() =>
        {
            lua.InitStart();
            lua.DoFile("Start/Game");
            InitRes();
        });
    }

    public void InitRes() => Util.CallMethod("ResourceManagerAsyn", "Initialize");

    public void OnInitResCallBack() => OnResourceInited();

    protected override void OnCreate() => EngineLog.Info("Awake .....................");

    protected override void OnDestroyed()
    {
        NetManager?.Unload();
        LuaManager?.Dispose();
        EngineLog.Info("~GameManager was destroyed");
    }

    private static void CallAndRelease(LuaFunction func)
    {
        try
        {
            func.Call();
        }
        finally
        {
            // Released even when the call throws; the exception still reaches the caller.
            func.Release();
        }
    }

    private static System.Collections.IEnumerator ExtractThenCall(LuaFunction func)
    {
        IOHelper.CreateDirectory(Util.DataPath);
        EngineLog.Info("解包完成!!!");
        CallAndRelease(func);
        yield return WaitForFrameEnd.Instance;
    }

    private void LaterInit()
    {
        EngineLog.Info("LaterInit Start .....................");
        SceneObject.KeepAcrossSceneLoads(SceneObject);
        foreach (var name in KeptObjects)
        {
            // A name not found in the scene is skipped.
            if (SceneObject.Find(name) is { } kept)
            {
                SceneObject.KeepAcrossSceneLoads(kept);
            }
        }

        StartTask(ScriptExtraction.Run(CheckSchemeAndStart));
        AppEnvironment.SleepTimeout = Quenzar.AppConst.SleepTimeoutMode;
        EngineTime.TargetFrameRate = AppConst.GameFrameRate;
        EngineLog.Info("LaterInit End .....................");
    }

    // The package is never sliced here, so the scheme stays at its default.
    private void CheckSchemeAndStart()
    {
        appSlicingScheme = AppConst.AppSlicingScheme.Default;
        StartGame();
    }

    private static void OnResourceInited()
    {
        // The flag is set only after this call, so on a first start OnInitOK still sees it false.
        ScriptErrors.DuringStartUp(() => Util.CallMethod("Game", "OnInitOK"));
        initialize = true;
    }
}
