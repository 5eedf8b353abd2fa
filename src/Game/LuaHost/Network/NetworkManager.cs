using Engine;
using Lua;

namespace LuaHost;

/// <summary>
/// The scripts' TCP client ("NetworkManager"). Socket events are posted from any thread to the engine's
/// main-thread queue and handed there to the script function "Network.OnSocket", in order; none is dropped.
/// </summary>
public class NetworkManager : Manager
{
    public const string MSG_LUA_MODULE = "Network";
    public const string MSG_LUA_METHOD = "OnSocket";

    private SocketClient? socket;

    /// <summary>Free for the scripts.</summary>
    public int mNetType;

    /// <summary>Delivers the events to this instead of the scripts (tests).</summary>
    internal static Action<int, ByteBuffer>? Receiver { get; set; }

    public bool IsConnected => Socket.IsConnected;

    private SocketClient Socket => socket ??= new SocketClient(AddEvent, LuaHostSettings.Current.MaxSocketFrameBytes);

    public static void AddEvent(int id, ByteBuffer buffer) => MainThreadQueue.Post(() => Deliver(id, buffer));

    public void OnInit() => CallMethod("Start");

    /// <summary>Tells the scripts the network goes away (script function "Network.Unload").</summary>
    public void Unload() => CallMethod("Unload");

    public object?[]? CallMethod(string func, params object?[] args) => Util.CallMethod(MSG_LUA_MODULE, func, args);

    /// <summary>Connects to <see cref="AppConst.SocketAddress"/>; the function hears of a failure to start connecting.</summary>
    public void SendConnect(LuaFunction? onFailure)
    {
        try
        {
            Socket.SendConnect(AppConst.SocketAddress, AppConst.SocketPort, onFailure == null ? null : message => onFailure.Call(message));
        }
        finally
        {
            onFailure?.Release();
        }
    }

    /// <summary>Connects to a given address (tests and tools; the scripts use <see cref="SendConnect(LuaFunction?)"/>).</summary>
    public void Connect(string host, int port, Action<string>? onFailure = null) => Socket.SendConnect(host, port, onFailure);

    public void SendMessage(ByteBuffer buffer) => Socket.SendMessage(buffer.ToBytes());

    public void Disconnect() => Socket.Close();

    public void ClearMem() => Socket.ClearMem();

    protected override void OnCreate() => _ = Socket;

    // Runs on the main thread.
    private static void Deliver(int id, ByteBuffer buffer)
    {
        if (Receiver is { } receiver)
        {
            receiver(id, buffer);
        }
        else
        {
            Util.CallMethod(MSG_LUA_MODULE, MSG_LUA_METHOD, id, buffer);
        }
    }

    protected override void OnDestroyed()
    {
        socket?.Close();
        EngineLog.Info("~NetworkManager was destroy");
    }
}
