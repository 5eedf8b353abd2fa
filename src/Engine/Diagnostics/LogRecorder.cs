namespace Engine;

/// <summary>
/// Collects engine log lines while alive, as the recording sound backend does for sounds: tests read what
/// was logged. Lines from every thread are kept, or with <c>ownThreadOnly</c> only those of the thread that
/// made the recorder, so work of other tests or background threads stays out.
/// </summary>
public class LogRecorder : IDisposable
{
    private readonly List<LogEntry> entries = [];
    private readonly int? threadId;

    public LogRecorder(bool ownThreadOnly = false)
    {
        threadId = ownThreadOnly ? Environment.CurrentManagedThreadId : null;
        EngineLog.LoggedAnyThread += Record;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return entries.ToArray();
            }
        }
    }

    /// <summary>Every message, in the order written.</summary>
    public IReadOnlyList<string> Lines => Entries.Select(e => e.Message).ToArray();

    public IReadOnlyList<string> Errors => Messages(LogKind.Error);

    public IReadOnlyList<string> Infos => Messages(LogKind.Info);

    public IEnumerable<LogEntry> OfKind(LogKind kind) => Entries.Where(e => e.Kind == kind);

    public IReadOnlyList<string> Messages(LogKind kind) => OfKind(kind).Select(e => e.Message).ToArray();

    public void Dispose()
    {
        EngineLog.LoggedAnyThread -= Record;
        GC.SuppressFinalize(this);
    }

    private void Record(LogEntry entry)
    {
        if (threadId is { } id && entry.ThreadId != id)
        {
            return;
        }

        lock (entries)
        {
            entries.Add(entry);
        }
    }
}
