namespace GameServer;

/// <summary>What the server does with websocket upgrade requests: accept, refuse (503) or hang.</summary>
public sealed class HandshakeControl
{
    public const string Normal = "normal";
    public const string Refuse = "refuse";
    public const string Hang = "hang";

    // A hung handshake is let go after this long at most, so no request waits for ever.
    private static readonly TimeSpan MaxHang = TimeSpan.FromSeconds(60);

    private readonly object gate = new();
    private string mode = Normal;
    private TaskCompletionSource modeChanged = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Mode
    {
        get
        {
            lock (gate)
            {
                return mode;
            }
        }
    }

    public static bool IsKnown(string? value) => value is Normal or Refuse or Hang;

    public void Set(string value)
    {
        TaskCompletionSource old;
        lock (gate)
        {
            mode = value;
            old = modeChanged;
            modeChanged = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }

        old.TrySetResult();
    }

    /// <summary>Holds a hung handshake until the mode changes, the client gives up or the limit passes.</summary>
    public async Task HoldAsync(CancellationToken aborted)
    {
        Task changed;
        lock (gate)
        {
            changed = modeChanged.Task;
        }

        await Task.WhenAny(changed, Task.Delay(MaxHang, aborted)).ConfigureAwait(false);
    }
}
