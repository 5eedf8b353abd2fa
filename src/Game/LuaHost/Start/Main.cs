using System.Collections;
using Engine;
using Quenzar;
using QuenzarPlugin;

namespace LuaHost;

/// <summary>
/// Starts the script chain. Placed in the first scene (no code creates it): its start switches the crash
/// reporter on with the script host's id and the device as user (as a phone build would), creates the host log
/// and runs the facade's start-up; each frame it runs the script timers, then the host log's writer.
/// </summary>
public class Main : Component
{
    static Main() => Quenzar.GlobalState.Register(typeof(Main), Quenzar.GlobalStateStage.Statics, ResetInstance);

    public static Main? inst;

    public bool inited;

    /// <summary>Calls the producer and runs its task on the running <see cref="Main"/>; nothing without one.</summary>
    public static void CallNextFrame(Func<IEnumerator> producer)
    {
        if (inst == null)
        {
            return;
        }

        inst.StartTask(producer());
    }

    protected override void OnStart()
    {
        inst = this;
        CrashReporterSDK.SetInfo(null, null, DeviceConst.DeviceIdentifier);
        CrashReporterSDK.Init(LuaHostSettings.Current.CrashReporterAppId, null);
        LogMgr.CreateInst();
        AppFacade.Instance.StartUp();
        LogMgr.Log(LogType.Log, "Current Thread: " + Environment.CurrentManagedThreadId);
    }

    protected override void OnUpdate()
    {
        QuibTimeMgr.Tick();
        LogMgr.Update();
    }

    protected override void OnQuitting() => LogMgr.OnApplicationQuit();

    private static void ResetInstance() => inst = null;
}
