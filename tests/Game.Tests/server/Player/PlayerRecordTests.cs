using ProjectApp;
using Quenzar;

namespace Game.Tests.Stages;

/// <summary>The player's record across runs and across a server restart: the server finds the returning player by its id.</summary>
[Collection("Engine")]
public sealed class PlayerRecordTests : IDisposable
{
    private readonly PlayerRecordBed bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void ASecondRunKeepsThePlayersRecordWithTheChangeTheQuitFlushSent()
    {
        bed.FirstLogin();
        var uid = bed.Uid;
        bed.Prefs.Level = 7;
        bed.StepUntilStored("level", 7);
        bed.Prefs.Exp = 33;

        bed.Quit();
        bed.StepUntilStored("exp", 33);
        bed.StartAgain();
        bed.FirstLogin();

        Assert.Equal(uid, bed.Uid);
        Assert.Equal((7, 33), (bed.Prefs.Level, bed.Prefs.Exp));
        Assert.Equal(2, bed.Login.Model.loginData!.login_cnt);
    }

    [Fact]
    public void ThePlayerReconnectsToARestartedServerAndLosesNoPreferenceChange()
    {
        bed.FirstLogin();
        var uid = bed.Uid;
        bed.Prefs.Level = 3;
        bed.StepUntilStored("level", 3);

        bed.Login.StopServer();
        bed.Login.StepUntil(() => !WSNetMgr.Instance.IsConnected, "the client to see the server go");
        bed.Prefs.Level = 4;
        bed.Prefs.GameStartCount = 2;
        bed.Login.StepSeconds(PreferencesConst.AutoDelaySaveTimeInterval + 1f);
        Assert.Equal(4, bed.Prefs.PendingData["level"]);

        bed.Login.StartServer();
        bed.Login.StepUntil(() => bed.Login.CtrlEvents.Any(e => e.Id == CtrlMsg.Login_ReloginSucceed), "the relogin");
        bed.StepUntilStored("level", 4);
        bed.StepUntilStored("gameStartCount", 2);

        Assert.Equal(uid, bed.Uid);
        Assert.Equal(4, bed.Prefs.Level);
        Assert.Equal(2, bed.Login.Model.loginData!.login_cnt);
        Assert.Equal([CtrlMsg.Login_Succeed, CtrlMsg.Login_ReloginSucceed], bed.Login.CtrlEvents.Select(e => e.Id).Distinct());
    }
}
