using System.Net.WebSockets;
using ProjectApp;

namespace Quenzar;

/// <summary>
/// The one connection to the game server: a websocket of JSON messages, plain text frames on a "wss:"
/// address and codec frames otherwise. Gates every send, has every received frame read into its registered
/// class once (on the socket's network thread, with the socket's own codec) and queues it on
/// <see cref="WSNetDispatcher"/>, and reports connection events as <see cref="AppMsg"/> ids. Socket events
/// arrive on the main thread (see <see cref="GameWebSocket"/>); the registries are only read once sockets exist.
/// </summary>
public sealed class WSNetMgr : BaseMgr<WSNetMgr>, IMessageSender
{
    /// <summary>Seconds of the connect time-out.</summary>
    public const int DefaultTimeout = 5;

    // Queued frames of a socket get this long to go out when the manager is disposed at quit.
    private static readonly TimeSpan ShutdownDrainTime = TimeSpan.FromSeconds(1);

    private static readonly SendLines NormalSend = new(
        "[WSNetMgr]SendRequest: {0}",
        "[WSNetMgr]SendRequest: {0} No Registered Message",
        "[WSNetMgr]Can't Send SendRequest: {0} ",
        "[WSNetMgr]SendRequest: {0} Exception: {1}");

    private static readonly SendLines ImmediateSendLines = new(
        "[WSNetMgr]ImmediateSendRequest: {0}",
        "[WSNetMgr]ImmediateSendRequest: {0} No Registered Message",
        "[WSNetMgr]Can't Send ImmediateSendRequest: {0} ",
        "[WSNetMgr]ImmediateSendRequest {0} Exception: {1}");

    // Sockets not yet closed, the current one and the ones being closed, for the shutdown at quit.
    private readonly List<GameWebSocket> liveSockets = new();
    private readonly Action<object?> networkLostListener;

    /// <summary>The last connection and login state; also written by the login and the configuration parser.</summary>
    public WSNetState state;

    /// <summary>A socket was opened and has not yet opened, closed or failed.</summary>
    public bool isConnecting;

    /// <summary>The current socket's address starts with "wss:".</summary>
    public bool isWss;

    /// <summary>Messages the dispatcher delivers per frame.</summary>
    public int maxProtoHandleCount = 10;

    private GameWebSocket? webSocket;
    private Action? connectSucceedFunc;

    public WSNetMgr() => networkLostListener = OnNetworkStatusChangedFalse;

    /// <summary>The current socket is open.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>The current socket, for tests that wait on the network.</summary>
    internal GameWebSocket? Socket => webSocket;

    /// <summary>The message registries and the log-ignore lists.</summary>
    public ProtoTypeRegistry Registry { get; } = new();

    public override void Init()
    {
        base.Init();
        ChannelDispatcher.Instance?.AddPriorityListener(ChannelRawMsg.NetworkStatusChanged_False, networkLostListener);
        WSNetDispatcher.Instance?.Init(maxProtoHandleCount, Registry.S2CLogIgnoreList);
    }

    public override void Dispose()
    {
        base.Dispose();
        ChannelDispatcher.Instance?.RemovePriorityListener(ChannelRawMsg.NetworkStatusChanged_False, networkLostListener);
        foreach (var socket in liveSockets.ToArray())
        {
            socket.Shutdown(ShutdownDrainTime);
            socket.Dispose();
        }

        liveSockets.Clear();
        if (webSocket is not null)
        {
            Close();
        }
    }

    /// <summary>Registers every protocol message under its class name.</summary>
    public void AutoRegisterProtoType() => WSNetMgrRegister.AutoRegisterProtoType(Registry);

    public void RegisterC2SProtoType(string protoKey, Type prtoType) => Registry.RegisterC2SProtoType(protoKey, prtoType);

    public void RegisterS2CProtoType(string protoKey, Type prtoType) => Registry.RegisterS2CProtoType(protoKey, prtoType);

    public void RegisterC2SProtoLogIgnore(string msgType) => Registry.RegisterC2SProtoLogIgnore(msgType);

    public void RegisterS2CProtoLogIgnore(string msgType) => Registry.RegisterS2CProtoLogIgnore(msgType);

    public static bool IsWssUrl(string url) => url.StartsWith("wss:", StringComparison.Ordinal);

    /// <summary>Connects to <see cref="NetConst.WebSocketUrl"/> unless there is no network or an attempt is running.</summary>
    public bool Connect(Action? connectSucceedFunc)
    {
        LogUtil.LogFormat("[WSNetMgr]ConnectBefore IsNetAvailable:{0} isConnecting:{1} IsConnected:{2}", NetConst.IsNetAvailable, isConnecting, IsConnected);
        state = WSNetState.None;
        if (!NetConst.IsNetAvailable)
        {
            state = WSNetState.NoNetwork;
            return false;
        }

        if (isConnecting)
        {
            return false;
        }

        if (IsConnected && webSocket is not null)
        {
            Close();
        }

        this.connectSucceedFunc = connectSucceedFunc;
        Connect(NetConst.WebSocketUrl);
        return true;
    }

