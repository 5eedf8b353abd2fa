using Engine;
using Quenzar;

namespace ProjectApp;

/// <summary>
/// The application object on "[Application]": records a first install, applies the engine settings and the
/// frame-rate mode, registers the managers and the registries, starts the managers and enters scene 0. Focus,
/// pause, keys, quit and restart are the framework's; a restart runs <see cref="Enable"/> again.
/// </summary>
public sealed class ProjectApplication : FApplication
{
    public const string NewInstallKey = "isNewInstall";
    public const string HFRModeKey = "Application_isHFRMode";

    private static ProjectApplication? instance;

    /// <summary>True when this run is the first since installation; fixed by <see cref="Init"/>.</summary>
    public bool isNewInstall;

    private bool isHFRMode;

    /// <summary>The application object, made on "[Application]" at first use; null while the application quits.</summary>
    public static ProjectApplication? Instance
    {
        get
        {
            if (IsAppQuit)
            {
                return null;
            }

            if (instance is null)
            {
                var root = new SceneObject(AppObjConst.ApplicationGoName);
                AppObjConst.ApplicationGo = root;
                root.AddComponent<ProjectApplication>();
            }

            return instance;
        }
    }

    /// <summary>The stored frame-rate mode; setting it stores and applies it.</summary>
    public bool IsHFRMode
    {
        get => isHFRMode;
        set
        {
            isHFRMode = value;
            PrefsUtil.WriteBool(HFRModeKey, value);
            SetHighFrameRateMode(value);
        }
    }

    public override void Init()
    {
        base.Init();

        // Only the key's presence tells that the application ran before; its value is never read.
        isNewInstall = !PrefsUtil.HasKey(NewInstallKey);
        if (isNewInstall)
        {
            PrefsUtil.WriteInt(NewInstallKey, 1);
        }
    }

    public override void Enable()
    {
        base.Enable();
        Channel.Init();
        InitDefinitions();
        EngineSettings.Apply();
        InitSettingMode();
        InitPlugins();
        AppBaseRegister.Register();
        AppRegister.Register(WSNetMgr.Instance.Registry);
        GlobalMgr.Instance.StartUp();
        AppConst.AfterInit();
        NetConst.AfterInit();
        StartUpGameMain();
    }

    /// <summary>Reads the frame-rate mode from the preferences (high by default) and applies it.</summary>
    public void InitSettingMode()
    {
        isHFRMode = PrefsUtil.ReadBool(HFRModeKey, true);
        SetHighFrameRateMode(isHFRMode);
    }

    public void SetHighFrameRateMode(bool isHFRMode)
    {
        EngineTime.TargetFrameRate = isHFRMode ? AppConst.HighFrameRate : AppConst.FrameRate;
        AppConst.UpdateFrameRate();
    }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private static void InitDefinitions()
    {
        AppConst.Init();
        ABPakConst.Init();
        ColorConst.Init();
    }

    private static void InitPlugins()
    {
        TweenEngineHook.Init?.Invoke();
        DelayedInvokeHook.Init?.Invoke();
    }

    private void StartUpGameMain()
    {
        LogUtil.Log("[Application]StartUpGameMain");
        if (IsRestart)
        {
            GameMgr.Instance.EnterMain();
        }
        else
        {
            GameMgr.Instance.InitialMain();
        }
    }
}
