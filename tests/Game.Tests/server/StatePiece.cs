using System.Text.Json.Nodes;
using Game.Tests.Net;
using Game.Tests.Support;
using GameServer;
using ProjectApp.Protocol;
using ProjectApp;
using Quenzar;

namespace Game.Tests.State;

/// <summary>
/// The logged-in piece of a <see cref="GameTestBed"/> (<c>GameTestBed.With().LoggedIn()</c>), over its net piece: a
/// client logged in to the local game server in text mode, with the global timers, the info and login models, the
/// info controller and an initialised preference manager over the login answer.
/// </summary>
internal sealed class StatePiece : IDisposable
{
    private static readonly TimeSpan ReceiveCap = TimeSpan.FromSeconds(15);

    public StatePiece(NetPiece net)
    {
        Net = net;
        TimerMgr.Instance!.Init();
        ModuleMgr.Instance.AddModel(InfoModel.ModelName, new InfoModel());
        ModuleMgr.Instance.AddModel(PreferencesMgr.LoginModelName, LoginModel);
        ModuleMgr.Instance.AddCtrl(InfoCtrl.CtrlName, new InfoCtrl());
        ModelDispatcher.Instance.AddListener(ModelMsg.Database_UpdateUSD, _ => ModelEvents.Add(ModelMsg.Database_UpdateUSD));
        ModelDispatcher.Instance.AddListener(ModelMsg.Database_UpdateCredit, _ => ModelEvents.Add(ModelMsg.Database_UpdateCredit));

        S2C_reg_login? answer = null;
        Net.Dispatcher.AddOnceListener(nameof(S2C_reg_login), m => answer = (S2C_reg_login)m);
        Net.ConnectAndWait(textMode: true);
        Assert.True(Net.Mgr.ImmediateSend(ConnectionTests.LoginRequest()));
        Net.StepUntil(() => answer is not null, "the login answer");
        AppGlobal.IsLoginSucceed = true;
        LoginModel.loginData = answer!.data;
        Uid = answer.data!.uid!;

        Prefs = PreferencesMgr.Instance;
        Prefs.Init();
        Prefs.StartUp();
        Prefs.InitPreferences();
    }

    public NetPiece Net { get; }

    public LoginModel LoginModel { get; } = new();

    public PreferencesMgr Prefs { get; }

    public string Uid { get; }

    public List<uint> ModelEvents { get; } = new();

    /// <summary>The player's record as the server stores it.</summary>
    public JsonObject StoredPreferences => Net.Server.Parts.Players.Find(Uid)!.Preferences;

    /// <summary>The client messages of the type the server has recorded so far.</summary>
    public List<JsonObject> Received(string type) =>
        Net.Server.Recorder.Frames(type, FrameRecorder.In).Select(Data).ToList();

    /// <summary>Waits until the server has received this many messages of the type; their data, in order. Fails when they do not come.</summary>
    public List<JsonObject> WaitReceived(string type, int count)
    {
        var frames = Task.Run(() => Net.Server.Recorder.WaitForFramesAsync(type, FrameRecorder.In, count, ReceiveCap))
            .GetAwaiter().GetResult();
        Assert.True(frames.Count >= count, $"the server received {frames.Count} {type}, not {count}, within {ReceiveCap.TotalSeconds} s");
        return frames.Select(Data).ToList();
    }

    /// <summary>
    /// Returns once the server has read every message the client queued before the call: a heartbeat goes out
    /// behind them on the same connection, whose frames the server reads in order. The bed runs no heartbeat
    /// controller, so the beats the server counts are the tests' own.
    /// </summary>
    public void WaitUntilServerReadQueued()
    {
        var beats = Received(nameof(C2S_heartbeat)).Count;
        Assert.True(Net.Mgr.ImmediateSend(new C2S_heartbeat()), "the barrier's heartbeat could not be queued");
        WaitReceived(nameof(C2S_heartbeat), beats + 1);
    }

    /// <summary>Steps game time in settled frames of a tenth of a second.</summary>
    public void StepSeconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.1f)
        {
            Net.StepSettled(0.1f);
        }
    }

    private static JsonObject Data(FrameRecord frame) => JsonNode.Parse(frame.Text!)!["data"] as JsonObject ?? new JsonObject();

    public void Dispose()
    {
        Prefs.Dispose();
        ModuleMgr.Instance.DisposeAllModule();
    }
}
