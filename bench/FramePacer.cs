using System.Diagnostics;

namespace Bench;

/// <summary>
/// Starts frames at a frame rate, as the player's loop does with its frame-rate cap: after a frame, the rest of its
/// time is slept away. A frame that ran over starts the next one at once.
/// </summary>
internal sealed class FramePacer(int framesPerSecond)
{
    private readonly long period = Stopwatch.Frequency / framesPerSecond;
    private long next = Stopwatch.GetTimestamp() + Stopwatch.Frequency / framesPerSecond;

    public void WaitForNextFrame()
    {
        var rest = next - Stopwatch.GetTimestamp();
        if (rest > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(rest / (double)Stopwatch.Frequency));
        }

        next = Math.Max(next, Stopwatch.GetTimestamp()) + period;
    }
}
