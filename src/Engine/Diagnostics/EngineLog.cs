using System.Diagnostics;

namespace Engine;

/// <summary>The five kinds of engine log line.</summary>
public enum LogKind
{
    Error,
    Assert,
    Warning,
    Info,
    Exception,
}

/// <summary>One logged line with its stack text (empty when none was captured).</summary>
public readonly record struct LogEntry(LogKind Kind, string Message, string StackTrace, int ThreadId);

/// <summary>
/// The engine log. Safe from any thread: <see cref="LoggedAnyThread"/> fires on the logging thread,
/// <see cref="Logged"/> only for lines written on the main thread.
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Lines written on the main thread.</summary>
    public static event Action<LogEntry>? Logged;

    /// <summary>Every line, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? LoggedAnyThread;

    /// <summary>Writes lines to standard error as well; the player turns it on.</summary>
    public static bool EchoToConsole { get; set; }

    /// <summary>Whether non-error lines are written at all (errors and exceptions always are).</summary>
    public static bool Enabled { get; set; } = true;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Marks the calling thread as the main thread; the engine runtime calls it at start.</summary>
    public static void BindMainThread() => mainThreadId = Environment.CurrentManagedThreadId;

    public static void Info(string message) => Write(LogKind.Info, message, string.Empty);

    public static void Warning(string message) => Write(LogKind.Warning, message, string.Empty);

    public static void Error(string message) => Write(LogKind.Error, message, CaptureStack());

    public static void Assert(string message) => Write(LogKind.Assert, message, CaptureStack());

    public static void Exception(Exception exception) =>
        Write(LogKind.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.ToString());

    public static void Write(LogKind kind, string message, string stackTrace)
    {
        if (!Enabled && kind is LogKind.Info or LogKind.Warning)
        {
            return;
        }

        var entry = new LogEntry(kind, message, stackTrace, Environment.CurrentManagedThreadId);
        Action<LogEntry>? any;
        Action<LogEntry>? main;
        lock (Gate)
        {
            any = LoggedAnyThread;
            main = Logged;
            if (EchoToConsole)
            {
                Console.Error.WriteLine(kind == LogKind.Exception ? $"[{kind}] {stackTrace}" : $"[{kind}] {message}");
            }
        }

        // A handler that throws must not take the logging caller down with it.
        Deliver(any, entry);
        if (entry.ThreadId == mainThreadId)
        {
            Deliver(main, entry);
        }
    }

    private static void Deliver(Action<LogEntry>? handlers, LogEntry entry)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<LogEntry>)handler)(entry);
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine($"[EngineLog] handler failed: {ex}");
            }
        }
    }

    private static string CaptureStack() => new StackTrace(2, false).ToString();
}
