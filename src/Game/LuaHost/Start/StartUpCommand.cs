using System.Collections;
using Engine;

namespace LuaHost;

/// <summary>
/// One frame after "StartUp": gives a "GlobalGenerator" object its development view, adds the script host's managers to "GameManager" (the Lua manager first, so
/// its state exists before the others are made), then starts the game manager and remembers the camera.
/// </summary>
public class StartUpCommand : ControllerCommand
{
    public override void Execute(IMessage message) => Main.CallNextFrame(StartUpTask);

    private static IEnumerator StartUpTask()
    {
        yield return null;
        if (SceneObject.Find("GlobalGenerator") is { } generator)
        {
            generator.AddComponent<AppView>();
        }

        var facade = AppFacade.Instance;
        facade.RegisterCommand(NotiConst.DISPATCH_MESSAGE, typeof(SocketCommand));
        facade.AddManager<LuaManager>(ManagerName.Lua);
        facade.AddManager<SoundManager>(ManagerName.Sound);
        facade.AddManager<TimerManager>(ManagerName.Timer);
        facade.AddManager<NetworkManager>(ManagerName.Network);
        facade.AddManager<ThreadManager>(ManagerName.Thread);
        facade.AddManager<ObjectPoolManager>(ManagerName.ObjectPool);
        facade.AddManager<DownloadManager>(ManagerName.Download);
        facade.AddManager<GameManager>(ManagerName.Game);
        facade.AddManager<RendererDepthMgr>(ManagerName.RendererDepth);

        // Nothing else creates the scripts' asset loader, and their "ResourceManagerAsyn.Initialize" needs it.
        facade.AddManager<ResourceManagerAsyn>(ManagerName.ResourceAsyn);
        facade.GetManager<GameManager>(ManagerName.Game)?.StartUp();
        PlatformWrapper.Initialize();
        RendererDepthMgr.InitCam();
    }
}