    /// <summary>
    /// Opens a new socket to the address and makes it the current one. What earlier sockets left undelivered
    /// is dropped first, so the new connection's login answer waits behind none of it.
    /// </summary>
    public void Connect(string url)
    {
        WSNetDispatcher.Instance?.DropReceived();
        state = WSNetState.Connecting;
        IsConnected = false;
        isWss = IsWssUrl(url);
        GameWebSocket socket;
        try
        {
            socket = new GameWebSocket(url, TimeSpan.FromSeconds(DefaultTimeout), NetConst.CertificateTrust(), CreateFrameReader(url), MessageLimits.Current);
        }
        catch (Exception exception) when (exception is UriFormatException or IOException or System.Security.Cryptography.CryptographicException)
        {
            LogUtil.LogErrorFormat("[WSNetMgr]Connect: cannot open {0}: {1}", url, exception.Message);
            state = WSNetState.NetworkException;
            AppDispatcher.Instance.Dispatch(AppMsg.WebSocketServer_Exception, null);
            return;
        }

        webSocket = socket;
        liveSockets.Add(socket);
        socket.Opened += OnWebSocketOpen;
        socket.Closed += OnWebSocketClosed;
        socket.Errored += OnWebSocketError;
        socket.ErrorDescribed += OnWebSocketErrorDesc;
        socket.MessageReceived += OnWebSocketMessage;
        socket.Open();
        isConnecting = true;
        AppDispatcher.Instance.Dispatch(AppMsg.WebSocketServer_ConnectStart, null);
        LogUtil.Log("[WSNetMgr]Connect:" + url);
    }

    /// <summary>Closes and forgets the current socket; its closed event, if any comes later, is a stale one.</summary>
    public void Close()
    {
        if (webSocket is null)
        {
            return;
        }

        state = WSNetState.Closed;
        isConnecting = false;
        IsConnected = false;
        var socket = webSocket;
        socket.Close();
        webSocket = null;
    }

    /// <summary>Sends a registered message once the login has completed.</summary>
    public bool Send(BaseC2SJsonProto message) => SendGated(message, AppGlobal.IsLoginSucceed, NormalSend);

    /// <summary>Sends a registered message without waiting for the login (the login itself, the referrer report).</summary>
    public bool ImmediateSend(BaseC2SJsonProto protoMsg) => SendGated(protoMsg, true, ImmediateSendLines);

    /// <summary>Reads one received text into its registered class and queues it; a bad text is logged and dropped.</summary>
    public void ReceiveProtoMsg(string jsonMsg) => Deliver(new ReceivedMessage(Registry.ReadS2C(jsonMsg), 0, null));

    public void OnReceiveText(string text) => ReceiveProtoMsg(text);

    public void OnReceiveBinary(byte[] data)
    {
        var json = JsonEncryptUtil.DecryptJsonProto(data);
        if (json is not null)
        {
            ReceiveProtoMsg(json);
        }
    }

    /// <summary>The channel reported the network lost: the socket is closed as <see cref="Close"/> does.</summary>
    public void OnNetworkStatusChangedFalse(object? param) => Close();

    private bool SendGated(BaseC2SJsonProto protoMsg, bool loginAllows, SendLines lines)
    {
        var name = protoMsg.type ?? string.Empty;
        try
        {
            var logged = !Registry.C2SLogIgnoreList.Contains(name);
            if (webSocket is null || !IsConnected || !NetConst.IsNetAvailable || !loginAllows)
            {
                if (logged)
                {
                    LogUtil.LogFormat("{0}\n{1}", string.Format(System.Globalization.CultureInfo.InvariantCulture, lines.Refused, name), LogText(protoMsg));
                }

                return false;
            }

            // The registry only decides the refusal line; the message is written as its own class.
            if (!Registry.C2STypes.ContainsKey(name))
            {
                LogUtil.LogErrorFormat(lines.Unregistered, name);
                return false;
            }

            var json = SendProtoMsg(webSocket, protoMsg, name);
            if (logged)
            {
                LogUtil.LogFormat("{0}\n{1}", string.Format(System.Globalization.CultureInfo.InvariantCulture, lines.Sent, name), ProtoLogText.Mask(json));
            }

            return true;
        }
        catch (Exception exception)
        {
            LogUtil.LogErrorFormat(lines.Failed, name, exception.Message);
            return false;
        }
    }

    // Writes the frame of the socket's kind; returns the message's JSON.
    private string SendProtoMsg(GameWebSocket socket, BaseC2SJsonProto protoMsg, string name)
    {
        var json = JsonEncryptUtil.NoEncryptJsonProto(protoMsg, protoMsg.GetType());
        var queued = isWss ? socket.SendText(json) : socket.SendBinary(JsonEncryptUtil.Encrypt(name.Length, json));
        if (!queued)
        {
            throw new InvalidOperationException("the socket is not open");
        }

        return json;
    }

    private static string LogText(BaseC2SJsonProto protoMsg) => ProtoLogText.Mask(ProtoJson.Serialize(protoMsg, protoMsg.GetType()));

    // A closed or failed socket is finished: nothing of it is used again.
    private void Forget(GameWebSocket socket)
    {
        liveSockets.Remove(socket);
        socket.Dispose();
    }

