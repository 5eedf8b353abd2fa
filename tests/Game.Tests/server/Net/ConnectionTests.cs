/*
 * Runs the client's WebSocket manager against a local server to check connecting, the login gate
 * on sends, closing from either side, and refused handshakes and certificates. A test shapes the
 * server's behaviour through Control, acts on the manager, then steps engine frames until the
 * expected answer, event or log line turns up. Results are read from four places: the manager's
 * state, the list of app events, the captured log and the server's recorder. Tests also write
 * process-wide settings such as AppGlobal and NetConst, and xUnit does not run classes of one
 * collection in parallel, so the shared "Engine" collection keeps those writes apart.
 */
using Game.Tests.Support;
using GameServer;
using ProjectApp;
using ProjectApp.Protocol;
using Quenzar;

namespace Game.Tests.Net;

[Collection("Engine")]
public sealed class ConnectionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row starts with its own bed
    /// and its own empty event list.
    /// </summary>
    private readonly GameTestBed bed = GameTestBed.With().Net().Start();
    /// <summary>
    /// Initialised after the bed and disposed before it, so the capture covers the test itself and
    /// not the start of the bed.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        bed.Dispose();
    }

    /// <summary>
    /// The flag picks the address to connect to, and the server must then report the matching mode
    /// for the connection and for each recorded frame, in both directions.
    /// </summary>
    [Theory]
    [InlineData(true, GameConnection.TextMode)]
    [InlineData(false, GameConnection.BinaryMode)]
    public void LogsInAndExchangesMessagesInBothTransportModes(bool textMode, string serverMode)
    {
        var answers = new List<BaseS2CJsonProto>();
        string? loginJson = null;
        // The typed listener keeps the raw text for the check on the wire type, while the two
        // named listeners collect both answers into one list, whose order shows which came first.
        bed.Net.Dispatcher.AddListener<S2C_reg_login>(message => loginJson = message.GetJson());
        bed.Net.Dispatcher.AddListener(nameof(S2C_reg_login), answers.Add);
        bed.Net.Dispatcher.AddListener(nameof(S2C_heartbeat), answers.Add);

        bed.Net.ConnectAndWait(textMode);
        // The login has to go by ImmediateSend, because the ordinary Send returns false until
        // IsLoginSucceed is set.
        Assert.True(bed.Net.Mgr.ImmediateSend(LoginRequest()));
        bed.Net.StepUntil(() => answers.Count == 1, "the login answer");
        // The test opens the gate by hand, so the heartbeat below can use the ordinary Send.
        AppGlobal.IsLoginSucceed = true;
        Assert.True(new C2S_heartbeat().Send());
        bed.Net.StepUntil(() => answers.Count == 2, "the heartbeat answer");

        Assert.Equal(WSNetState.Connected, bed.Net.Mgr.state);
        Assert.Equal(textMode, bed.Net.Mgr.isWss);
        // Comparing the whole list also proves that no disconnect or exception event was raised on
        // the way.
        Assert.Equal(new[] { AppMsg.WebSocketServer_ConnectStart, AppMsg.WebSocketServer_ConnectSucceed }, bed.Net.AppEvents);
        var login = Assert.IsType<S2C_reg_login>(answers[0]);
        Assert.True(string.IsNullOrEmpty(login.err));
        Assert.False(string.IsNullOrEmpty(login.data?.uid));
        Assert.Contains("\"type\":\"S2C_reg_login\"", loginJson);
        Assert.True(Assert.IsType<S2C_heartbeat>(answers[1]).data!.time > 0);
        Assert.Equal(serverMode, Assert.Single(bed.Net.Server.Recorder.Connections()).Mode);
        Assert.All(bed.Net.Server.Recorder.Frames(), frame => Assert.Equal(serverMode, frame.Kind));
    }

    /// <summary>
    /// Send refuses a message before login and does not keep it for later, ImmediateSend passes the
    /// gate, and a message without a registration is refused even after login.
    /// </summary>
    [Fact]
    public void AnOrdinarySendWaitsForTheLoginWhileTheImmediateSendDoesNot()
    {
        bed.Net.ConnectAndWait(textMode: true);

        Assert.False(new C2S_info().Send());
        Assert.True(bed.Net.Mgr.ImmediateSend(new C2S_info()));
        // Refused like C2S_info above, but without a log line: the last assertion finds no entry
        // that mentions the heartbeat.
        Assert.False(new C2S_heartbeat().Send());
        AppGlobal.IsLoginSucceed = true;
        Assert.True(new C2S_heartbeat().Send());
        Assert.False(new C2S_not_registered().Send());
        // The heartbeat is the last message sent and a WebSocket keeps order, so once the server
        // has it, any C2S_info frame sent earlier has been recorded and can be counted.
        bed.Net.WaitForClientMessage(nameof(C2S_heartbeat));

        // One frame, though C2S_info was sent twice: only the ImmediateSend reached the server,
        // and the refused one was not sent after the login either.
        Assert.Single(bed.Net.Server.Recorder.Frames(nameof(C2S_info), "in"));
        Assert.Contains(log.Infos, line => line.StartsWith("[WSNetMgr]Can't Send SendRequest: C2S_info \n", StringComparison.Ordinal));
        Assert.Contains(log.Infos, line => line.StartsWith("[WSNetMgr]ImmediateSendRequest: C2S_info\n", StringComparison.Ordinal));
        Assert.Contains("[WSNetMgr]SendRequest: C2S_not_registered No Registered Message", log.Errors);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("C2S_heartbeat", StringComparison.Ordinal));
    }

    /// <summary>
    /// While a connect is pending, a second one returns false and its action is discarded rather
    /// than queued, which gives the counts (1, 0).
    /// </summary>
    [Fact]
    public void TheConnectActionRunsOnceWhenTheSocketOpensAndASecondConnectWaits()
    {
        // This Connect overload takes only an action, so the address has to be in NetConst
        // beforehand.
        NetConst.WebSocketUrl = bed.Net.SocketUrl(textMode: false);
        var first = 0;
        var second = 0;

        Assert.True(bed.Net.Mgr.Connect(() => first++));
        Assert.False(bed.Net.Mgr.Connect(() => second++));
        Assert.Equal(WSNetState.None, bed.Net.Mgr.state);
        bed.Net.StepUntil(() => bed.Net.Mgr.IsConnected, "the socket to open");
        // Two more frames give a repeated or late action the chance to run before the counts are
        // compared.
        bed.Net.Engine.Step(2);

        Assert.Equal((1, 0), (first, second));
    }

    [Fact]
    public void NoNetworkRefusesTheConnect()
    {
        // Replaces the availability check, so the refusal comes before any ConnectStart event is
        // raised.
        NetConst.NetworkAvailableQuery = static () => false;

        Assert.False(bed.Net.Mgr.Connect(() => { }));

        Assert.Equal(WSNetState.NoNetwork, bed.Net.Mgr.state);
        Assert.Empty(bed.Net.AppEvents);
    }

    [Fact]
    public void ClosingWhileConnectingRaisesTheDisconnectAtOnce()
    {
        // The server leaves the handshake unanswered, which holds the client in its connecting
        // phase until Close is called.
        bed.Net.Control("handshake", new { mode = "hang" });
        bed.Net.Mgr.Connect(bed.Net.SocketUrl(textMode: false));

        bed.Net.Mgr.Close();

        // No frame is stepped after Close, so the disconnect event must be raised inside the call
        // itself.
        Assert.Equal(new[] { AppMsg.WebSocketServer_ConnectStart, AppMsg.WebSocketServer_Disconnect }, bed.Net.AppEvents);
        Assert.False(bed.Net.Mgr.isConnecting);
        Assert.Equal(WSNetState.Closed, bed.Net.Mgr.state);
        bed.Net.Control("handshake", new { mode = "normal" });
    }

    /// <summary>
    /// Unlike a close during connecting, closing an open socket raises no disconnect event. The
    /// manager has already let go of the socket when its close report arrives, so the report is
    /// only logged under "LastWebSocket".
    /// </summary>
    [Fact]
    public void AnOpenSocketClosedByTheClientEndsAsAStaleSocketWithoutADisconnect()
    {
        bed.Net.ConnectAndWait(textMode: true);

        bed.Net.Mgr.Close();
        bed.Net.StepUntil(() => log.Infos.Any(line => line.Contains("LastWebSocket OnWebSocketClosed", StringComparison.Ordinal)), "the stale close");

        Assert.DoesNotContain(AppMsg.WebSocketServer_Disconnect, bed.Net.AppEvents);
        Assert.Equal(WSNetState.Closed, bed.Net.Mgr.state);
        Assert.False(bed.Net.Mgr.Send(new C2S_info()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFrameReadBeforeTheSocketWasClosedIsDroppedOnceItIsNoLongerCurrent(bool textMode)
    {
        var delivered = new List<BaseS2CJsonProto>();
        bed.Net.Dispatcher.AddListener(nameof(S2C_heartbeat), delivered.Add);
        bed.Net.ConnectAndWait(textMode);

        bed.Net.Control("push", new { type = "S2C_heartbeat" });
        // Waits until the socket has read the frame without stepping the engine, so the frame is
        // still undelivered when Close runs. Stepping here would deliver the heartbeat and defeat
        // the test.
        bed.Net.WaitForReceived(1);
        bed.Net.Mgr.Close();
        bed.Net.StepUntil(() => log.Infos.Any(line => line.Contains("LastWebSocket OnWebSocketClosed", StringComparison.Ordinal)), "the stale close");
        // Further frames would expose a late delivery, which the empty list then rules out.
        bed.Net.Engine.Step(3);

        Assert.Empty(delivered);
        Assert.Contains(log.Infos, line => line.StartsWith("[WSNetMgr]LastWebSocket " + (textMode ? "text" : "binary") + " frame dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void TheServerClosingTheSocketRaisesTheDisconnectWithItsCode()
    {
        bed.Net.ConnectAndWait(textMode: false);

        bed.Net.Control("close", new { code = 4001, reason = "bye" });
        // Here the socket is still the manager's current one when it closes, so the event is
        // raised, and the log line carries the server's code and reason.
        bed.Net.StepUntil(() => bed.Net.AppEvents.Contains(AppMsg.WebSocketServer_Disconnect), "the disconnect");

        Assert.Contains(log.Infos, line => line.Contains("[WSNetMgr]OnWebSocketClosed code:4001 message:bye", StringComparison.Ordinal));
        Assert.False(bed.Net.Mgr.IsConnected);
        Assert.Equal(WSNetState.Closed, bed.Net.Mgr.state);
    }

    /// <summary>
    /// A connection that never opened ends in NetworkException with the exception event. The
    /// disconnect event is kept for other endings, so listeners can tell the two apart.
    /// </summary>
    [Fact]
    public void ARefusedHandshakeIsANetworkExceptionWithoutADisconnect()
    {
        bed.Net.Control("handshake", new { mode = "refuse" });

        bed.Net.Mgr.Connect(bed.Net.SocketUrl(textMode: false));
        bed.Net.StepUntil(() => bed.Net.AppEvents.Contains(AppMsg.WebSocketServer_Exception), "the connection error");

        Assert.Equal(WSNetState.NetworkException, bed.Net.Mgr.state);
        Assert.DoesNotContain(AppMsg.WebSocketServer_Disconnect, bed.Net.AppEvents);
        Assert.False(bed.Net.Mgr.isConnecting);
    }

    [Fact]
    public void AServerCertificateThatNoSettingNamesIsRefused()
    {
        // With no pinned file, the local server's certificate has nothing to vouch for it on the
        // secure connection that text mode uses.
        NetConst.TrustedCertificateFile = null;

        bed.Net.Mgr.Connect(bed.Net.SocketUrl(textMode: true));
        bed.Net.StepUntil(() => bed.Net.AppEvents.Contains(AppMsg.WebSocketServer_Exception), "the connection error");

        Assert.Contains(log.Errors, line => line.Contains("Server certificate refused", StringComparison.Ordinal));
        Assert.False(bed.Net.Mgr.IsConnected);
        // The refusal happens during the TLS handshake, before a WebSocket exists, so the server
        // has no connection to record.
        Assert.Empty(bed.Net.Server.Recorder.Connections());
    }

    [Fact]
    public void TheNetworkLostReportClosesTheSocket()
    {
        bed.Net.ConnectAndWait(textMode: false);

        bed.Net.Mgr.OnNetworkStatusChangedFalse(false);

        // Checked without stepping a frame: the report closes the socket within the call.
        Assert.False(bed.Net.Mgr.IsConnected);
        Assert.Equal(WSNetState.Closed, bed.Net.Mgr.state);
    }

    /// <summary>
    /// Also used by ServerFrameTests, which searches the log for the aid and umid values below.
    /// Change them there too, or its masking check passes without testing anything.
    /// </summary>
    internal static C2S_reg_login LoginRequest() => new()
    {
        data = new C2S_reg_login_data
        {
            server_tag = "dev",
            pg = "com.tarvenn.app",
            ver_code = 2,
            info = new Info { pg = "com.tarvenn.app", ver_code = 2, lang = "en-US" },
            crypt_info = new CryptInfo { aid = "1700000000", umid = "umid-of-this-device" },
            network_config = new List<string>(),
            game_settings = true,
            game_settings_info = new GameSettingsReqInfo { zip = true },
            extra_fields = new List<string> { "invite", "invite_wakeup" },
        },
    };
}

/// <summary>A client message that no registry knows.</summary>
public sealed class C2S_not_registered : C2SJsonProto<object>
{
}
