using System.Globalization;
using Engine;
using Lua;

namespace LuaHost;

/// <summary>
/// The scripts' debug overlay: the frame rate as a button that shows or hides the script buttons and the
/// host log's first errors, a detail box for a chosen error, and script-supplied profile text, placed in the
/// engine's GUI pass.
/// </summary>
public sealed class Stat : Component
{
    private const float _UpdateInterval = 0.1f;

    private float _Accum;
    private int _Frames;
    private float _Timeleft;
    private string _Fps = string.Empty;

    private float btnW;
    private float btnH;
    private float btnY;
    private int btnCount;

    private bool m_isShowBtnList;
    private bool m_isShowLogError;
    private bool m_isShowErrorDetail;
    private string m_curDetail = string.Empty;
    private readonly List<string> m_btnList = [];
    private bool m_isInitBtnList;

    private GuiStyle? customButton;
    private GuiStyle? customButton2;

    /// <summary>The frame-rate text, "fps: " and two decimals.</summary>
    public string Fps => _Fps;

    protected override void OnStart()
    {
        _Accum = 0;
        _Frames = 0;
        _Timeleft = _UpdateInterval;
    }

    protected override void OnUpdate()
    {
        _Timeleft -= EngineTime.DeltaTime;
        _Accum += EngineTime.TimeScale / EngineTime.DeltaTime;
        _Frames++;
        if (_Timeleft <= 0)
        {
            _Fps = "fps: " + (_Accum / _Frames).ToString("f2", CultureInfo.InvariantCulture);
            _Timeleft = _UpdateInterval;
            _Accum = 0;
            _Frames = 0;
        }
    }

    protected override void OnGui()
    {
        btnCount = 1;
        customButton ??= new GuiStyle(25);
        customButton2 ??= new GuiStyle(20, Bold: true);
        PlaceRow(ScreenInfo.Width / 6f, 4);
        if (ImmediateGui.Button(Slot(btnCount), _Fps, customButton))
        {
            m_isShowBtnList = !m_isShowBtnList;
            m_isShowLogError = !m_isShowLogError;
        }

        if (m_isShowBtnList)
        {
            ShowBtnList();
        }

        if (m_isShowLogError)
        {
            ShowLogErrorList();
        }

        if (m_isShowErrorDetail)
        {
            ImmediateGui.Box(DetailArea(), m_curDetail);
        }

        ShowProfileInfo();
    }

    private void ShowBtnList()
    {
        var lua = LuaHelper.GetLuaManager();
        if (!m_isInitBtnList)
        {
            m_isInitBtnList = true;
            if (lua?.CallFunction("get_stat_show_btns") is [LuaTable texts, ..])
            {
                for (var i = 1; i <= texts.Length; i++)
                {
                    m_btnList.Add(ImmediateGui.Text(texts[i]));
                }

                texts.Dispose();
            }
        }

        PlaceRow(ScreenInfo.Width / 9, 5);
        foreach (var text in m_btnList)
        {
            if (ImmediateGui.Button(Slot(btnCount++), text, customButton2))
            {
                lua?.CallFunction("run_stat_btn_func", text);
            }
        }
    }

    private void ShowLogErrorList()
    {
        for (var i = 0; i < LogMgr.LastError.Count; i++)
        {
            var text = LogMgr.LastError[i];
            if (ImmediateGui.Button(new Rect(30, (30 * i) + 30, ScreenInfo.Width / 2f, 30), text))
            {
                m_curDetail = text;
                m_isShowErrorDetail = !m_isShowErrorDetail;
            }
        }
    }

    // Asked on every pass, so scripts without the profile functions are not reported each frame.
    private static void ShowProfileInfo()
    {
        if (FirstResult("is_stat_show_profile_info") is true)
        {
            ImmediateGui.Box(DetailArea(), ImmediateGui.Text(FirstResult("get_profile_info")));
        }
    }

    private static object? FirstResult(string functionName)
    {
        using var function = LuaHelper.GetLuaManager()?.GetLuaState()?.GetFunction(functionName, logMiss: false);
        return ScriptCall.Protected(function) is [var first, ..] ? first : null;
    }

    // A row of buttons along the right edge, a tenth of the screen high, rows counted up from the bottom.
    private void PlaceRow(float width, int rowsFromBottom)
    {
        btnW = width;
        btnH = ScreenInfo.Height / 10f;
        btnY = ScreenInfo.Height - (rowsFromBottom * btnH);
    }

    private Rect Slot(int slot) => new(ScreenInfo.Width - (btnW * slot), btnY, btnW, btnH);

    private static Rect DetailArea() => new(40, 40, ScreenInfo.Width - 80, ScreenInfo.Height - 80);
}