    private bool IsCurrent(GameWebSocket socket) => ReferenceEquals(socket, webSocket);

    // A socket that is no longer the current one (closed by a time-out or replaced) has nothing left to say.
    private bool DropStale(GameWebSocket socket, string what)
    {
        if (IsCurrent(socket))
        {
            return false;
        }

        LogUtil.LogFormat("[WSNetMgr]LastWebSocket {0} dropped: the socket of {1} is not the current one", what, socket.Url);
        return true;
    }

    private void OnWebSocketOpen(GameWebSocket socket)
    {
        if (DropStale(socket, "OnWebSocketOpen"))
        {
            socket.Close();
            return;
        }

        LogUtil.Log("[WSNetMgr]OnWebSocketOpen");
        state = WSNetState.Connected;
        isConnecting = false;
        IsConnected = true;
        var succeed = connectSucceedFunc;
        connectSucceedFunc = null;
        succeed?.Invoke();
        AppDispatcher.Instance.Dispatch(AppMsg.WebSocketServer_ConnectSucceed, null);
    }

    private void OnWebSocketClosed(GameWebSocket socket, ushort code, string message)
    {
        Forget(socket);
        if (!IsCurrent(socket))
        {
            LogUtil.LogFormat("[WSNetMgr]LastWebSocket OnWebSocketClosed warning:Received the last socket close! code:{0}  message:{1}", code, message);
            state = WSNetState.Closed;
            return;
        }

        LogUtil.LogFormat("[WSNetMgr]OnWebSocketClosed code:{0} message:{1}", code, message);
        isConnecting = false;
        IsConnected = false;
        state = WSNetState.Closed;
        AppDispatcher.Instance.Dispatch(AppMsg.WebSocketServer_Disconnect, null);
    }

    private void OnWebSocketError(GameWebSocket socket, Exception? exception)
    {
        Forget(socket);
        var detail = exception is null ? string.Empty : "\n" + exception;
        if (!IsCurrent(socket))
        {
            LogUtil.LogWarning("[WSNetMgr]LastWebSocket OnWebSocketError" + detail);
            socket.Close();
            return;
        }

        // The login retries after a failed connection: a warning, not the end of the game.
        LogUtil.LogWarning("[WSNetMgr]OnWebSocketError" + detail);
        Close();
        state = WSNetState.NetworkException;
        AppDispatcher.Instance.Dispatch(AppMsg.WebSocketServer_Exception, null);
    }

    private void OnWebSocketErrorDesc(GameWebSocket socket, string reason) =>
        LogUtil.LogWarning((IsCurrent(socket) ? "[WSNetMgr]OnWebSocketErrorDesc\n" : "[WSNetMgr]LastWebSocket OnWebSocketErrorDesc\n") + reason);

    private void OnWebSocketMessage(GameWebSocket socket, ReceivedMessage received)
    {
        var queued = false;
        try
        {
            queued = !DropStale(socket, IsWssUrl(socket.Url) ? "text frame" : "binary frame") && Deliver(received);
        }
        finally
        {
            if (!queued)
            {
                received.Release();
            }
        }
    }

    // Queues a read message, or writes the reader's error line; true when the dispatcher took the message.
    private bool Deliver(ReceivedMessage received)
    {
        var result = received.Result;
        if (result.Message is BaseS2CJsonProto message && WSNetDispatcher.Instance is { } dispatcher)
        {
            dispatcher.Dispatch(message, received);
            return true;
        }

        if (result.ErrorLine is { } line)
        {
            LogUtil.LogError(line);
        }

        if (result.Fault == ProtoReadFault.FieldMismatch && !AppGlobal.IsGameStart)
        {
            state = WSNetState.PreferencesParseError;
            AppDispatcher.Instance.Dispatch(AppMsg.WebSocket_PreferencesParseError, null);
        }

        return false;
    }

    // Runs on the socket's network thread: text frames on a "wss:" address, codec frames otherwise, each
    // read once; the socket's codec is its own, so no cipher is made per frame.
    private FrameReader CreateFrameReader(string url)
    {
        var wss = IsWssUrl(url);
        var codec = wss ? null : JsonEncryptUtil.CreateCodec();
        return (frame, kind) =>
        {
            if ((kind == WebSocketMessageType.Text) != wss)
            {
                return ProtoReadResult.Failed(ProtoReadFault.WrongFrameKind, null, string.Format(
                    System.Globalization.CultureInfo.InvariantCulture,
                    "[WSNetMgr]OnReceiveResponse: dropped a {0} frame of {1} bytes, not the frame kind of {2}",
                    wss ? "binary" : "text",
                    frame.Length,
                    url));
            }

            if (codec is null)
            {
                return Registry.ReadS2C(frame);
            }

            return codec.TryDecode(frame, out var json, out var problem)
                ? Registry.ReadS2C(json)
                : ProtoReadResult.Failed(ProtoReadFault.BadFrame, null, "[JsonEncryptUtil]Drop Binary Frame: " + problem);
        };
    }

    private sealed record SendLines(string Sent, string Unregistered, string Refused, string Failed);
}
