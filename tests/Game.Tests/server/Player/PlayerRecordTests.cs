/*
 * Interrupts a player's session in two ways, by a quit followed by a new run and by a server stop
 * followed by a start. Each test first gets a level stored, then makes a change that has not
 * reached the server when the interruption comes. It waits until the server's record holds that
 * change and checks that the player id is still the same.
 */
using Game.Tests.Support;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Stages;

/// <summary>The player's record across runs and across a server restart: the server finds the returning player by its id.</summary>
[Collection("Engine")]
public sealed class PlayerRecordTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().PlayerRecord().Start();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void ASecondRunKeepsThePlayersRecordWithTheChangeTheQuitFlushSent()
    {
        bed.PlayerRecord.FirstLogin();
        var uid = bed.PlayerRecord.Uid;
        bed.PlayerRecord.Prefs.Level = 7;
        bed.PlayerRecord.StepUntilStored("level", 7);
        // Nothing waits for this change to be sent, so it is left to the quit flush. `Quit` stops
        // only the preference manager; the connection stays up to deliver the value until
        // `StartAgain` restarts the login.
        bed.PlayerRecord.Prefs.Exp = 33;

        bed.PlayerRecord.Quit();
        bed.PlayerRecord.StepUntilStored("exp", 33);
        bed.PlayerRecord.StartAgain();
        bed.PlayerRecord.FirstLogin();

        Assert.Equal(uid, bed.PlayerRecord.Uid);
        Assert.Equal((7, 33), (bed.PlayerRecord.Prefs.Level, bed.PlayerRecord.Prefs.Exp));
        Assert.Equal(2, bed.Login.Model.loginData!.login_cnt);
    }

    [Fact]
    public void ThePlayerReconnectsToARestartedServerAndLosesNoPreferenceChange()
    {
        bed.PlayerRecord.FirstLogin();
        var uid = bed.PlayerRecord.Uid;
        bed.PlayerRecord.Prefs.Level = 3;
        bed.PlayerRecord.StepUntilStored("level", 3);

        bed.Login.StopServer();
        // The changes below must be made while the client knows it is offline, or they could go
        // out on a socket it still takes for open.
        bed.Login.StepUntil(() => !WSNetMgr.Instance.IsConnected, "the client to see the server go");
        bed.PlayerRecord.Prefs.Level = 4;
        bed.PlayerRecord.Prefs.GameStartCount = 2;
        // One second more than the save interval lets a batch fall due while the server is down;
        // the value must still be pending afterwards.
        bed.Login.StepSeconds(PreferencesConst.AutoDelaySaveTimeInterval + 1f);
        Assert.Equal(4, bed.PlayerRecord.Prefs.PendingData["level"]);

        bed.Login.StartServer();
        bed.Login.StepUntil(() => bed.Login.CtrlEvents.Any(e => e.Id == CtrlMsg.Login_ReloginSucceed), "the relogin");
        bed.PlayerRecord.StepUntilStored("level", 4);
        bed.PlayerRecord.StepUntilStored("gameStartCount", 2);

        Assert.Equal(uid, bed.PlayerRecord.Uid);
        Assert.Equal(4, bed.PlayerRecord.Prefs.Level);
        Assert.Equal(2, bed.Login.Model.loginData!.login_cnt);
        // `Distinct` drops repeats, so this checks which messages came and their first order, not
        // how often.
        Assert.Equal([CtrlMsg.Login_Succeed, CtrlMsg.Login_ReloginSucceed], bed.Login.CtrlEvents.Select(e => e.Id).Distinct());
    }
}
