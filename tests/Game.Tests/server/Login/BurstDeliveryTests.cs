/*
 * Drives a logged-in client against a local server that can burst, flood, fall silent or close on
 * request. LoggedIn starts the bed, collects the pri number of each broadcast in numbers and logs
 * in; the tests then send controls to the server and step frames until a condition holds. Numbers
 * that run 0, 1, 2 and on prove that nothing was lost, doubled or reordered, while the server's
 * recorder shows beats and connections. Tests that replace the static MessageLimits.Current rely
 * on Dispose to restore it.
 */
using System.Net.WebSockets;
using Game.Tests.Net;
using Game.Tests.Support;
using GameServer;
using ProjectApp.Protocol;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Login;

/// <summary>
/// A logged-in connection under bursts and floods from the local server: everything delivered whole and in
/// order on the one connection, a heartbeat answer that waits behind a burst, the old connection's queue at a
/// reconnect, and a message over the size limit. Frames are stepped once the network has settled.
/// </summary>
[Collection("Engine")]
public sealed class BurstDeliveryTests : IDisposable
{
    private const float FrameSeconds = 1f / 60f;

    // With this budget a frame delivers its ten messages and not one more.
    private const double SpentBudgetMilliseconds = 0.000_001;

    private readonly MessageLimits limits = MessageLimits.Current;
    private readonly LogCapture log = new();
    private readonly List<int> numbers = new();
    private GameTestBed? bed;

    public void Dispose()
    {
        bed?.Dispose();
        log.Dispose();
        MessageLimits.Current = limits;
    }

    private static HeartBeatCtrl HeartBeat => (HeartBeatCtrl)ModuleMgr.Instance.GetCtrl("HeartBeatCtrl")!;

    private static WSNetDispatcher Dispatcher => WSNetDispatcher.Instance!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AThousandPushesOfAKilobyteSentAtOnceAreDeliveredWholeInOrderOnOneConnection(bool textMode)
    {
        var net = LoggedIn(textMode);
        var beatsBefore = Beats();

        // Runs on another thread because Control waits for the server's answer while this thread
        // has to keep stepping frames.
        var burst = Task.Run(() => bed!.Login.Control("burst", new { count = 1000, bytes = 1024 }));
        // Reconnected ends the wait early, so a lost connection shows in the checks below rather
        // than as a time-out.
        net.StepUntil(() => numbers.Count == 1000 || Reconnected(), "the thousand pushes", FrameSeconds);

        // Two beats later the beat between them found the answer to the one before.
        net.StepUntil(() => Beats() >= beatsBefore + 2 || Reconnected(), "two beats after the burst", FrameSeconds);
        NetPiece.WaitFor(() => burst.IsCompleted, "the burst control's answer");
        // A failed control would otherwise stay hidden in the task, since nothing awaits it.
        Assert.Null(burst.Exception);
        Assert.Equal(Enumerable.Range(0, 1000), numbers);
        AssertOneConnectionThroughout();
    }

    [Fact]
    public void AFiveSecondFloodOfFourKilobyteMessagesKeepsTheConnectionAndItsBeats()
    {
        var net = LoggedIn(textMode: true);
        var beatsBefore = Beats();

        var flood = Task.Run(() => bed!.Login.Control("flood", new { seconds = 5, bytes = 4096 }));
        net.StepUntil(() => flood.IsCompleted || Reconnected(), "the end of the flood", LoginPiece.FrameSeconds);
        Assert.Null(flood.Exception);
        var beatsDuringTheFlood = Beats() - beatsBefore;
        // The -1 is a marker: once it is the last number delivered, the flood sent before it has
        // been delivered too. It is removed before the sequence is compared.
        bed!.Login.Control("push", new { type = nameof(S2C_broadcast), data = new { pri = -1 } });
        net.StepUntil(() => numbers.LastOrDefault() == -1 || Reconnected(), "the message sent after the flood", LoginPiece.FrameSeconds);
        var afterTheFlood = Beats();
        net.StepUntil(() => Beats() >= afterTheFlood + 2 || Reconnected(), "two beats after the flood", LoginPiece.FrameSeconds);

        numbers.RemoveAt(numbers.Count - 1);
        // Guards the order check below, which an empty flood would pass with nothing to compare.
        Assert.True(numbers.Count > 1000, $"only {numbers.Count} messages: the server did not flood");
        Assert.Equal(Enumerable.Range(0, numbers.Count), numbers);
        Assert.True(beatsDuringTheFlood >= 1, "no beat during the flood");
        AssertOneConnectionThroughout();
    }

