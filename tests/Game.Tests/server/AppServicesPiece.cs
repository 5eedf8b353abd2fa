using Game.Tests.Framework.Clock;
using Game.Tests.State;
using Game.Tests.Support;
using ProjectApp;
using ProjectApp.Protocol;
using Quenzar;

namespace Game.Tests.AppServices;

/// <summary>
/// The app-services piece of a <see cref="GameTestBed"/> (<c>GameTestBed.With().AppServices()</c>), over its logged-in
/// piece: a client logged in to the local game server (see <see cref="StatePiece"/>) with a recording platform
/// channel, a started channel facade and the common globals initialised. The application screens' requests
/// (wait screen, tips) are recorded as texts.
/// </summary>
internal sealed class AppServicesPiece : IDisposable
{
    public AppServicesPiece(StatePiece state)
    {
        State = state;
        LogUtil.EnableLog(true);
        Log = new CapturedLog();
        Quenzar.Channel.Init();
        Channel = new RecordingChannel().Install();
        Facade = ChannelMgr.Instance;
        Facade.Init();
        Facade.StartUp();
        CommonGlobal.Instance.Init();
        var app = AppDispatcher.Instance;
        app.AddListener(AppMsg.UI_DisplayWaitTimeUI, p =>
        {
            var wait = (WaitTimeActionClass)p!;
            WaitTimeOut = wait.action;
            Screens.Add("wait:" + wait.waitTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        app.AddListener(AppMsg.UI_HideWaitUI, _ => Screens.Add("hide"));
        UICtrlDispatcher.Instance.AddListener(UICtrlMsg.C_OpenTipsUI, p => Screens.Add("tips:" + p));
    }

    public StatePiece State { get; }

    public CapturedLog Log { get; }

    public RecordingChannel Channel { get; }

    public ChannelMgr Facade { get; }

    public List<string> Screens { get; } = [];

    /// <summary>The time-out action of the last wait screen shown.</summary>
    public Action? WaitTimeOut { get; private set; }

    public PreferencesMgr Prefs => State.Prefs;

    public S2C_reg_login_data LoginData => State.LoginModel.loginData!;

    public InfoModel Info => (InfoModel)ModuleMgr.Instance.GetModel(InfoModel.ModelName)!;

    /// <summary>Gives the info model a basic section (and a personal one) when the login answer left none.</summary>
    public Basic Basic => Info.infoData.basic ??= new Basic();

    /// <summary>Registers a controller as the start-up does; it listens from its construction on.</summary>
    public T AddCtrl<T>(string name, T ctrl)
        where T : BaseCtrl
    {
        ModuleMgr.Instance.AddCtrl(name, ctrl);
        return ctrl;
    }

    /// <summary>Replaces the date-time manager with one on a clock that stands still at the instant (in UTC by default) until the test moves it.</summary>
    public static FixedClock StopClockAt(DateTimeOffset now, TimeZoneInfo? zone = null)
    {
        var clock = new FixedClock(now, zone ?? TimeZoneInfo.Utc);
        DateTimeMgr.Instance.Dispose();
        typeof(BaseMgr<DateTimeMgr>).GetField("m_instance", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .SetValue(null, new DateTimeMgr(clock, System.Globalization.CultureInfo.InvariantCulture));
        return clock;
    }

    /// <summary>Runs frames until the queued dispatchers have delivered what was raised so far.</summary>
    public void Drain() => State.Net.Engine.Step(2);

    public void Dispose()
    {
        Facade.Dispose();
        Quenzar.Channel.Dispose();
        Log.Dispose();
    }
}
