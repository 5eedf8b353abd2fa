/*
 * Checks the client's heartbeat against a local server that records frames and can be told how to
 * answer. Each test logs in, may change the server's answers with Control, and steps frames until
 * a recorded frame, an event or a login request appears. A beat checks whether the previous one
 * was answered; if not, it closes the socket and the client logs in again, which shows as one more
 * login request.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Support;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Login;

/// <summary>The heartbeat after a login: beats, the server clock, a missed answer, and a timer that outlives its connection.</summary>
[Collection("Engine")]
public sealed class HeartBeatTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Login(textMode: true).Start();

    public void Dispose() => bed.Dispose();

    private HeartBeatCtrl HeartBeat => (HeartBeatCtrl)ModuleMgr.Instance.GetCtrl("HeartBeatCtrl")!;

    [Fact]
    public void AnsweredBeatsKeepTheConnectionAndTheServerClock()
    {
        bed.Login.FirstLogin();
        bed.Login.StepUntil(() => bed.Login.Server.Recorder.Frames("S2C_heartbeat", "out").Count >= 3, "three answered beats");
        // The server has sent its third answer but the client may not have handled it, so another
        // second is stepped before the clock is compared.
        bed.Login.StepSeconds(1f);

        Assert.True(WSNetMgr.Instance.IsConnected);
        Assert.Single(bed.Login.LoginRequests());
        Assert.True(HeartBeat.hasServerHeartBeat);
        var serverTime = (long)JsonNode.Parse(bed.Login.Server.Recorder.Frames("S2C_heartbeat", "out")[^1].Text!)!["data"]!["time"]!;
        Assert.InRange(DateTimeMgr.Instance.GetServerCurrTimestamp(), serverTime - 2, serverTime + 2);
    }

    [Fact]
    public void BeatsGoOnWhileTheGameClockIsStopped()
    {
        bed.Login.FirstLogin();
        // StepUntil goes on stepping frames at a time scale of 0, so beats that still arrive must
        // run on unscaled time.
        EngineTime.TimeScale = 0f;
        bed.Login.StepUntil(() => bed.Login.Server.Recorder.Frames("C2S_heartbeat", "in").Count >= 2, "two beats on a stopped game clock");

        Assert.True(WSNetMgr.Instance.IsConnected);
        Assert.Single(bed.Login.LoginRequests());
    }

    [Fact]
    public void UnansweredBeatsCloseTheSocketAndReconnect()
    {
        bed.Login.FirstLogin();
        bed.Login.Control("answer", new { type = "C2S_heartbeat", mode = "silent" });
        var loggedInAt = EngineTime.Time;

        bed.Login.StepUntilLoginRequests(2);
        // Answers have to come back for the new connection, or its beats would close it as well.
        bed.Login.Control("answer", new { type = "C2S_heartbeat", mode = "normal" });
        bed.Login.StepUntil(() => bed.Login.CtrlEvents.Any(e => e.Id == CtrlMsg.Login_ReloginSucceed), "the relogin");

        // The beat at 6 s finds the answer of the login; the one at 12 s finds none and closes.
        Assert.InRange(EngineTime.Time - loggedInAt, 2 * HeartBeat.heartBeatTime, 2 * HeartBeat.heartBeatTime + 5f);
        Assert.True((bool)JsonNode.Parse(bed.Login.LoginRequests()[1].Text!)!["data"]!["relogin"]!);
        Assert.NotNull(HeartBeat.heartBeatTimer);
    }

    [Fact]
    public void AHeartbeatWithAnErrorTextIsNoAnswerAndLeavesTheServerClock()
    {
        bed.Login.FirstLogin();
        bed.Login.Control("answer", new { type = "C2S_heartbeat", mode = "custom", err = "BUSY", data = new { time = 1 } });
        var loggedInAt = EngineTime.Time;

        bed.Login.StepUntilLoginRequests(2);
        bed.Login.Control("answer", new { type = "C2S_heartbeat", mode = "normal" });

        // Answers were sent, so the reconnect comes from their error text and not from silence.
        Assert.NotEmpty(bed.Login.Server.Recorder.Frames("S2C_heartbeat", "out"));
        Assert.InRange(EngineTime.Time - loggedInAt, 2 * HeartBeat.heartBeatTime, 2 * HeartBeat.heartBeatTime + 5f);
        // A clock taken from the rejected answer would stand near its time of 1.
        Assert.True(DateTimeMgr.Instance.GetServerCurrTimestamp() > 1_000_000_000);
    }

    [Fact]
    public void ADroppedConnectionStopsTheTimerSoItNeverClosesTheNextSocket()
    {
        bed.Login.FirstLogin();
        Assert.NotNull(HeartBeat.heartBeatTimer);
        // Set after the first login, this silences the relogin's answer once; the attempt after it
        // is answered.
        bed.Login.Control("answer", new { type = "C2S_reg_login", mode = "silent", times = 1 });

        bed.Login.Control("close", new { code = 1001 });
        bed.Login.StepUntil(() => HeartBeat.heartBeatTimer is null, "the timer to stop");
        bed.Login.StepUntilLoginRequests(2);
        var reconnectedAt = EngineTime.Time;

        // The new socket waits for its answer past two beat intervals of the old timer and is closed
        // only by the login answer's own time-out.
        bed.Login.StepUntilLoginRequests(3);
        // The small tolerance absorbs float rounding in the summed frame times.
        Assert.True(EngineTime.Time - reconnectedAt >= bed.Login.Ctrl.loginRespTimeout - 0.001f);
        bed.Login.StepUntil(() => bed.Login.CtrlEvents.Any(e => e.Id == CtrlMsg.Login_ReloginSucceed), "the relogin");
    }
}
