using Engine;
using Newtonsoft.Json;

namespace QuenzarPlugin;

/// <summary>
/// The component on "[Launcher]": when created it sets up logging and the log viewer, reads the
/// application-info record and calls the entry callback. A failure stops the chain there.
/// </summary>
public sealed class EngineLauncher : Component
{
    public const string LogViewerTemplate = "Preset/Launcher/LogViewer";

    private static Action? EnterAppMainFunc;

    public static EngineLauncher? Instance { get; private set; }

    /// <summary>The attached log viewer, when there is one.</summary>
    public static LogViewerReporter? Reporter;

    static EngineLauncher() => Quenzar.GlobalState.Register(typeof(EngineLauncher), Quenzar.GlobalStateStage.QuitFlags, static () => (Instance, Reporter) = (null, null));

    /// <summary>Must be called before "[Launcher]" is created.</summary>
    public static void SetEnterAppMainFunc(Action enterAppMainFunc) => EnterAppMainFunc = enterAppMainFunc;

    protected override void OnCreate()
    {
        LogUtil.EnableLog(LauncherConst.IsEnabledDebugLog, static obj => JsonConvert.SerializeObject(obj));
        if (LauncherConst.IsShowEngineLogsViewerReporter)
        {
            AttachLogViewer();
        }

        LogUtil.LogFormat("[EngineLauncher]Awake Time:{0}", EngineTime.RealtimeSinceStartup);
        Instance = this;
        EngineObjectUtil.SetDontDestroyOnLoad(this);
        StartLauncherProcess();
    }

    public void Init() => StartLauncherProcess();

    public void StartLauncher() => StartLauncherProcess();

    /// <summary>Reads the application-info record, then enters the application through the entry callback.</summary>
    public void StartLauncherProcess()
    {
        AppInfoParser.InitAppInfoConst();
        LogUtil.LogFormat("[EngineLauncher]ParseAppInfo Time:{0}", EngineTime.RealtimeSinceStartup);
        (EnterAppMainFunc ?? throw new InvalidOperationException("The launcher has no entry callback."))();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void AttachLogViewer()
    {
        var template = ResourceFolder.Load<SceneObject>(LogViewerTemplate);
        if (template == null)
        {
            LogUtil.LogError("[EngineLauncher]Log viewer template not found: " + LogViewerTemplate);
            return;
        }

        var viewer = SceneObject.Clone(template, Transform);
        viewer.SetActive(LauncherConst.IsEnabledDebugLog);
        Reporter = viewer.GetComponent<LogViewerReporter>();
        if (Reporter != null)
        {
            Reporter.numOfCircleToShow = LauncherConst.ShowEngineLogsViewerReporterCount;
        }

        LogUtil.Log("[EngineLauncher]Log viewer attached");
    }
}