    [Fact]
    public void AHeartbeatAnswerWaitingBehindABurstCountsAtTheNextBeat()
    {
        var net = LoggedIn(textMode: true);
        var delivered = new List<int>();
        Dispatcher.AddListener<S2C_heartbeat>(message => delivered.Add(message.data!.time));
        MessageLimits.Current = new MessageLimits { FrameBudgetMilliseconds = SpentBudgetMilliseconds };
        bed!.Login.Control("answer", new { type = "C2S_heartbeat", mode = "silent", times = 1 });
        net.StepUntil(() => Beats() == 1, "the first beat", LoginPiece.FrameSeconds);
        Assert.False(HeartBeat.hasServerHeartBeat);

        // The answer comes late, behind 200 pushes: in one frame all arrive and ten are delivered.
        var socket = WSNetMgr.Instance.Socket!;
        var received = socket.ReceivedMessages;
        bed.Login.Control("burst", new { count = 200, bytes = 1024 });
        bed.Login.Control("push", new { type = nameof(S2C_heartbeat), data = new { time = 1_000_000_001 } });
        // The count is 200 pushes plus the one heartbeat answer.
        net.WaitForReceived(received + 201);
        net.Engine.Step(1, LoginPiece.FrameSeconds);
        // The flag follows the answer's arrival, not its delivery, so it is true while the message
        // is still queued.
        Assert.True(HeartBeat.hasServerHeartBeat);
        // 201 messages arrived and one frame delivered ten: 201 - 10 = 191.
        Assert.Equal(191, Dispatcher.QueuedCount);

        // Half-second frames reach the next beat with the answer still queued: the beat counts it and goes on.
        net.StepUntil(() => Beats() == 2 || Reconnected(), "the second beat", 0.5f);
        // At ten messages a frame, the 6 seconds between beats take 12 half-second frames and
        // about 120 of the 191 messages, so the answer is still waiting.
        Assert.Empty(delivered);
        AssertOneConnectionThroughout();

        // Its delivery comes in its turn, in order, and sets the server clock then.
        net.StepUntil(() => delivered.Count > 0, "the late answer's delivery", 0.5f);
        Assert.Equal(1_000_000_001, delivered[0]);
        Assert.Equal(200, numbers.Count);
    }

