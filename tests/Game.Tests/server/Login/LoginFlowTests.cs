/*
 * Runs the real login controller against a local game server and checks what both sides saw. Each
 * test starts its own bed in text mode, and where it needs a fault it scripts the server through
 * Control before connecting, so that the first handshake or request already meets it. Stepping
 * frames advances game time until a condition holds; the assertions then read the requests the
 * server recorded, the controller messages collected in CtrlEvents and the captured log. Restart
 * makes new controllers over the same stored data, while the server's records keep growing across
 * both runs.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Support;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Login;

/// <summary>The login against the local game server: first and returning runs, the server's error answers, and the reconnects.</summary>
[Collection("Engine")]
public sealed class LoginFlowTests : IDisposable
{
    private readonly LogCapture log = new();
    private GameTestBed? bed;

    /// <summary>
    /// The bed goes first, so the log capture is still open while the controllers are torn down.
    /// The bed is null if a test fails before starting it.
    /// </summary>
    public void Dispose()
    {
        bed?.Dispose();
        log.Dispose();
    }

    [Fact]
    public void ASecondRunAnnouncesItsCachesAndTheServerSendsNeitherBodyAgain()
    {
        bed = GameTestBed.With().Login(textMode: true).Start();
        bed.Login.FirstLogin();
        // Read before Restart, which sets the static version back to null.
        var firstVersion = AppConst.ConfigServerVersion;

        bed.Login.Restart();
        bed.Login.FirstLogin();

        // Restart leaves the server's recorder alone, so index 0 is the first run's request and
        // index 1 the second's.
        var requests = bed.Login.LoginRequests().Select(f => JsonNode.Parse(f.Text!)!["data"]!).ToList();
        Assert.Null((string?)requests[0]["conf_hash"]);
        Assert.Null((string?)requests[0]["game_settings_info"]!["hash"]);
        Assert.Equal(bed.Login.Server.Parts.Content.ConfHash, (string?)requests[1]["conf_hash"]);
        Assert.Equal(bed.Login.Server.Parts.Content.SettingsHash, (string?)requests[1]["game_settings_info"]!["hash"]);
        // The first request may lack a uid; one it does carry must be the uid the model ends with.
        Assert.Equal((string?)requests[0]["crypt_info"]!["uid"] ?? bed.Login.Model.loginData!.uid, bed.Login.Model.loginData!.uid);
        Assert.Equal(bed.Login.Model.loginData.uid, (string?)requests[1]["crypt_info"]!["uid"]);

        // The last recorded answer is the second run's, the one that may leave the bodies out.
        var answer = JsonNode.Parse(bed.Login.Server.Recorder.Frames("S2C_reg_login", "out")[^1].Text!)!["data"]!;
        Assert.False(answer.AsObject().ContainsKey("conf"));
        Assert.Equal(string.Empty, (string?)answer["game_settings_info"]!["zip"]);

        // The cached copies stand in for the bodies the server left out.
        Assert.NotNull(bed.Login.Model.loginData.conf?.client);
        // Settings sent inside the answer get the version "W" plus their hash, and that version is
        // also the cache file's name. A downloaded copy uses the bare hash instead.
        Assert.Equal("W" + bed.Login.Server.Parts.Content.SettingsHash, firstVersion);
        Assert.Equal(firstVersion, AppConst.ConfigServerVersion);
        Assert.True(File.Exists(Path.Combine(bed.Login.ConfigDir, firstVersion + ".bytes")));
        // Decoding and parsing the file, then writing it out again, compares the JSON itself and
        // not its spacing.
        Assert.Equal(bed.Login.Server.Parts.Content.SettingsJson, System.Text.Json.Nodes.JsonNode.Parse(ConfigBlob.Decode(File.ReadAllText(Path.Combine(bed.Login.ConfigDir, firstVersion + ".bytes"))))!.ToJsonString());
        Assert.Equal([(CtrlMsg.Login_Succeed, (object?)null)], bed.Login.CtrlEvents);
    }

    [Fact]
    public void TheReturningPlayersIdIsStoredOnceAndMaskedInTheLog()
    {
        bed = GameTestBed.With().Login(textMode: true).Start();
        bed.Login.FirstLogin();
        var uid = bed.Login.Model.loginData!.uid!;
        bed.Login.Restart();
        bed.Login.FirstLogin();

        Assert.Equal(uid, bed.Login.Ctrl.GetLocalUid());
        Assert.Equal(uid, bed.Login.Model.loginData!.uid);
        Assert.Equal(uid, App.UserInfo!.userId);
        Assert.Contains("[LoginCtrl]GetLocalUid:" + LogMask.Masked, log.Infos);
        // Searches entries of every level for the raw id, so a new log line that prints it
        // unmasked fails here even if the line above still holds.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(uid, StringComparison.Ordinal));
    }

    [Fact]
    public void ReloginMustDelayWaitsTheRoundedDelayAndLogsInAgain()
    {
        bed = GameTestBed.With().Login(textMode: true).Start();
        // With times = 1 only the first request gets the delay; the second is answered normally
        // and can succeed.
        bed.Login.Control("answer", new { type = "C2S_reg_login", mode = "custom", err = LoginCtrl.ReloginMustDelay, data = new { must_delay = 2.2 }, times = 1 });

        Assert.True(bed.Login.Ctrl.ConnectLogin());
        bed.Login.StepUntil(() => bed.Login.CtrlEvents.Count == 1, "the delay message");
        var delayedAt = EngineTime.Time;
        Assert.Equal(WSNetState.LoginFailed_MustDelay, WSNetMgr.Instance.state);
        bed.Login.StepUntil(() => AppGlobal.IsLoginSucceed, "the login after the delay");

        // The delay is rounded up to whole seconds: 2.2 is announced as 3. The end message has to
        // come before the success, since the second request is sent only after the wait.
        Assert.Equal(
            [(CtrlMsg.Login_ReloginWaitDelay, (object?)3), (CtrlMsg.Login_ReloginWaitDelayEnd, null), (CtrlMsg.Login_Succeed, null)],
            bed.Login.CtrlEvents);
        Assert.Equal(2, bed.Login.LoginRequests().Count);
        var secondRequestAt = bed.Login.LoginRequests()[1].Time;
        // Game time is a sum of 0.05 s float steps, so three seconds may come out a hair short;
        // the 0.001 absorbs that.
        Assert.True(EngineTime.Time - delayedAt >= 3f - 0.001f);
        Assert.True(secondRequestAt > bed.Login.LoginRequests()[0].Time);
    }

    [Fact]
    public void MustUpdateShowsTheUpdateAndNeverLogsIn()
    {
        bed = GameTestBed.With().Login(textMode: true).Start();
        bed.Login.Control("answer", new
        {
            type = "C2S_reg_login", mode = "custom", err = LoginCtrl.MustUpdate,
            data = new { update = new { must = true, ver = "2.0.0", pg = "com.tarvenn.app", log = "new", url = "https://example.invalid/app", md5 = "00" } },
        });

        Assert.True(bed.Login.Ctrl.ConnectLogin());
        bed.Login.StepUntil(() => bed.Login.MustUpdates.Count == 1, "the update request");
        // Fifteen seconds of game time outlast the 10 s answer timeout, so a retry, a timeout or a
        // reconnect would show up in the checks below.
        bed.Login.StepSeconds(15f);

        Assert.Equal(WSNetState.MustUpdate, WSNetMgr.Instance.state);
        Assert.Equal("2.0.0", bed.Login.MustUpdates[0]!.ver);
        Assert.False(AppGlobal.IsLoginSucceed);
        Assert.Empty(bed.Login.CtrlEvents);
        Assert.Single(bed.Login.LoginRequests());
        // The connection stays open: the update blocks the login without dropping the socket.
        Assert.True(WSNetMgr.Instance.IsConnected);
    }

    [Fact]
    public void AnOptionalUpdateNeitherStopsTheFirstLoginNorALaterOne()
    {
        bed = GameTestBed.With().Login(textMode: true).Start();
        var update = new { must = false, ver = "2.0.0", pg = "com.tarvenn.app", log = "new", url = "https://example.invalid/app", md5 = "00" };
        // times = 2 offers the update to the first login and to the relogin alike. The empty
        // preferences object is needed because an answer without one counts as having no player
        // record.
        bed.Login.Control("answer", new { type = "C2S_reg_login", mode = "custom", data = new { uid = "u-1", update, preferences = new { } }, times = 2 });

        bed.Login.FirstLogin();
        bed.Login.Control("close", new { code = 4000 });
        bed.Login.StepUntil(() => bed.Login.CtrlEvents.Any(e => e.Id == CtrlMsg.Login_ReloginSucceed), "the relogin");

        // The relogin message carries the number of logins so far, here 2, while the first success
        // carries null.
        Assert.Equal([(CtrlMsg.Login_Succeed, (object?)null), (CtrlMsg.Login_ReloginSucceed, 2)], bed.Login.CtrlEvents);
        Assert.Empty(bed.Login.MustUpdates);
    }

    /// <summary>
    /// The text is the ending of the expected error line, and the data is the answer body that
    /// leads to it: none at all, or one with a uid but no preferences.
    /// </summary>
    public static TheoryData<string, object?> RefusedAnswers => new()
    {
        { "the answer carries no data", null },
        { "the answer carries no player record", new { uid = "u-1" } },
    };

    [Theory]
    [MemberData(nameof(RefusedAnswers))]
    public void ABusyAnswerIsAFailedLoginRetriedOnAClosedSocketWithGrowingDelays(string reason, object? data)
    {
        bed = GameTestBed.With().Login(textMode: true).Start();
        bed.Login.Control("answer", new { type = "C2S_reg_login", mode = "custom", err = "SERVER BUSY", data, times = 2 });

        Assert.True(bed.Login.Ctrl.ConnectLogin());
        var sentAt = new List<float>();
        // Notes the game time at which each of the three requests has reached the server. Two get
        // the busy answer and the third the normal one.
        for (var count = 1; count <= 3; count++)
        {
            bed.Login.StepUntilLoginRequests(count);
            sentAt.Add(EngineTime.Time);
        }

        bed.Login.StepUntil(() => AppGlobal.IsLoginSucceed, "the login once the server is free");

        Assert.Equal(2, log.Errors.Count(e => e == "[LoginCtrl]Login Failed: SERVER BUSY, " + reason));
        // The waits are at least 1 s and then at least 2 s. The 1.5 s above each covers the frames
        // that pass while the old socket closes and the new one connects.
        Assert.InRange(sentAt[1] - sentAt[0], 1f, 2.5f);
        Assert.InRange(sentAt[2] - sentAt[1], 2f, 3.5f);
        // Three requests over three connections show that each retry opened a new socket.
        Assert.Equal(3, bed.Login.Server.Recorder.Connections().Count);
        Assert.Equal([(CtrlMsg.Login_Succeed, (object?)null)], bed.Login.CtrlEvents);
        Assert.NotNull(bed.Login.Model.loginData?.preferences);
    }

    [Fact]
    public void AConnectionDroppedAfterTheLoginReconnectsAsARelogin()
    {
        bed = GameTestBed.With().Login(textMode: true).Start();
        // The first login still succeeds before the connection drops, so the next request must
        // carry relogin = true.
        bed.Login.Control("answer", new { type = "C2S_reg_login", mode = "drop", times = 1 });

        Assert.True(bed.Login.Ctrl.ConnectLogin());
        bed.Login.StepUntil(() => bed.Login.CtrlEvents.Any(e => e.Id == CtrlMsg.Login_ReloginSucceed), "the relogin");

        var requests = bed.Login.LoginRequests().Select(f => (bool)JsonNode.Parse(f.Text!)!["data"]!["relogin"]!).ToList();
        Assert.Equal([false, true], requests);
        Assert.Equal([(CtrlMsg.Login_Succeed, (object?)null), (CtrlMsg.Login_ReloginSucceed, 2)], bed.Login.CtrlEvents);
        Assert.Equal(2, bed.Login.Ctrl.loginTimes);
    }

    [Fact]
    public void ARefusedHandshakeIsRetriedUntilTheServerAccepts()
    {
        bed = GameTestBed.With().Login(textMode: true).Start();
        var failures = 0;
        AppDispatcher.Instance.AddListener(AppMsg.WebSocketServer_Exception, _ => failures++);
        AppDispatcher.Instance.AddListener(AppMsg.WebSocketServer_Disconnect, _ => failures++);
        // Without a times count the refusal lasts until the mode is set back to normal.
        bed.Login.Control("handshake", new { mode = "refuse" });

        bed.Login.Ctrl.ConnectLogin();
        bed.Login.StepUntil(() => failures >= 2, "two refused attempts");
        bed.Login.Control("handshake", new { mode = "normal" });
        bed.Login.StepUntil(() => AppGlobal.IsLoginSucceed, "the login once the server accepts");

        Assert.Equal([(CtrlMsg.Login_Succeed, (object?)null)], bed.Login.CtrlEvents);
        // A refused handshake never gets as far as a login request, so only the accepted
        // connection sends one.
        Assert.Single(bed.Login.LoginRequests());
    }

    [Fact]
    public void AReconnectTimerMeetingARunningAttemptWaitsTwiceAsLongEachTime()
    {
        bed = GameTestBed.With().Login(textMode: true).Start();
        bed.Login.Control("handshake", new { mode = "hang" });
        try
        {
            Assert.True(bed.Login.Ctrl.ConnectLogin());
            // Reports the network as available while the hung handshake is still running, which
            // brings in the reconnect timer beside the attempt.
            ChannelDispatcher.Instance!.Dispatch(ChannelRawMsg.NetworkStatusChanged_True, true);
            bed.Login.StepSeconds(3.5f);

            Assert.True(WSNetMgr.Instance.isConnecting);
            // Waits of 1 and 2 s fit into the 3.5 s and put the ConnectLogin calls at about 0, 1
            // and 3 s, hence three log lines. The third wait, doubled to 4 s, is still running.
            Assert.Equal((3, 4), (bed.Login.Ctrl.autoReConnectTimes, bed.Login.Ctrl.autoReConnectDelayTime));
            Assert.Equal(3, log.Infos.Count(l => l == "[LoginCtrl]ConnectLogin"));
        }
        finally
        {
            // Runs even when an assertion fails, so the server is no longer set to hang when the
            // bed is torn down.
            bed.Login.Control("handshake", new { mode = "normal" });
        }
    }

    [Fact]
    public void AHungLoginAnswerTimesOutClosesAndReconnects()
    {
        bed = GameTestBed.With().Login(textMode: true).Start();
        bed.Login.Control("answer", new { type = "C2S_reg_login", mode = "silent", times = 1 });

        Assert.True(bed.Login.Ctrl.ConnectLogin());
        bed.Login.StepUntilLoginRequests(1);
        var sentAt = EngineTime.Time;
        bed.Login.StepUntilLoginRequests(2);
        var waited = EngineTime.Time - sentAt;
        bed.Login.StepUntil(() => AppGlobal.IsLoginSucceed, "the login on the new socket");

        // The time between the two requests is the answer timeout plus the reconnect delay and the
        // new handshake, for which 3 s are allowed.
        Assert.InRange(waited, bed.Login.Ctrl.loginRespTimeout, bed.Login.Ctrl.loginRespTimeout + 3f);
        Assert.Contains(log.Errors, e => e.StartsWith("[LoginCtrl]No login answer within 10 s", StringComparison.Ordinal));
        Assert.Equal(2, bed.Login.Server.Recorder.Connections().Count);
        Assert.Equal([(CtrlMsg.Login_Succeed, (object?)null)], bed.Login.CtrlEvents);
    }
}
