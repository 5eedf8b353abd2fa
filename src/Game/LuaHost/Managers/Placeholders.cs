using Engine;

namespace LuaHost;

// The least the start-up needs of managers whose own features are built later.

/// <summary>The scripts' TCP client; until it is built only its script hooks are called.</summary>
public class NetworkManager : Manager
{
    /// <summary>Tells the scripts the network goes away (script function "Network.Unload").</summary>
    public void Unload() => Util.CallMethod("Network", "Unload");
}

/// <summary>The worker thread; it has no work yet.</summary>
public class ThreadManager : Manager
{
}

/// <summary>Named pools of scene objects; empty for now.</summary>
public class ObjectPoolManager : Manager
{
}

/// <summary>The scripts' update downloader; idle for now.</summary>
public class DownloadManager : Manager
{
}

/// <summary>The seconds-based timer component; no timers run on it yet.</summary>
public class TimerManager : Manager
{
}

/// <summary>Renderer depth: remembers the main camera.</summary>
public class RendererDepthMgr : Manager
{
    public static Camera? mainCamera;

    public static void InitCam() => mainCamera = Camera.Main;
}

/// <summary>"DispatchMessage": socket reports for the scripts; none arrive yet.</summary>
public class SocketCommand : ControllerCommand
{
}

/// <summary>
/// The scripts' asset loader (registered as "ResourceManagerAsyn"). Until bundle loading is built its
/// <see cref="Initialize"/> only reports ready, one frame later.
/// </summary>
public class ResourceManagerAsyn : Manager
{
    public void Initialize(Action initOK)
    {
        StartTask(ReportReady(initOK));
    }

    private static System.Collections.IEnumerator ReportReady(Action initOK)
    {
        yield return null;
        initOK();
    }
}
