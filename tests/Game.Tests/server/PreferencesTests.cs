/*
 * Follows a preference change from its setter to the server's stored record. A setter raises a
 * change event and queues the value in `PendingData`; the batch timer, a pause, the quit flush or
 * `ImmediatelySendSave` then sends the queue as one message. A failed send leaves the values
 * pending, while sent ones stay in `UnconfirmedData` until heartbeat answers confirm them, and are
 * sent again after a relogin if none did. Tests fake a lost network by replacing the static
 * `NetConst.NetworkAvailableQuery`, which `NetPiece` sets anew whenever it is built.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using ProjectApp.Protocol;
using ProjectApp;
using Quenzar;

namespace Game.Tests.State;

[Collection("Engine")]
public sealed class PreferencesTests : IDisposable
{
    private const string Preferences = "C2S_preferences";

    private readonly GameTestBed bed = GameTestBed.With().LoggedIn().Start();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void ChangesWithinOneBatchReachTheServerOnceWithTheLastValue()
    {
        var changes = new List<(int, int)>();
        PreferencesDispatcher<int>.Instance.AddListener("level", c => changes.Add((c.oldValue, c.newValue)));

        bed.State.Prefs.Level = 2;
        bed.State.Prefs.Level = 3;
        bed.State.Prefs.Level = 4;
        bed.State.Prefs.Coin = 480;
        // 4.5 seconds stay short of the batch delay, and the further second below passes it.
        bed.State.StepSeconds(4.5f);
        // Without this wait, an empty list could also mean that a message was still on its way.
        bed.State.WaitUntilServerReadQueued();
        Assert.Empty(bed.State.Received(Preferences));

        bed.State.StepSeconds(1f);
        var sent = Assert.Single(bed.State.WaitReceived(Preferences, 1));

        // Events are not batched: starting from level 1, each assignment raises its own, although
        // only the last value, 4, is sent.
        Assert.Equal([(1, 2), (2, 3), (3, 4)], changes);
        Assert.Equal(["level", "coin"], sent.Select(p => p.Key));
        Assert.Equal(4, (int)sent["level"]!);
        Assert.Equal(4, bed.State.Prefs.preferences!.level);
        Assert.Empty(bed.State.Prefs.PendingData);
        WaitUntil(() => (int?)bed.State.StoredPreferences["level"] == 4);
    }

    [Fact]
    public void PauseSendsTheQueuedChangesAtOnce()
    {
        bed.State.Prefs.Date = "2026-12-26";
        // Thirty digits are more than a long or a double can hold exactly, so the value travels as
        // text and must return digit for digit.
        bed.State.Prefs._Coin = new BigInteger("123456789012345678901234567890");

        // No frames are stepped afterwards, so the message has to leave during this dispatch and
        // not with the timer.
        AppDispatcher.Instance.Dispatch(AppMsg.App_Pause_True, null);

        var sent = Assert.Single(bed.State.WaitReceived(Preferences, 1));
        Assert.Equal("2026-12-26", (string)sent["date"]!);
        Assert.Equal("123456789012345678901234567890", (string)sent["_coin"]!);
        Assert.Equal("123456789012345678901234567890", bed.State.Prefs.preferences!._coin);
    }

    [Fact]
    public void AFailedSendIsRetriedAtTheNextBatchWithoutANewChange()
    {
        // Makes sends fail while the socket itself stays open.
        NetConst.NetworkAvailableQuery = static () => false;
        bed.State.Prefs.Exp = 70;
        bed.State.StepSeconds(5.5f);
        Assert.Equal(70, bed.State.Prefs.PendingData["exp"]);

        NetConst.NetworkAvailableQuery = static () => true;
        // No setter runs before this second batch; the entry left in `PendingData` is enough to
        // have it sent.
        bed.State.StepSeconds(5.5f);

        var sent = Assert.Single(bed.State.WaitReceived(Preferences, 1));
        Assert.Equal(70, (int)sent["exp"]!);
        Assert.Empty(bed.State.Prefs.PendingData);
    }

    [Fact]
    public void TheQuitFlushSendsWhatAFailedSendLeftPending()
    {
        NetConst.NetworkAvailableQuery = static () => false;
        bed.State.Prefs.GameStartCount = 3;
        // This send fails and leaves the value pending. The network is back before
        // `DisposeBefore`, and no frame runs in between, so only the quit flush can deliver it.
        AppDispatcher.Instance.Dispatch(AppMsg.App_Pause_True, null);
        NetConst.NetworkAvailableQuery = static () => true;

        bed.State.Prefs.DisposeBefore();

        Assert.Equal(3, (int)Assert.Single(bed.State.WaitReceived(Preferences, 1))["gameStartCount"]!);
    }

    [Fact]
    public void ABatchTheServerMayNotHaveReadIsSentAgainAfterTheNextLoginUnderNewerValues()
    {
        bed.State.Prefs.Level = 5;
        bed.State.Prefs.Exp = 7;
        bed.State.Prefs.ImmediatelySendSave(null);
        bed.State.WaitReceived(Preferences, 1);
        // The server has the batch by now, but the client has had no confirmation and must keep
        // the values.
        Assert.Equal(5, bed.State.Prefs.UnconfirmedData["level"]);

        // Exp changes to 8 while the connection is down, so the unconfirmed 7 is out of date when
        // the batch is sent again. The merged message takes level 5 from the old batch and exp 8
        // from the new change.
        Reconnect(then: () => bed.State.Prefs.Exp = 8);

        var resent = bed.State.WaitReceived(Preferences, 2)[1];
        Assert.Equal((5, 8), ((int)resent["level"]!, (int)resent["exp"]!));
    }

    [Fact]
    public void TheSecondHeartbeatAnswerAfterTheSendConfirmsTheBatch()
    {
        var answers = 0;
        bed.Net.Dispatcher.AddListener(nameof(S2C_heartbeat), _ => answers++);
        bed.State.Prefs.Level = 5;
        bed.State.Prefs.ImmediatelySendSave(null);
        bed.State.WaitReceived(Preferences, 1);

        // The two heartbeats are awaited one at a time to show that one answer after the send is
        // not enough: the batch is still unconfirmed after the first and dropped at the second.
        Heartbeat(() => answers == 1);
        Assert.Equal(5, bed.State.Prefs.UnconfirmedData["level"]);
        Heartbeat(() => answers == 2);
        Assert.Empty(bed.State.Prefs.UnconfirmedData);

        // With nothing unconfirmed or newly changed, the relogin has nothing to send again, so the
        // server's count must stay at one message.
        Reconnect(then: () => { });
        bed.State.StepSeconds(1f);
        bed.State.WaitUntilServerReadQueued();
        Assert.Single(bed.State.Received(Preferences));
    }

    [Fact]
    public void AnEqualValueRaisesAndQueuesNothing()
    {
        var events = 0;
        PreferencesDispatcher<BigInteger?>.Instance.AddListener("_coin", _ => events++);
        PreferencesDispatcher<int>.Instance.AddListener("level", _ => events++);
        PreferencesDispatcher<string?>.Instance.AddListener("date", _ => events++);

        // A newly built `BigInteger` of the same value counts as equal, so the comparison goes by
        // value. Level 1 is likewise what the login answer gave.
        bed.State.Prefs._Coin = new BigInteger("0");
        bed.State.Prefs.Level = 1;
        bed.State.Prefs.Date = new string([]);
        bed.State.Prefs.ImmediatelySendSave(null);
        bed.State.WaitUntilServerReadQueued();

        Assert.Equal(0, events);
        Assert.Empty(bed.State.Received(Preferences));
    }

    [Fact]
    public void ACollectionGoesOutAsItStandsAtSendTime()
    {
        var life = bed.State.Prefs.preferences!.life!;
        life["games"] = 1;
        bed.State.Prefs.SaveLife();
        // This edit comes after `SaveLife` and must still be in the message: the save marks the
        // collection, and its content is read when the batch is sent.
        life["games"] = 2;

        bed.State.StepSeconds(5.5f);

        var sent = Assert.Single(bed.State.WaitReceived(Preferences, 1));
        Assert.Equal(2, (int)sent["life"]!["games"]!);
        WaitUntil(() => (int?)bed.State.StoredPreferences["life"]?["games"] == 2);
    }

    [Fact]
    public void SaveAllSendsTheWholeRecordAndIsSentAgainWithTheNextChange()
    {
        NetConst.NetworkAvailableQuery = static () => false;
        // The failed call returns false but the whole record stays due, so the batch that carries
        // the level change sends every field. Level 9, set afterwards, must be the value in it.
        Assert.False(bed.State.Prefs.SaveAll());
        NetConst.NetworkAvailableQuery = static () => true;
        bed.State.Prefs.Level = 9;

        bed.State.StepSeconds(5.5f);

        var sent = Assert.Single(bed.State.WaitReceived(Preferences, 1));
        Assert.Equal(PreferencesFieldCount(), sent.Count);
        Assert.Equal(9, (int)sent["level"]!);
        Assert.Equal(500, (double)sent["coin"]!);
    }

    [Fact]
    public void InitialValuesComeFromTheLoginAnswerWithoutChangeEvents()
    {
        var events = 0;
        PreferencesDispatcher<double>.Instance.AddListener("coin", _ => events++);
        var record = bed.State.Prefs.preferences!;

        // The manager works on the login answer's own object, not on a copy, so edits through
        // either are seen by both.
        Assert.Same(bed.State.LoginModel.loginData!.preferences, record);
        Assert.Equal((1, 500d, true), (bed.State.Prefs.Level, bed.State.Prefs.Coin, bed.State.Prefs.ConfigFlag));
        Assert.Equal(new BigInteger(0), bed.State.Prefs._Coin);
        Assert.Equal(0, events);
    }

    /// <summary>
    /// One key is expected per public field, so a field added to the record raises the expected
    /// count by itself. `typeof` looks up types only, so the constant of the same name does not get
    /// in its way.
    /// </summary>
    private static int PreferencesFieldCount() => typeof(Preferences).GetFields().Length;

    private void Heartbeat(Func<bool> answered)
    {
        // A heartbeat that was not sent would bring no answer, so this fails at once and spares
        // the wait its time limit.
        Assert.True(new C2S_heartbeat().Send());
        bed.Net.StepUntil(answered, "the heartbeat answer");
    }

    // The server drops the connection; a new one logs in, after the change the action makes.
    private void Reconnect(Action then)
    {
        bed.Net.Control("close", new { code = 4000 });
        // The drop must be seen first; otherwise `ConnectAndWait` could find the old socket still
        // connected and return at once.
        bed.Net.StepUntil(() => !bed.Net.Mgr.IsConnected, "the drop");
        then();
        bed.Net.ConnectAndWait(textMode: true);
        // The bare connection performs no login here, so the test raises the relogin message
        // itself, and the preference manager answers it by sending what is unconfirmed.
        CtrlDispatcher.Instance.Dispatch(CtrlMsg.Login_ReloginSucceed, 2);
    }

    private static void WaitUntil(Func<bool> condition)
    {
        // Polls in real time without stepping frames, as the server stores the record on its own
        // and the client has nothing left to do. The sleep keeps the loop from using up the
        // processor, and after ten seconds the assertion ends it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "timed out waiting for the server's record");
            Thread.Sleep(5);
        }
    }
}
