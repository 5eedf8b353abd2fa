using System.Diagnostics;
using System.Net.Http.Json;
using Engine;
using GameServer;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Login;

/// <summary>
/// The local game server in-process and a fresh headless engine with what the login needs: the channel,
/// timers, the HTTP service, the connection manager, the login model and the login and heartbeat
/// controllers. <see cref="Restart"/> makes the controllers again on the same data folder and preferences,
/// as a second run of the application would find them.
/// </summary>
internal sealed class LoginTestBed : IDisposable
{
    public const float FrameSeconds = 0.05f;

    private static readonly TimeSpan WaitCap = TimeSpan.FromSeconds(20);

    private readonly string serverData = Directory.CreateTempSubdirectory("quenzar-login-server-").FullName;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public LoginTestBed(bool textMode)
    {
        Server = Task.Run(() => GameServerHost.StartAsync(new ServerOptions { DataDir = serverData })).GetAwaiter().GetResult();
        Engine = HeadlessHost.Create();
        ResetStatics();
        var settings = Server.Parts.Settings;
        EncryptConst.Apply(settings.AesKey, settings.AesIv);
        JsonEncryptUtil.PackageNameProvider = () => settings.PackageName;
        NetConst.NetworkAvailableQuery = static () => true;
        NetConst.TrustedCertificateFile = Server.CertificatePath;
        NetConst.WebSocketUrl = textMode
            ? Server.HttpsUrl.Replace("https:", "wss:", StringComparison.Ordinal) + "/8056/"
            : Server.HttpUrl.Replace("http:", "ws:", StringComparison.Ordinal) + "/8056/";
        AppConst.ConfigInternalVersion = AppRedirection.ConfigInternalVersion;
        Quenzar.Channel.Init();
        TimerMgr.Instance!.Init();
        _ = HttpMgr.Instance;
        var net = WSNetMgr.Instance;
        net.AutoRegisterProtoType();
        AppRegister.Register(net.Registry);
        net.Init();
        CtrlDispatcher.Instance.AddListener(CtrlMsg.Login_Succeed, p => CtrlEvents.Add((CtrlMsg.Login_Succeed, p)));
        CtrlDispatcher.Instance.AddListener(CtrlMsg.Login_ReloginWaitDelay, p => CtrlEvents.Add((CtrlMsg.Login_ReloginWaitDelay, p)));
        CtrlDispatcher.Instance.AddListener(CtrlMsg.Login_ReloginWaitDelayEnd, p => CtrlEvents.Add((CtrlMsg.Login_ReloginWaitDelayEnd, p)));
        CtrlDispatcher.Instance.AddListener(CtrlMsg.Login_ReloginSucceed, p => CtrlEvents.Add((CtrlMsg.Login_ReloginSucceed, p)));
        AppDispatcher.Instance.AddListener(AppMsg.Http_RequestConfiging, _ => ConfigRequests++);
        UICtrlDispatcher.Instance.AddListener(UICtrlMsg.UpdateUI_ShowMust, p => MustUpdates.Add((Update?)p));
        MakeModules();
    }

    public GameServerHost Server { get; private set; }

    public HeadlessHost Engine { get; }

    public LoginCtrl Login => LoginCtrl.Instance!;

    public LoginModel Model => (LoginModel)ModuleMgr.Instance.GetModel("LoginModel")!;

    /// <summary>The login's controller messages with their parameters, in order.</summary>
    public List<(uint Id, object? Param)> CtrlEvents { get; } = new();

    public List<Update?> MustUpdates { get; } = new();

    public int ConfigRequests { get; private set; }

    public string ConfigDir => ProjectApp.PathConst.ConfigDir;

    /// <summary>Starts the login as the main scene does and steps until the first login completes.</summary>
    public void FirstLogin()
    {
        Assert.True(Login.ConnectLogin());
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
    public void StopServer() => Task.Run(async () => await Server.DisposeAsync()).GetAwaiter().GetResult();

    public void StartServer()
    {
        var options = new ServerOptions { DataDir = serverData, Port = new Uri(Server.HttpUrl).Port, TlsPort = new Uri(Server.HttpsUrl).Port };
        Server = Task.Run(() => GameServerHost.StartAsync(options)).GetAwaiter().GetResult();
    }

    /// <summary>Steps frames of <see cref="FrameSeconds"/> until the condition holds; fails after a bounded wall-clock time.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < WaitCap, "Timed out waiting for " + what);
            Engine.Step(1, FrameSeconds);
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps this much game time.</summary>
    public void StepSeconds(float seconds) => Engine.Step((int)Math.Ceiling(seconds / FrameSeconds), FrameSeconds);

    /// <summary>The login requests the server has received so far.</summary>
    public List<FrameRecord> LoginRequests() => Server.Recorder.Frames().Where(f => f.Direction == FrameRecorder.In && f.Type == "C2S_reg_login").ToList();

    public void StepUntilLoginRequests(int count) => StepUntil(() => LoginRequests().Count >= count, count + " login requests");

    public void Control(string action, object body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Server.HttpUrl + "/control/" + action)) { Content = JsonContent.Create(body) };
        using var response = http.Send(request);
        Assert.True(response.IsSuccessStatusCode, $"control {action}: {(int)response.StatusCode}");
    }

    public void Dispose()
    {
        ModuleMgr.Instance.DisposeAllModule();
        WSNetMgr.Instance.Dispose();
        Engine.Dispose();
        ResetStatics();
        NetConst.NetworkAvailableQuery = null;
        NetConst.TrustedCertificateFile = null;
        NetConst.WebSocketUrl = string.Empty;
        Quenzar.Channel.Dispose();
        http.Dispose();
        Task.Run(async () => await Server.DisposeAsync()).GetAwaiter().GetResult();
        Directory.Delete(serverData, recursive: true);
    }

    private static void MakeModules()
    {
        ModuleMgr.Instance.AddModel(InfoModel.ModelName, new InfoModel());
        ModuleMgr.Instance.AddModel("LoginModel", new LoginModel());
        ModuleMgr.Instance.AddCtrl("HeartBeatCtrl", new HeartBeatCtrl());
        ModuleMgr.Instance.AddCtrl(InfoCtrl.CtrlName, new InfoCtrl());
        ModuleMgr.Instance.AddCtrl("LoginCtrl", new LoginCtrl());
    }

    private static void ResetStatics()
    {
        GlobalState.ResetAll();
        AppGlobal.IsLoginSucceed = false;
        AppGlobal.IsGameStart = false;
        AppConst.ConfigServerVersion = null;
        ProjectApp.PathConst.WssGameConfigPath = null;
        App.UserInfo = null;
    }
}
