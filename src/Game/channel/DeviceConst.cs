using Engine;

namespace Quenzar;

/// <summary>
/// Device facts. On Linux the model comes from the machine, the graphics device from the render backend
/// (the player tells it; headless there is none), and the network counts as reachable when a route is up,
/// which is never the carrier's.
/// </summary>
public static class DeviceConst
{
    public const string NoGraphicsDeviceName = "No graphics device";

    private const string AndroidSimulatorMark = "MuMu";

    /// <summary>The engine's own main thread, bound when it starts, rather than whichever thread came here first.</summary>
    public static bool IsRunInMainThread => EngineLog.IsMainThread;

    public static string DeviceIdentifier => DeviceIdentity.Get();

    public static string DeviceModel => MachineModel.Name;

    /// <summary>Desktop core GL always draws instanced meshes; no device draws nothing.</summary>
    public static bool IsSupportsInstancing => GraphicsDeviceType == GraphicsDeviceType.OpenGLCore;

    public static string GraphicsDeviceName { get; private set; } = NoGraphicsDeviceName;

    public static GraphicsDeviceType GraphicsDeviceType { get; private set; } = GraphicsDeviceType.Null;

    public static bool IsCanNetAvailable => AppEnvironment.IsNetworkReachable;

    public static bool IsCarrierDataNetwork => false;

    public static bool IsLocalAreaNetwork => IsCanNetAvailable;

    public static bool IsSupportOpenGLES3 => GraphicsDeviceType == GraphicsDeviceType.OpenGLES3;

    public static bool IsSupportOpenGLES2 => GraphicsDeviceType == GraphicsDeviceType.OpenGLES2;

    public static bool IsAndroidSimulator => GraphicsDeviceName.Contains(AndroidSimulatorMark, StringComparison.Ordinal);

    /// <summary>Called by the player once its backend knows the renderer (the GL renderer text and the API).</summary>
    public static void SetGraphicsDevice(string name, GraphicsDeviceType type)
    {
        GraphicsDeviceName = string.IsNullOrWhiteSpace(name) ? NoGraphicsDeviceName : name;
        GraphicsDeviceType = type;
    }
}
