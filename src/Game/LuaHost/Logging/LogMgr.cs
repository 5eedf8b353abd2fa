using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Quenzar;

namespace LuaHost;

/// <summary>
/// The script host's file log. Direct lines (<see cref="Log"/>) go to the day file and to the engine output
/// once; every main-thread engine line reaches the file through <see cref="LogCallback"/>. Lines are masked.
/// </summary>
public sealed class LogMgr
{
    private const int LastErrorCap = 100;

    // A kept error text is cut here: an error line may quote a whole received message.
    private const int LastErrorTextCap = 4096;
    private static readonly StringBuilder m_builder = new();
    private static bool m_isRepeat;

    // A fresh start has no log file open and has kept no error; a quit keeps the file for its last lines.
    static LogMgr() => GlobalState.Register(typeof(LogMgr), GlobalStateStage.QuitFlags, static () =>
    {
        m_isRepeat = false;
        Release();
        LastError.Clear();
    });

    private readonly CustomLogHandler m_handler;

    private LogMgr(CustomLogHandler handler)
    {
        m_handler = handler;
        EngineLog.Logged += OnEngineLog;
    }

    public static LogMgr? Inst { get; private set; }

    /// <summary>The first error and exception messages of the run (101 at most, each cut at 4096 characters).</summary>
    public static List<string> LastError { get; } = [];

    /// <summary>The day file's folder: on the desktop the data folder's one log folder, which the framework's run files share.</summary>
    public static string LogFolder => PathConst.LogDir;

    public CustomLogHandler Handler => m_handler;

    public static void CreateInst() =>
        CreateInst(new CustomLogHandler(LogFolder, isPhone: false, () => WallClock.Now, () => EngineTime.FrameCount, LuaHelper.GetLuaManager));

    /// <summary>Makes the manager on a given handler (tests give their own clock and folder).</summary>
    public static void CreateInst(CustomLogHandler handler)
    {
        Release();
        Inst = new LogMgr(handler);
    }

    /// <summary>Writes the line to the file and once to the engine output; nothing before <see cref="CreateInst()"/>.</summary>
    public static void Log(LogType type, object? message)
    {
        if (Inst == null)
        {
            return;
        }

        var text = Quenzar.LogMask.Apply(Convert.ToString(message, CultureInfo.InvariantCulture) ?? "null");
        m_isRepeat = true;
        try
        {
            PrintToEngine(type, text);
            Inst.m_handler.LogFormat(type, text);
        }
        finally
        {
            m_isRepeat = false;
        }
    }

    public static void LogFormat(LogType type, string format, params object?[] args) =>
        Log(type, string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>An exception with its own stack; on a phone the first one also goes to "logErrorSend2Server".</summary>
    public static void LogException(Exception exception) => Inst?.m_handler.LogException(exception);

    public static void Update() => Inst?.m_handler.Update();

    public static void OnApplicationQuit() => Inst?.m_handler.ReleaseFile();

    /// <summary>The current stack from the caller's caller on, one frame a line.</summary>
    public static string GetStacksInfo() => Frames(new StackTrace(2, true));

    /// <summary>The exception's own stack, one frame a line.</summary>
    public static string GetStacksInfo(Exception exception) => Frames(new StackTrace(exception, true));

    /// <summary>The engine's log callback: the engine line with its stack for errors, skipped while it echoes a direct line.</summary>
    public void LogCallback(string condition, string stackTrace, LogType type)
    {
        if (m_isRepeat || type > LogType.Exception)
        {
            return;
        }

        var text = Quenzar.LogMask.Apply(condition);
        if (type is LogType.Error or LogType.Exception)
        {
            text = text + "\n" + Quenzar.LogMask.Apply(stackTrace);
            if (LastError.Count <= LastErrorCap)
            {
                LastError.Add(text.Length <= LastErrorTextCap ? text : string.Concat(text.AsSpan(0, LastErrorTextCap), $"… ({text.Length} characters in all)"));
            }
        }

        m_handler.LogFormat(type, text);
    }

    /// <summary>Closes the file and forgets the manager (a new run, or tests).</summary>
    public static void Release()
    {
        if (Inst == null)
        {
            return;
        }

        // Forgotten first: a handler that fails to close leaves no manager behind.
        var released = Inst;
        Inst = null;
        LastError.Clear();
        EngineLog.Logged -= released.OnEngineLog;
        released.m_handler.Dispose();
    }

    private void OnEngineLog(LogEntry entry) => LogCallback(entry.Message, entry.StackTrace, ToLogType(entry.Kind));

    private static LogType ToLogType(LogKind kind) => kind switch
    {
        LogKind.Error => LogType.Error,
        LogKind.Assert => LogType.Assert,
        LogKind.Warning => LogType.Warning,
        LogKind.Exception => LogType.Exception,
        _ => LogType.Log,
    };

    private static void PrintToEngine(LogType type, string text)
    {
        switch (type)
        {
            case LogType.Error:
            case LogType.Exception:
                EngineLog.Error(text);
                break;
            case LogType.Assert:
                EngineLog.Assert(text);
                break;
            case LogType.Warning:
                EngineLog.Warning(text);
                break;
            default:
                EngineLog.Info(text);
                break;
        }
    }

    private static string Frames(StackTrace trace)
    {
        lock (m_builder)
        {
            m_builder.Clear();
            foreach (var frame in trace.GetFrames())
            {
                var method = frame.GetMethod();
                m_builder.Append(method?.DeclaringType?.FullName).Append(':').Append(method?.Name);
                if (frame.GetFileName() is { } file)
                {
                    m_builder.Append(" (at ").Append(file).Append(':').Append(frame.GetFileLineNumber()).Append(')');
                }

                m_builder.Append('\n');
            }

            return m_builder.ToString();
        }
    }
}
