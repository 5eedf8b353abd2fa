using Engine;
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Application;

/// <summary>
/// A fresh headless engine with the framework's process-wide state back at its start: dispatchers, manager
/// list, modules, scenes, quit flags and the application object's roots.
/// </summary>
internal sealed class AppEngine : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Start();

    public AppEngine() => ResetApplicationRoots();

    public HeadlessHost Host => bed.Host;

    /// <summary>Makes "[Application]" with a recording application component and starts it through <see cref="App"/>.</summary>
    public RecordingApplication StartApplication()
    {
        var application = new SceneObject(AppObjConst.ApplicationGoName).AddComponent<RecordingApplication>();
        App.InitApplication(application);
        return application;
    }

    public void Dispose()
    {
        bed.Dispose();
        ResetApplicationRoots();
    }

    /// <summary>The application object's roots, which the shared reset of the global state leaves alone.</summary>
    private static void ResetApplicationRoots()
    {
        TweenEngineHook.KillAll = null;
        TweenEngineHook.RootName = null;
        App.UserInfo = null;
    }
}

/// <summary>An application layer that counts its starts.</summary>
internal sealed class RecordingApplication : FApplication
{
    public int EnableCount { get; private set; }

    public override void Enable()
    {
        base.Enable();
        EnableCount++;
    }
}
