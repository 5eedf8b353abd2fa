using System.Net.Http.Json;
using Engine;
using Game.Tests.Support;
using GameServer;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Net;

/// <summary>
/// The net piece of a <see cref="GameTestBed"/> (<c>GameTestBed.With().Net()</c>): a registered, initialised connection
/// manager for the bed's local game server. Everything runs on the test's thread, which is the engine's main thread.
/// </summary>
internal sealed class NetPiece : IDisposable
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public NetPiece(GameTestBed bed)
    {
        Bed = bed;
        var settings = Server.Parts.Settings;
        EncryptConst.Apply(settings.AesKey, settings.AesIv);
        JsonEncryptUtil.PackageNameProvider = () => settings.PackageName;
        NetConst.NetworkAvailableQuery = static () => true;
        NetConst.TrustedCertificateFile = Server.CertificatePath;
        Mgr = WSNetMgr.Instance;
        Mgr.AutoRegisterProtoType();
        AppRegister.Register(Mgr.Registry);
        Mgr.Init();
        AppDispatcher.Instance.AddListener(AppMsg.WebSocketServer_ConnectStart, _ => AppEvents.Add(AppMsg.WebSocketServer_ConnectStart));
        AppDispatcher.Instance.AddListener(AppMsg.WebSocketServer_ConnectSucceed, _ => AppEvents.Add(AppMsg.WebSocketServer_ConnectSucceed));
        AppDispatcher.Instance.AddListener(AppMsg.WebSocketServer_Disconnect, _ => AppEvents.Add(AppMsg.WebSocketServer_Disconnect));
        AppDispatcher.Instance.AddListener(AppMsg.WebSocketServer_Exception, _ => AppEvents.Add(AppMsg.WebSocketServer_Exception));
        AppDispatcher.Instance.AddListener(AppMsg.WebSocket_PreferencesParseError, _ => AppEvents.Add(AppMsg.WebSocket_PreferencesParseError));
    }

    public GameTestBed Bed { get; }

    public GameServerHost Server => Bed.Server;

    public HeadlessHost Engine => Bed.Host;

    public WSNetMgr Mgr { get; }

    public WSNetDispatcher Dispatcher => WSNetDispatcher.Instance!;

    /// <summary>The connection <see cref="AppMsg"/> ids raised, in order.</summary>
    public List<uint> AppEvents { get; } = new();

    public string SocketUrl(bool textMode, string path = "/8056/") =>
        (textMode ? Server.HttpsUrl.Replace("https:", "wss:", StringComparison.Ordinal) : Server.HttpUrl.Replace("http:", "ws:", StringComparison.Ordinal)) + path;

    /// <summary>Connects in the mode and steps frames until the socket is open.</summary>
    public void ConnectAndWait(bool textMode)
    {
        Mgr.Connect(SocketUrl(textMode));
        StepUntil(() => Mgr.IsConnected, "the socket to open");
    }

    /// <summary>Steps settled frames (<see cref="StepSettled"/>) until the condition holds; fails after a bounded wall-clock time.</summary>
    public void StepUntil(Func<bool> condition, string what, float frameSeconds = 1f / 60f) =>
        SettledFrames.StepUntil(Engine, condition, what, InFlight, frameSeconds);

    /// <summary>Waits, without running frames, until the current socket has read this many messages in all.</summary>
    public void WaitForReceived(int messages) => WaitFor(() => Mgr.Socket!.ReceivedMessages >= messages, messages + " received messages");

    /// <summary>Waits, without running frames, until the condition holds; fails after a bounded wall-clock time.</summary>
    public static void WaitFor(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, SettledFrames.WaitCap), "Timed out waiting for " + what);

    /// <summary>Steps one frame once nothing in flight can still land before it (<see cref="InFlight"/>).</summary>
    public void StepSettled(float frameSeconds) => SettledFrames.Step(Engine, InFlight, frameSeconds);

    /// <summary>Posts a control request to the server and checks that it was taken.</summary>
    public void Control(string action, object body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Server.HttpUrl + "/control/" + action)) { Content = JsonContent.Create(body) };
        using var response = http.Send(request);
        Assert.True(response.IsSuccessStatusCode, $"control {action}: {(int)response.StatusCode}");
    }

    /// <summary>Waits for a frame the client sent, as the server recorded it.</summary>
    public FrameRecord WaitForClientMessage(string type) =>
        Task.Run(() => Server.Recorder.WaitForMessageAsync(type, SettledFrames.WaitCap)).GetAwaiter().GetResult()
        ?? throw new TimeoutException("The server never received " + type);

    /// <summary>
    /// What the next frame could still receive from another thread, or null once nothing can: an HTTP request or
    /// download still running; the socket's connect attempt or the server's side of a websocket upgrade still
    /// running (unless the server holds every handshake, so that none can land); the server not yet through
    /// the frames the socket queued (while it is open), or the socket not yet through the frames the server sent
    /// or its close, unless its receive budget is full (nothing more comes in before a frame) or its network side
    /// has ended. With no upgrade on its way, the server's newest connection is the current open socket's.
    /// </summary>
    private string? InFlight()
    {
        if (SettledFrames.HttpAnswers() is { } answers)
        {
            return answers;
        }

        if (Server.Parts.Handshake.Mode != HandshakeControl.Hang)
        {
            if (Mgr.Socket is { Status: GameWebSocketStatus.Connecting, HasConnectEnded: false } connecting)
            {
                return "the connect attempt to " + connecting.Url + " to open or fail";
            }

            if (Server.Parts.Hub.Upgrades > 0)
            {
                return $"the server to take in or turn away {Server.Parts.Hub.Upgrades} websocket upgrades";
            }
        }

        if (Mgr.Socket is not { Status: GameWebSocketStatus.Open } socket || socket.HasEnded || socket.Budget.IsFull
            || Server.Parts.Hub.Newest is not { } connection)
        {
            return null;
        }

        if (connection.IsOpen && connection.FramesHandled < socket.QueuedMessages)
        {
            return $"the server to handle the socket's frames ({connection.FramesHandled} of {socket.QueuedMessages})";
        }

        if (socket.ReceivedMessages < connection.FramesSent)
        {
            return $"the socket to read the server's frames ({socket.ReceivedMessages} of {connection.FramesSent})";
        }

        return connection.IsOpen ? null : "the socket to see the server's side close";
    }

    public void Dispose()
    {
        Mgr.Dispose();
        http.Dispose();
    }
}
