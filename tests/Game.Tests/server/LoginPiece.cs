using Game.Tests.Net;
using Game.Tests.Support;
using GameServer;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Login;

/// <summary>
/// The login piece of a <see cref="GameTestBed"/> (<c>GameTestBed.With().Login(textMode)</c>), over its net piece:
/// what the login needs besides the connection manager: the channel, timers, the HTTP service, the login model and
/// the login and heartbeat controllers. <see cref="Restart"/> makes the controllers again on the same data folder
/// and preferences, as a second run of the application would find them.
/// </summary>
internal sealed class LoginPiece : IDisposable
{
    public const float FrameSeconds = 0.05f;

    private readonly GameTestBed bed;

    public LoginPiece(GameTestBed bed, bool textMode)
    {
        this.bed = bed;
        NetConst.WebSocketUrl = Net.SocketUrl(textMode);
        AppConst.ConfigInternalVersion = AppRedirection.ConfigInternalVersion;
        Quenzar.Channel.Init();
        TimerMgr.Instance!.Init();
        _ = HttpMgr.Instance;
        CtrlDispatcher.Instance.AddListener(CtrlMsg.Login_Succeed, p => CtrlEvents.Add((CtrlMsg.Login_Succeed, p)));
        CtrlDispatcher.Instance.AddListener(CtrlMsg.Login_ReloginWaitDelay, p => CtrlEvents.Add((CtrlMsg.Login_ReloginWaitDelay, p)));
        CtrlDispatcher.Instance.AddListener(CtrlMsg.Login_ReloginWaitDelayEnd, p => CtrlEvents.Add((CtrlMsg.Login_ReloginWaitDelayEnd, p)));
        CtrlDispatcher.Instance.AddListener(CtrlMsg.Login_ReloginSucceed, p => CtrlEvents.Add((CtrlMsg.Login_ReloginSucceed, p)));
        AppDispatcher.Instance.AddListener(AppMsg.Http_RequestConfiging, _ => ConfigRequests++);
        UICtrlDispatcher.Instance.AddListener(UICtrlMsg.UpdateUI_ShowMust, p => MustUpdates.Add((Update?)p));
        MakeModules();
    }

    public GameServerHost Server => bed.Server;

    /// <summary>The connection's bed: its settled frame steps and waits.</summary>
    public NetPiece Net => bed.Net;

    public LoginCtrl Ctrl => LoginCtrl.Instance!;

    public LoginModel Model => (LoginModel)ModuleMgr.Instance.GetModel("LoginModel")!;

    /// <summary>The login's controller messages with their parameters, in order.</summary>
    public List<(uint Id, object? Param)> CtrlEvents { get; } = new();

    public List<Update?> MustUpdates { get; } = new();

    public int ConfigRequests { get; private set; }

    public string ConfigDir => ProjectApp.PathConst.ConfigDir;

    /// <summary>Starts the login as the main scene does and steps until the first login completes.</summary>
    public void FirstLogin()
    {
        Assert.True(Ctrl.ConnectLogin());
        StepUntil(() => AppGlobal.IsLoginSucceed, "the first login");
    }

    /// <summary>Disposes the controllers and the connection and makes them again: a second run on the same device.</summary>
    public void Restart()
    {
        ModuleMgr.Instance.DisposeAllModule();
        WSNetMgr.Instance.Close();
        AppGlobal.IsLoginSucceed = false;
        AppConst.ConfigServerVersion = null;
        ProjectApp.PathConst.WssGameConfigPath = null;
        CtrlEvents.Clear();
        MakeModules();
    }

    /// <summary>Stops the server; <see cref="StartServer"/> brings it back on the same ports and data folder.</summary>
    public void StopServer() => bed.StopServer();

    public void StartServer() => bed.StartServer();

    /// <summary>Steps frames of <see cref="FrameSeconds"/> until the condition holds; fails after a bounded wall-clock time.</summary>
    public void StepUntil(Func<bool> condition, string what) => Net.StepUntil(condition, what, FrameSeconds);

    /// <summary>Steps this much game time.</summary>
    public void StepSeconds(float seconds) => bed.Host.Step((int)Math.Ceiling(seconds / FrameSeconds), FrameSeconds);

    /// <summary>The login requests the server has received so far.</summary>
    public List<FrameRecord> LoginRequests() => Server.Recorder.Frames().Where(f => f.Direction == FrameRecorder.In && f.Type == "C2S_reg_login").ToList();

    public void StepUntilLoginRequests(int count) => StepUntil(() => LoginRequests().Count >= count, count + " login requests");

    public void Control(string action, object body) => Net.Control(action, body);

    public void Dispose()
    {
        ModuleMgr.Instance.DisposeAllModule();
        Quenzar.Channel.Dispose();
    }

    private static void MakeModules()
    {
        ModuleMgr.Instance.AddModel(InfoModel.ModelName, new InfoModel());
        ModuleMgr.Instance.AddModel("LoginModel", new LoginModel());
        ModuleMgr.Instance.AddCtrl("HeartBeatCtrl", new HeartBeatCtrl());
        ModuleMgr.Instance.AddCtrl(InfoCtrl.CtrlName, new InfoCtrl());
        ModuleMgr.Instance.AddCtrl("LoginCtrl", new LoginCtrl());
    }
}