    [Fact]
    public void AReconnectDropsWhatTheOldConnectionLeftBeforeTheNewLoginAnswer()
    {
        var net = LoggedIn(textMode: true);
        MessageLimits.Current = new MessageLimits { FrameBudgetMilliseconds = SpentBudgetMilliseconds };
        (int Delivered, int Queued)? atConnect = null;
        // Added after the first login, so it captures the reconnect: what had been delivered and
        // what was still queued as the new connection started.
        AppDispatcher.Instance.AddListener(AppMsg.WebSocketServer_ConnectStart, _ => atConnect = (numbers.Count, Dispatcher.QueuedCount));

        var received = WSNetMgr.Instance.Socket!.ReceivedMessages;
        bed!.Login.Control("burst", new { count = 200, bytes = 1024 });
        net.WaitForReceived(received + 200);
        net.Engine.Step(1, LoginPiece.FrameSeconds);
        bed.Login.Control("close", new { code = 1001 });

        // Quarter-second frames reach the reconnect a second later with most of the 200 still queued.
        net.StepUntil(() => bed.Login.CtrlEvents.Any(e => e.Id == CtrlMsg.Login_ReloginSucceed), "the relogin", 0.25f);
        var (delivered, queued) = atConnect ?? throw new InvalidOperationException("no connection was started");
        var dropped = 200 - delivered;
        // The queue is already empty when the new connection starts, so old messages cannot mix
        // with its login answer.
        Assert.Equal(0, queued);
        Assert.True(dropped > 100, $"only {dropped} messages were left to drop");
        Assert.Contains($"[WSNetDispatcher]Dropped {dropped} messages of the last connection, not delivered", log.Infos);
        // What was delivered is the unbroken start of the burst; none of the dropped rest turns up
        // later.
        Assert.Equal(Enumerable.Range(0, delivered), numbers);
        Assert.Equal(2, bed.Login.LoginRequests().Count);
        Assert.DoesNotContain(log.Errors, line => line.StartsWith("[LoginCtrl]No login answer", StringComparison.Ordinal));
    }

    [Fact]
    public void AMessageOverTheLimitClosesWith1009AndTheReconnectLadderLogsInAgain()
    {
        bed = GameTestBed.With().Login(textMode: true).Start();
        // Set before the login, so the limit is in force when the socket opens. The 70 * 1024 =
        // 71680 characters pushed below exceed its 64 * 1024 = 65536 bytes.
        MessageLimits.Current = new MessageLimits { MaxMessageBytes = 64 * 1024, MaxWaitingBytes = 1024 * 1024 };
        bed.Login.FirstLogin();

        bed.Login.Control("push", new { type = nameof(S2C_broadcast), data = new { pri = 1, pg = new string('x', 70 * 1024) } });
        bed.Login.Net.StepUntil(() => bed.Login.CtrlEvents.Any(e => e.Id == CtrlMsg.Login_ReloginSucceed), "the relogin", LoginPiece.FrameSeconds);

        var connections = bed.Login.Server.Recorder.Connections();
        Assert.Equal(2, connections.Count);
        Assert.Equal((int)WebSocketCloseStatus.MessageTooBig, connections[0].CloseCode);
        // No close is recorded: the second connection is still open.
        Assert.Null(connections[1].Closed);
        Assert.Contains(log.Errors, line => line.StartsWith("[GameWebSocket]A message from wss://", StringComparison.Ordinal)
            && line.EndsWith(" exceeds 65536 bytes: closing the socket with 1009 (message too big)", StringComparison.Ordinal));
        Assert.Equal(2, bed.Login.LoginRequests().Count);
    }

    // Logged in on a fresh bed, with the numbered pushes collected.
    private NetPiece LoggedIn(bool textMode)
    {
        bed = GameTestBed.With().Login(textMode).Start();
        // In place before the login, so no broadcast can be delivered uncounted.
        Dispatcher.AddListener<S2C_broadcast>(message => numbers.Add(message.data!.pri));
        bed.Login.FirstLogin();
        return bed.Login.Net;
    }

    /// <summary>
    /// Counts the beats the server received, answered or not.
    /// </summary>
    private int Beats() => bed!.Login.Server.Recorder.Frames("C2S_heartbeat", FrameRecorder.In).Count;

    /// <summary>
    /// A connection logs in once, so a second login request means the first connection was lost.
    /// </summary>
    private bool Reconnected() => bed!.Login.LoginRequests().Count > 1;

    private void AssertOneConnectionThroughout()
    {
        Assert.Single(bed!.Login.LoginRequests());
        Assert.Single(bed.Login.Server.Recorder.Connections());
        Assert.True(WSNetMgr.Instance.IsConnected);
        Assert.DoesNotContain(log.Errors, line => line.StartsWith("[HeartBeatCtrl]No server heartbeat", StringComparison.Ordinal));
    }
}
