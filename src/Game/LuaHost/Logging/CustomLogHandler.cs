using System.Globalization;
using System.Text;
using Engine;

namespace LuaHost;

/// <summary>
/// Turns host log entries into lines "yyyy-MM-dd HH:mm:ss,fff[Type FrameN] text", queues them (bounded) and
/// writes at most <see cref="MAX_CNT_PER_FRAME"/> per frame to "log_yyyyMMdd.txt", dated at start-up.
/// </summary>
public sealed class CustomLogHandler : IDisposable
{
    public const int MAX_CNT_PER_FRAME = 10;
    public const int MAX_CACHE_NUM = 10000;
    private const int ContextLines = 100;

    private readonly Queue<string> m_logList = new(100);
    private readonly Queue<string> m_errorContext = new(100);
    private readonly object m_locker = new();
    private readonly Func<DateTime> now;
    private readonly Func<int> frame;
    private readonly Func<LuaManager?> luaManager;
    private FileStream? m_fs;
    private StreamWriter? m_sw;
    private bool m_isException;
    private bool m_hasSendError;

    /// <summary>Opens the day file in <paramref name="folder"/>; a phone keeps context for the first exception.</summary>
    public CustomLogHandler(string folder, bool isPhone, Func<DateTime> now, Func<int> frame, Func<LuaManager?> luaManager)
    {
        this.now = now;
        this.frame = frame;
        this.luaManager = luaManager;
        m_hasSendError = !isPhone;
        LogPath = Path.Combine(folder, "log_" + now().ToString("yyyyMMdd", CultureInfo.InvariantCulture) + ".txt");
        try
        {
            Directory.CreateDirectory(folder);
            OpenFile();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TurnOff(ex);
        }
    }

    /// <summary>The full path of the day file.</summary>
    public string LogPath { get; }

    /// <summary>False once the folder or file failed; entries are then only printed to the engine output.</summary>
    public bool IsWriting => !m_isException;

    public int WaitingCount
    {
        get
        {
            lock (m_locker)
            {
                return m_logList.Count;
            }
        }
    }

    public void LogFormat(LogType type, string text)
    {
        if (m_isException || WaitingCount > MAX_CACHE_NUM)
        {
            return;
        }

        var line = Line(type, text);
        Enqueue(line);
        if (!m_hasSendError)
        {
            if (m_errorContext.Count >= ContextLines)
            {
                m_errorContext.Dequeue();
            }

            m_errorContext.Enqueue(line);
        }
    }

    /// <summary>Queues an exception line with the exception's own stack; on a phone the first one goes to the scripts.</summary>
    public void LogException(Exception exception)
    {
        if (m_isException || WaitingCount > MAX_CACHE_NUM)
        {
            return;
        }

        var line = Line(LogType.Exception, exception.Message + "\n" + LogMgr.GetStacksInfo(exception));
        Enqueue(line);
        if (m_hasSendError)
        {
            return;
        }

        m_hasSendError = true;
        var manager = luaManager();
        if (manager == null)
        {
            return;
        }

        var context = new StringBuilder();
        foreach (var earlier in m_errorContext)
        {
            context.Append(earlier).Append('\n');
        }

        context.Append(line);
        manager.CallFunction("logErrorSend2Server", exception.Message, context.ToString());
    }

    /// <summary>The per-frame writer: at most ten lines, one flush.</summary>
    public void Update()
    {
        if (m_isException || m_sw == null)
        {
            return;
        }

        try
        {
            for (var i = 0; i < MAX_CNT_PER_FRAME; i++)
            {
                string? line;
                lock (m_locker)
                {
                    if (!m_logList.TryDequeue(out line))
                    {
                        break;
                    }
                }

                m_sw.WriteLine(line);
            }

            m_sw.Flush();
        }
        catch (IOException)
        {
            ReleaseFile();
        }
    }

    public void OpenFile()
    {
        ReleaseFile();
        try
        {
            m_fs = new FileStream(LogPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            m_sw = new StreamWriter(m_fs, new UTF8Encoding(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TurnOff(ex);
        }
    }

    /// <summary>Writes every waiting line, then closes the file.</summary>
    public void ReleaseFile()
    {
        try
        {
            if (m_sw != null)
            {
                lock (m_locker)
                {
                    while (m_logList.TryDequeue(out var line))
                    {
                        m_sw.WriteLine(line);
                    }
                }

                m_sw.Flush();
                m_sw.Dispose();
            }

            m_fs?.Dispose();
            m_sw = null;
            m_fs = null;
        }
        catch (IOException ex)
        {
            TurnOff(ex);
        }
    }

    /// <summary>As <see cref="ReleaseFile"/>: the waiting lines are written before the file closes.</summary>
    public void Dispose() => ReleaseFile();

    private string Line(LogType type, string text) =>
        now().ToString("yyyy-MM-dd HH:mm:ss,fff", CultureInfo.InvariantCulture) +
        "[" + type + " Frame" + frame().ToString(CultureInfo.InvariantCulture) + "] " + text;

    private void Enqueue(string line)
    {
        lock (m_locker)
        {
            m_logList.Enqueue(line);
        }
    }

    // A silent log is worse than none: say once on the engine output that the file is off.
    private void TurnOff(Exception cause)
    {
        m_isException = true;
        EngineLog.Error("LogMgr: the host log file is off (" + LogPath + "): " + cause.Message);
    }
}
