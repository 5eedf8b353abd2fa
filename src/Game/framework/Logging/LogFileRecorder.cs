using System.Globalization;
using System.Text;
using Engine;

namespace Quenzar;

/// <summary>
/// Copies every engine log line of a run into "&lt;time&gt;_Received.log" and every unhandled exception into
/// "&lt;time&gt;_Unhandled.log" under <see cref="PathConst.LogDir"/>. Opening removes the earlier runs' files of
/// these two kinds, so the folder holds only the current run's; the script host's day files beside them stay. The log manager opens one in a debug version and disposes it with itself.
/// </summary>
public sealed class LogFileRecorder : IDisposable
{
    private const string FileTimeFormat = "yyyy-MM-dd HH.mm.ss";

    private readonly StreamWriter receivedWriter;
    private readonly StreamWriter unhandledWriter;
    private bool disposed;

    private LogFileRecorder(string receivedPath, string unhandledPath)
    {
        ReceivedPath = receivedPath;
        UnhandledPath = unhandledPath;
        receivedWriter = OpenShared(receivedPath);
        unhandledWriter = OpenShared(unhandledPath);
        EngineLog.LoggedAnyThread += OnLogCallback;
        AppDomain.CurrentDomain.UnhandledException += OnUnresolvedExceptionHandler;
    }

    public string ReceivedPath { get; }

    public string UnhandledPath { get; }

    /// <summary>Removes the earlier runs' files, then opens this run's two files and starts recording.</summary>
    public static LogFileRecorder Open()
    {
        var logDir = PathConst.LogDir;
        var receivedPath = logDir + WallClock.Now.ToString(FileTimeFormat, CultureInfo.InvariantCulture) + PathConst.ReceivedLog;
        var unhandledPath = logDir + WallClock.Now.ToString(FileTimeFormat, CultureInfo.InvariantCulture) + PathConst.UnhandledLog;
        ClearEarlierRuns(Path.GetDirectoryName(receivedPath)!);
        return new LogFileRecorder(receivedPath, unhandledPath);
    }

    /// <summary>One file line: time of day, tag, kind name, message (an exception adds its stack).</summary>
    public static string FormatLine(LogEntry entry, DateTime now)
    {
        var message = entry.Kind == LogKind.Exception ? entry.Message + "\n" + entry.StackTrace : entry.Message;
        return string.Format(
            CultureInfo.InvariantCulture,
            "[{0}] [{1}] ({2}): {3}",
            now.ToString("T", CultureInfo.CurrentCulture),
            LogKindNames.Tag(entry.Kind),
            LogKindNames.KindName(entry.Kind),
            LogMask.Apply(message));
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        EngineLog.LoggedAnyThread -= OnLogCallback;
        AppDomain.CurrentDomain.UnhandledException -= OnUnresolvedExceptionHandler;
        lock (receivedWriter)
        {
            receivedWriter.Dispose();
        }

        lock (unhandledWriter)
        {
            unhandledWriter.Dispose();
        }
    }

    private static void ClearEarlierRuns(string folder)
    {
        // Files are deleted there: refuse anything but a folder strictly inside the data folder.
        if (!PathGuard.IsStrictlyInside(AppEnvironment.PersistentDataPath, folder))
        {
            throw new InvalidOperationException("Log folder is not inside the persistent data folder: " + folder);
        }

        Directory.CreateDirectory(folder);
        foreach (var file in Directory.EnumerateFiles(folder).Where(IsRunFile).ToArray())
        {
            File.Delete(file);
        }
    }

    private static bool IsRunFile(string path) =>
        path.EndsWith(PathConst.ReceivedLog, StringComparison.Ordinal) || path.EndsWith(PathConst.UnhandledLog, StringComparison.Ordinal);

    private static StreamWriter OpenShared(string path) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));

    private void OnLogCallback(LogEntry entry) => WriteLine(receivedWriter, FormatLine(entry, WallClock.Now));

    private void OnUnresolvedExceptionHandler(object sender, UnhandledExceptionEventArgs args)
    {
        var message = args.ExceptionObject is Exception ex ? ex.Message : args.ExceptionObject?.ToString();
        var line = string.Format(
            CultureInfo.InvariantCulture,
            "[{0}] [ERROR] (UnresolvedException): {1}",
            WallClock.Now.ToString("T", CultureInfo.CurrentCulture),
            LogMask.Apply(message ?? string.Empty));
        WriteLine(unhandledWriter, line);
    }

    // Several threads log at once; one lock per file keeps their lines whole.
    private void WriteLine(StreamWriter writer, string line)
    {
        lock (writer)
        {
            if (disposed)
            {
                return;
            }

            writer.WriteLine(line);
            writer.Flush();
        }
    }
}
