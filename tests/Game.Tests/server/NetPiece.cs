using System.Diagnostics;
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
    private static readonly TimeSpan WaitCap = TimeSpan.FromSeconds(20);

    // Stepped time runs ahead of the wall clock at most this many times, so an answer the game waits for on its
    // own clock (a heartbeat's, within one beat) has a tenth of that wait to cross loopback on a busy machine.
    private const float MaxSteppedToWallTime = 10f;
    private static readonly TimeSpan ShortestPause = TimeSpan.FromMilliseconds(2);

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

    /// <summary>Steps frames until the condition holds; fails after a bounded wall-clock time.</summary>
    public void StepUntil(Func<bool> condition, string what, float frameSeconds = 1f / 60f)
    {
        var clock = Stopwatch.StartNew();
        var pause = PauseFor(frameSeconds);
        while (!condition())
        {
            Assert.True(clock.Elapsed < WaitCap, "Timed out waiting for " + what);
            Engine.Step(1, frameSeconds);
            Thread.Sleep(pause);
        }
    }

    /// <summary>Waits, without running frames, until the current socket has read this many messages in all.</summary>
    public void WaitForReceived(int messages) => WaitFor(() => Mgr.Socket!.ReceivedMessages >= messages, messages + " received messages");

    /// <summary>Waits, without running frames, until the condition holds; fails after a bounded wall-clock time.</summary>
    public static void WaitFor(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, WaitCap), "Timed out waiting for " + what);

    /// <summary>
    /// Steps one frame once the network has settled: the current socket's receive budget is full, so nothing
    /// more comes in before a frame, or the server has handled (and answered) every frame the socket queued and
    /// the socket has read every frame the server sent it, or the socket's network side has ended. What a frame
    /// finds then follows from the steps taken, not from the pace of the threads. Stepped time keeps the pace of
    /// <see cref="StepUntil"/>, for what crosses the network outside the socket (a connect, a download).
    /// </summary>
    public void StepSettled(float frameSeconds)
    {
        WaitFor(IsSettled, "the network to settle (the server handling what was sent, the socket reading what came)");
        Engine.Step(1, frameSeconds);
        Thread.Sleep(PauseFor(frameSeconds));
    }

    /// <summary>Steps settled frames until the condition holds; fails after a bounded wall-clock time.</summary>
    public void StepSettledUntil(Func<bool> condition, string what, float frameSeconds = 1f / 60f)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < WaitCap, "Timed out waiting for " + what);
            StepSettled(frameSeconds);
        }
    }

    /// <summary>Posts a control request to the server and checks that it was taken.</summary>
    public void Control(string action, object body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Server.HttpUrl + "/control/" + action)) { Content = JsonContent.Create(body) };
        using var response = http.Send(request);
        Assert.True(response.IsSuccessStatusCode, $"control {action}: {(int)response.StatusCode}");
    }

    /// <summary>Waits for a frame the client sent, as the server recorded it.</summary>
    public FrameRecord WaitForClientMessage(string type) =>
        Task.Run(() => Server.Recorder.WaitForMessageAsync(type, WaitCap)).GetAwaiter().GetResult()
        ?? throw new TimeoutException("The server never received " + type);

    private static TimeSpan PauseFor(float frameSeconds)
    {
        var pause = TimeSpan.FromSeconds(frameSeconds / MaxSteppedToWallTime);
        return pause > ShortestPause ? pause : ShortestPause;
    }

    // The newest open connection on the server is the current socket's once both sides have it open.
    private bool IsSettled()
    {
        if (Mgr.Socket is not { Status: GameWebSocketStatus.Open } socket || Server.Parts.Hub.Select(null) is not [.., var connection])
        {
            return true;
        }

        return socket.HasEnded || socket.Budget.IsFull
            || (connection.FramesHandled >= socket.QueuedMessages && socket.ReceivedMessages >= connection.FramesSent);
    }

    public void Dispose()
    {
        Mgr.Dispose();
        http.Dispose();
    }
}
