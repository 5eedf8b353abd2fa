/*
 * Tests the client's WebSocket manager against a local test server, from the handshake through
 * login and messages to the different ways a connection ends. NetTestBed supplies the server, the
 * manager, the dispatcher and the record of application events, and Control tells the server how
 * to behave. Socket results reach the game while the engine steps, so tests wait with StepUntil
 * for a condition instead of asserting straight after a call. Where an assertion follows a call
 * with no step between, the effect is required to be immediate.
 */
using GameServer;
using ProjectApp;
using ProjectApp.Protocol;
using Quenzar;

namespace Game.Tests.Net;

/// <summary>
/// The tests write statics such as NetConst and AppGlobal, so they must not run beside the other
/// engine tests.
/// </summary>
[Collection("Engine")]
public sealed class ConnectionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the events or
    /// log lines of another.
    /// </summary>
    private readonly NetTestBed bed = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        bed.Dispose();
    }

    [Theory]
    [InlineData(true, GameConnection.TextMode)]
    [InlineData(false, GameConnection.BinaryMode)]
    public void LogsInAndExchangesMessagesInBothTransportModes(bool textMode, string serverMode)
    {
        var answers = new List<BaseS2CJsonProto>();
        string? loginJson = null;
        // The typed listener keeps the raw JSON, while the listeners by name collect the parsed
        // messages in order of arrival. The counts of 1 and 2 below rely on that order.
        bed.Dispatcher.AddListener<S2C_reg_login>(message => loginJson = message.GetJson());
        bed.Dispatcher.AddListener(nameof(S2C_reg_login), answers.Add);
        bed.Dispatcher.AddListener(nameof(S2C_heartbeat), answers.Add);

        bed.ConnectAndWait(textMode);
        // The login has to go out by the immediate path, because an ordinary Send is refused until
        // IsLoginSucceed is set.
        Assert.True(bed.Mgr.ImmediateSend(LoginRequest()));
        bed.StepUntil(() => answers.Count == 1, "the login answer");
        AppGlobal.IsLoginSucceed = true;
        Assert.True(new C2S_heartbeat().Send());
        bed.StepUntil(() => answers.Count == 2, "the heartbeat answer");

        Assert.Equal(WSNetState.Connected, bed.Mgr.state);
        // Text mode runs over the secure address and binary mode over the plain one, so isWss
        // follows the mode.
        Assert.Equal(textMode, bed.Mgr.isWss);
        Assert.Equal(new[] { AppMsg.WebSocketServer_ConnectStart, AppMsg.WebSocketServer_ConnectSucceed }, bed.AppEvents);
        var login = Assert.IsType<S2C_reg_login>(answers[0]);
        Assert.True(string.IsNullOrEmpty(login.err));
        Assert.False(string.IsNullOrEmpty(login.data?.uid));
        Assert.Contains("\"type\":\"S2C_reg_login\"", loginJson);
        Assert.True(Assert.IsType<S2C_heartbeat>(answers[1]).data!.time > 0);
        Assert.Equal(serverMode, Assert.Single(bed.Server.Recorder.Connections()).Mode);
        // The frames are checked in both directions, so neither side may fall back to the other
        // transport.
        Assert.All(bed.Server.Recorder.Frames(), frame => Assert.Equal(serverMode, frame.Kind));
    }

    [Fact]
    public void AnOrdinarySendWaitsForTheLoginWhileTheImmediateSendDoesNot()
    {
        bed.ConnectAndWait(textMode: true);

        Assert.False(new C2S_info().Send());
        Assert.True(bed.Mgr.ImmediateSend(new C2S_info()));
        Assert.False(new C2S_heartbeat().Send());
        AppGlobal.IsLoginSucceed = true;
        Assert.True(new C2S_heartbeat().Send());
        // Login does not help here: a type without a registration is refused and logged as an
        // error.
        Assert.False(new C2S_not_registered().Send());
        // The heartbeat was sent last and a WebSocket keeps order. Once it has arrived, a wrongly
        // sent C2S_info would have been recorded too, which makes the count below reliable.
        bed.WaitForClientMessage(nameof(C2S_heartbeat));

        Assert.Single(bed.Server.Recorder.Frames(nameof(C2S_info), "in"));
        Assert.Contains(log.Infos, line => line.StartsWith("[WSNetMgr]Can't Send SendRequest: C2S_info \n", StringComparison.Ordinal));
        Assert.Contains(log.Infos, line => line.StartsWith("[WSNetMgr]ImmediateSendRequest: C2S_info\n", StringComparison.Ordinal));
        Assert.Contains("[WSNetMgr]SendRequest: C2S_not_registered No Registered Message", log.Errors);
        // Heartbeats leave no log line, neither when refused nor when sent.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("C2S_heartbeat", StringComparison.Ordinal));
    }

    [Fact]
    public void TheConnectActionRunsOnceWhenTheSocketOpensAndASecondConnectWaits()
    {
        // The overload that takes just an action reads its address from NetConst, so it must be
        // set first.
        NetConst.WebSocketUrl = bed.SocketUrl(textMode: false);
        var first = 0;
        var second = 0;

        Assert.True(bed.Mgr.Connect(() => first++));
        // While the first attempt is under way a second is turned down and its action is dropped,
        // not queued. The state is still None because the socket has not opened yet.
        Assert.False(bed.Mgr.Connect(() => second++));
        Assert.Equal(WSNetState.None, bed.Mgr.state);
        bed.StepUntil(() => bed.Mgr.IsConnected, "the socket to open");
        // Two more frames give a late or repeated action the chance to show up in the counts.
        bed.Engine.Step(2);

        Assert.Equal((1, 0), (first, second));
    }

    [Fact]
    public void NoNetworkRefusesTheConnect()
    {
        NetConst.NetworkAvailableQuery = static () => false;

        Assert.False(bed.Mgr.Connect(() => { }));

        Assert.Equal(WSNetState.NoNetwork, bed.Mgr.state);
        // The check comes before the start event, so listeners hear nothing of the refused
        // attempt.
        Assert.Empty(bed.AppEvents);
    }

    [Fact]
    public void ClosingWhileConnectingRaisesTheDisconnectAtOnce()
    {
        // The server holds the handshake open, which keeps the manager in its connecting state for
        // as long as the test needs.
        bed.Control("handshake", new { mode = "hang" });
        bed.Mgr.Connect(bed.SocketUrl(textMode: false));

        bed.Mgr.Close();

        // No frame is stepped after Close, so the disconnect must be raised inside the call
        // itself.
        Assert.Equal(new[] { AppMsg.WebSocketServer_ConnectStart, AppMsg.WebSocketServer_Disconnect }, bed.AppEvents);
        Assert.False(bed.Mgr.isConnecting);
        Assert.Equal(WSNetState.Closed, bed.Mgr.state);
        bed.Control("handshake", new { mode = "normal" });
    }

    /// <summary>
    /// Close lets go of the open socket at once. Its closing callback arrives later, from a socket
    /// that is no longer the current one, and is logged as such without raising the disconnect
    /// event.
    /// </summary>
    [Fact]
    public void AnOpenSocketClosedByTheClientEndsAsAStaleSocketWithoutADisconnect()
    {
        bed.ConnectAndWait(textMode: true);

        bed.Mgr.Close();
        bed.StepUntil(() => log.Infos.Any(line => line.Contains("LastWebSocket OnWebSocketClosed", StringComparison.Ordinal)), "the stale close");

        Assert.DoesNotContain(AppMsg.WebSocketServer_Disconnect, bed.AppEvents);
        Assert.Equal(WSNetState.Closed, bed.Mgr.state);
        Assert.False(bed.Mgr.Send(new C2S_info()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFrameReadBeforeTheSocketWasClosedIsDroppedOnceItIsNoLongerCurrent(bool textMode)
    {
        var delivered = new List<BaseS2CJsonProto>();
        bed.Dispatcher.AddListener(nameof(S2C_heartbeat), delivered.Add);
        bed.ConnectAndWait(textMode);

        bed.Control("push", new { type = "S2C_heartbeat" });
        // Waits until the client has read the frame but has not yet delivered it. Closing earlier
        // could mean that no frame was there to drop.
        bed.WaitForReceived(1);
        bed.Mgr.Close();
        bed.StepUntil(() => log.Infos.Any(line => line.Contains("LastWebSocket OnWebSocketClosed", StringComparison.Ordinal)), "the stale close");
        // Further frames let a message that was wrongly kept reach the listener before the list is
        // checked.
        bed.Engine.Step(3);

        Assert.Empty(delivered);
        Assert.Contains(log.Infos, line => line.StartsWith("[WSNetMgr]LastWebSocket " + (textMode ? "text" : "binary") + " frame dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void TheServerClosingTheSocketRaisesTheDisconnectWithItsCode()
    {
        bed.ConnectAndWait(textMode: false);

        // Code 4001 lies in the range from 4000 to 4999 that the WebSocket protocol leaves to
        // applications, so it cannot be mistaken for a standard close.
        bed.Control("close", new { code = 4001, reason = "bye" });
        bed.StepUntil(() => bed.AppEvents.Contains(AppMsg.WebSocketServer_Disconnect), "the disconnect");

        Assert.Contains(log.Infos, line => line.Contains("[WSNetMgr]OnWebSocketClosed code:4001 message:bye", StringComparison.Ordinal));
        Assert.False(bed.Mgr.IsConnected);
        Assert.Equal(WSNetState.Closed, bed.Mgr.state);
    }

    /// <summary>
    /// A connection that never opened is reported by the exception event and the NetworkException
    /// state. The disconnect event is kept for attempts that are closed and for open sockets that
    /// the server ends.
    /// </summary>
    [Fact]
    public void ARefusedHandshakeIsANetworkExceptionWithoutADisconnect()
    {
        bed.Control("handshake", new { mode = "refuse" });

        bed.Mgr.Connect(bed.SocketUrl(textMode: false));
        bed.StepUntil(() => bed.AppEvents.Contains(AppMsg.WebSocketServer_Exception), "the connection error");

        Assert.Equal(WSNetState.NetworkException, bed.Mgr.state);
        Assert.DoesNotContain(AppMsg.WebSocketServer_Disconnect, bed.AppEvents);
        Assert.False(bed.Mgr.isConnecting);
    }

    [Fact]
    public void AServerCertificateThatNoSettingNamesIsRefused()
    {
        // With no certificate file named, the test server's certificate has nothing to vouch for
        // it. Text mode is used because it is the one that runs over TLS.
        NetConst.TrustedCertificateFile = null;

        bed.Mgr.Connect(bed.SocketUrl(textMode: true));
        bed.StepUntil(() => bed.AppEvents.Contains(AppMsg.WebSocketServer_Exception), "the connection error");

        Assert.Contains(log.Errors, line => line.Contains("Server certificate refused", StringComparison.Ordinal));
        Assert.False(bed.Mgr.IsConnected);
        // The refusal comes during the TLS handshake, before the server has a WebSocket connection
        // to record.
        Assert.Empty(bed.Server.Recorder.Connections());
    }

    [Fact]
    public void TheNetworkLostReportClosesTheSocket()
    {
        bed.ConnectAndWait(textMode: false);

        bed.Mgr.OnNetworkStatusChangedFalse(false);

        Assert.False(bed.Mgr.IsConnected);
        Assert.Equal(WSNetState.Closed, bed.Mgr.state);
    }

    /// <summary>
    /// Builds a complete login message from fixed values, with a new object for each call, so a
    /// test may change its copy without affecting another.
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
