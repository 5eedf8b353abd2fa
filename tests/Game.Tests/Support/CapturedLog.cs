using Engine;

namespace Game.Tests.Support;

/// <summary>Collects the engine log lines written on the test's own thread while it is alive.</summary>
internal sealed class CapturedLog : IDisposable
{
    private readonly int threadId = Environment.CurrentManagedThreadId;
    private readonly List<LogEntry> entries = new();

    public CapturedLog() => EngineLog.LoggedAnyThread += OnLogged;

    public IReadOnlyList<string> Lines => entries.Select(e => e.Message).ToList();

    public IReadOnlyList<string> Errors => entries.Where(e => e.Kind == LogKind.Error).Select(e => e.Message).ToList();

    public void Dispose() => EngineLog.LoggedAnyThread -= OnLogged;

    private void OnLogged(LogEntry entry)
    {
        if (entry.ThreadId == threadId)
        {
            lock (entries)
            {
                entries.Add(entry);
            }
        }
    }
}
