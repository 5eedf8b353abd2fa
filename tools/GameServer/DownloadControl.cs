namespace GameServer;

/// <summary>
/// What the settings download does, for tests: serve, fail with status 500, answer the text "error" with
/// status 200, or wait before serving. With a count the mode serves that many requests, then normal again.
/// </summary>
public sealed class DownloadControl
{
    public const string Normal = "normal";
    public const string Fail = "fail";
    public const string Error = "error";
    public const string Delay = "delay";

    /// <summary>The longest delay a test may ask for, so no request is held for ever.</summary>
    public const int MaxDelayMs = 60_000;

    private readonly object gate = new();
    private Setting current = new(Normal, null, 0);
    private int requests;

    /// <summary>Settings requests seen so far, whatever their answer.</summary>
    public int Requests
    {
        get
        {
            lock (gate)
            {
                return requests;
            }
        }
    }

    public static bool IsKnown(string? mode) => mode is Normal or Fail or Error or Delay;

    public void Set(string mode, int? times, int delayMs)
    {
        lock (gate)
        {
            current = new Setting(mode, times, Math.Clamp(delayMs, 0, MaxDelayMs));
        }
    }

    /// <summary>The mode for one request and its delay; a counted mode is used up by it.</summary>
    public (string Mode, int DelayMs) Take()
    {
        lock (gate)
        {
            requests++;
            var taken = current;
            if (taken.Times is { } times)
            {
                current = times <= 1 ? new Setting(Normal, null, 0) : taken with { Times = times - 1 };
            }

            return (taken.Mode, taken.DelayMs);
        }
    }

    private sealed record Setting(string Mode, int? Times, int DelayMs);
}
