/*
 * Logs frames and connection states in memory and lets callers wait for frames. Writers such as
 * AddFrame change the state under one lock and then call Signal, which completes the current task
 * and puts a fresh one in its place. WaitForFramesAsync takes that task, reads the log, and sleeps
 * on the task only if too few frames match. A caller can note LastSeq before an action and pass it
 * as afterSeq to see only later frames.
 */
namespace GameServer;

/// <summary>One websocket frame as the server saw or sent it; <c>Text</c> is the JSON (decoded for binary frames).</summary>
public sealed record FrameRecord(long Seq, int Connection, string Direction, string Kind, string? Type, string? Text, string? Note, DateTimeOffset Time);

/// <summary>One websocket connection.</summary>
public sealed record ConnectionRecord(int Id, string Path, string Mode, DateTimeOffset Opened, DateTimeOffset? Closed, int? CloseCode);

/// <summary>Records every frame and connection, and lets tests wait for a frame to arrive.</summary>
public sealed class FrameRecorder
{
    public const string In = "in";
    public const string Out = "out";

    private readonly object gate = new();
    private readonly List<FrameRecord> frames = new();
    private readonly Dictionary<int, ConnectionRecord> connections = new();
    private TaskCompletionSource changed = NewSignal();
    /// <summary>
    /// Starts at 1, so the default afterSeq of 0 lets every frame through.
    /// </summary>
    private long nextSeq = 1;

    public void AddFrame(int connection, string direction, string kind, string? type, string? text, string? note = null)
    {
        lock (gate)
        {
            // Numbering and adding under the same lock keep the list in Seq order.
            frames.Add(new FrameRecord(nextSeq++, connection, direction, kind, type, text, note, DateTimeOffset.UtcNow));
            Signal();
        }
    }

    public void Opened(int id, string path, string mode)
    {
        lock (gate)
        {
            connections[id] = new ConnectionRecord(id, path, mode, DateTimeOffset.UtcNow, null, null);
            Signal();
        }
    }

    public void Closed(int id, int? code)
    {
        lock (gate)
        {
            // The first close wins: the receive loop and the host's cleanup may both report one,
            // and the later call must not overwrite the code.
            if (connections.TryGetValue(id, out var record) && record.Closed == null)
            {
                connections[id] = record with { Closed = DateTimeOffset.UtcNow, CloseCode = code };
                Signal();
            }
        }
    }

    public IReadOnlyList<ConnectionRecord> Connections()
    {
        lock (gate)
        {
            return connections.Values.OrderBy(c => c.Id).ToList();
        }
    }

    public IReadOnlyList<FrameRecord> Frames(string? type = null, string? direction = null, long afterSeq = 0)
    {
        lock (gate)
        {
            return frames.Where(f => f.Seq > afterSeq
                    && (type == null || f.Type == type)
                    && (direction == null || f.Direction == direction))
                .ToList();
        }
    }

    /// <summary>Waits until at least <paramref name="count"/> matching frames exist, or the time-out passes; returns the matches.</summary>
    public async Task<IReadOnlyList<FrameRecord>> WaitForFramesAsync(string? type, string? direction, int count, TimeSpan timeout, long afterSeq = 0, CancellationToken cancel = default)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        while (true)
        {
            Task signal;
            lock (gate)
            {
                // Taken before the log is read: a frame added between the two steps completes this
                // task, so the wait below returns at once.
                signal = changed.Task;
            }

            var found = Frames(type, direction, afterSeq);
            // On time-out or cancellation the matches so far are returned, possibly fewer than
            // count, and nothing is thrown.
            if (found.Count >= count || limit.IsCancellationRequested)
            {
                return found;
            }

            // The empty continuation swallows the cancellation, so the loop reads the log once
            // more and leaves through the check above.
            await signal.WaitAsync(limit.Token).ContinueWith(_ => { }, TaskScheduler.Default).ConfigureAwait(false);
        }
    }

    /// <summary>Waits for the first frame of a type from the client; null when none came in time.</summary>
    public async Task<FrameRecord?> WaitForMessageAsync(string type, TimeSpan timeout, long afterSeq = 0)
    {
        var found = await WaitForFramesAsync(type, In, 1, timeout, afterSeq).ConfigureAwait(false);
        return found.Count > 0 ? found[0] : null;
    }

    public long LastSeq
    {
        get
        {
            lock (gate)
            {
                return nextSeq - 1;
            }
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            // Connections and nextSeq stay, so a LastSeq noted earlier still works as afterSeq.
            frames.Clear();
            Signal();
        }
    }

    private void Signal()
    {
        // Call with the lock held. The new signal is in place before the old one completes, so
        // woken waiters don't pick up a finished task.
        var old = changed;
        changed = NewSignal();
        old.TrySetResult();
    }

    /// <summary>
    /// Signal completes the task inside the lock; asynchronous continuations keep waiters from
    /// running there.
    /// </summary>
    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
