using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// The real player headless at the main screen against the local game server, its frames run at the game's frame
/// rate as the player runs them: each frame's time beside the scripts-plus-toolkit part measured inside the same frame,
/// and the ratio the median of the frames' ratios. Run with `dotnet run -c Release -- --headless-frame`.
/// </summary>
internal static class HeadlessFrameRow
{
    private const int Frames = 301;

    public static void Run()
    {
        using var player = PlayerAtMainScreen.Start(headless: true);
        HeadlessFramePart.AddTo(new SceneObject("frame part probe"));
        var pacer = new FramePacer(PlayerAtMainScreen.FrameRate);
        EngineRuntime.RunFrame();
        pacer.WaitForNextFrame();

        var frames = new double[Frames];
        var parts = new double[Frames];
        var ratios = new double[Frames];
        var allocated = 0L;
        for (var frame = 0; frame < Frames; frame++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            EngineRuntime.RunFrame();
            var ticks = Stopwatch.GetTimestamp() - start;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            frames[frame] = Stopwatch.GetElapsedTime(0, ticks).TotalMicroseconds;
            parts[frame] = Stopwatch.GetElapsedTime(0, HeadlessFramePart.LastTicks).TotalMicroseconds;
            ratios[frame] = frames[frame] / parts[frame];
            pacer.WaitForNextFrame();
        }

        Console.WriteLine($"| Work | Floor | Floor (median) | Frame (median) | Ratio (median of {Frames} frames) | Target | Slowest frame | Allocated a frame |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|");
        Console.WriteLine($"| Headless frame at the main screen, {PlayerAtMainScreen.FrameRate} frames a second | its scripts-plus-toolkit part | {PairedTiming.Median(parts):F1} µs | {PairedTiming.Median(frames):F1} µs | {PairedTiming.Median(ratios):F2} | ≤ 2.5 | {frames.Max() / 1000:F2} ms | {allocated / Frames:N0} B |");
    }
}
