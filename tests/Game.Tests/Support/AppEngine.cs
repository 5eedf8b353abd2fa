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
    private readonly GameTestBed bed;

    /// <param name="hooks">Whether the game's static hooks are installed, as the start-up installs them.</param>
    public AppEngine(bool hooks = false) => bed = (hooks ? GameTestBed.With().Hooks() : GameTestBed.With()).Start();

    public HeadlessHost Host => bed.Host;

    /// <summary>Makes "[Application]" with a recording application component and starts it through <see cref="App"/>.</summary>
    public RecordingApplication StartApplication()
    {
        var application = new SceneObject(AppObjConst.ApplicationGoName).AddComponent<RecordingApplication>();
        App.InitApplication(application);
        return application;
    }

    public void Dispose() => bed.Dispose();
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
