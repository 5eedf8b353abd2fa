using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Player;

namespace Bench;

/// <summary>
/// The first frames of the real player in this process, headless or in a window, at the player's own rate (30 a
/// second, the rest of each frame slept), against the local game server with a warm data folder: every frame's
/// time, and the main thread's own CPU time in it, from the first one to 10 seconds after
/// "[MainScene]CtrlMsg 9 Game_Start", beside the 60 Hz frame budget.
/// Run with `dotnet run -c Release -- --first-frames [--window] [--trace]`; --trace lists every frame and log line.
/// </summary>
internal static class StartupFrames
{
    private const double BudgetMs = 1000.0 / 60;
    private static readonly TimeSpan MainScreenTime = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan StartCap = TimeSpan.FromMinutes(2);

    public static void Run(bool window, bool trace)
    {
        using var server = LocalGameServer.Start();
        var data = Directory.CreateTempSubdirectory("quenzar-bench-frames-").FullName;
        try
        {
            // The first run fills the data folder: downloads, the login's player and preferences.
            ProcessUntilLine.Run(StartupRatio.GameStart, BuiltFiles.Player, "--headless", "--data-dir", data, "--server", server.SocketUrl);
            Measure(window, trace, data, server.SocketUrl);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Measure(bool window, bool trace, string data, string server)
    {
        var sinceStart = Stopwatch.StartNew();
        var frameIndex = 0;
        TimeSpan? started = null;
        EngineLog.Logged += entry =>
        {
            if (trace)
            {
                Console.WriteLine($"{sinceStart.Elapsed.TotalMilliseconds,9:F1} ms  frame {frameIndex,4}  jit {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds,6:F0} ms {System.Runtime.JitInfo.GetCompiledMethodCount(),6} {First(entry.Message)}");
            }

            if (started is null && entry.Message.Contains(StartupRatio.GameStart, StringComparison.Ordinal))
            {
                started = sinceStart.Elapsed;
            }
        };

        var options = new PlayerOptions(!window, null, null, data, server);
        using var player = new PlayerLoop(options).Open(BuiltFiles.PlayerFolder) ?? throw new InvalidOperationException("the player did not start");
        var opened = sinceStart.Elapsed;
        var frames = new List<FrameTime>();
        var pace = Stopwatch.StartNew();
        while ((started is null || sinceStart.Elapsed - started < MainScreenTime) && sinceStart.Elapsed < StartCap)
        {
            var jit = System.Runtime.JitInfo.GetCompilationTime();
            var gcs = GC.CollectionCount(0);
            var cpu = ThreadCpuMs();
            var begin = Stopwatch.GetTimestamp();
            EngineRuntime.RunFrame();
            var took = Stopwatch.GetElapsedTime(begin);
            frames.Add(new FrameTime(frameIndex++, took.TotalMilliseconds, ThreadCpuMs() - cpu, (System.Runtime.JitInfo.GetCompilationTime() - jit).TotalMilliseconds,
                GC.CollectionCount(0) - gcs, started is not null));
            if (trace)
            {
                var f = frames[^1];
                Console.WriteLine($"{sinceStart.Elapsed.TotalMilliseconds,9:F1} ms  frame {f.Index,4} took {f.Ms,7:F2} ms (cpu {f.CpuMs:F2} ms, jit {f.JitMs:F1} ms, gc0 {f.Gcs})");
            }

            Pace(pace, EngineTime.TargetFrameRate);
        }

        EngineRuntime.Shutdown();
        if (started is null)
        {
            throw new InvalidOperationException("the game did not start");
        }

        var main = frames.Where(f => f.AtMainScreen).ToList();
        var first = main[0];
        var worst = main.MaxBy(f => f.Ms)!;
        var over = main.Count(f => f.Ms > BudgetMs);
        var busiest = main.MaxBy(f => f.CpuMs)!;
        Console.WriteLine("| Player | Open | Loading frames | First main-screen frame | Worst frame (its own CPU time) | Worst / 16.7 ms | Frames over 16.7 ms | Most CPU in a frame |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        Console.WriteLine($"| {(window ? "window" : "headless")} | {opened.TotalMilliseconds:F0} ms | {frames.Count - main.Count} | " +
            $"{first.Ms:F2} ms | {worst.Ms:F2} ms ({worst.CpuMs:F2} ms), frame {worst.Index - first.Index} | {worst.Ms / BudgetMs:F2} | {over} of {main.Count} | " +
            $"{busiest.CpuMs:F2} ms, frame {busiest.Index - first.Index} |");
    }

    // The player's own wait: the rest of the frame at the target rate is slept.
    private static void Pace(Stopwatch clock, int rate)
    {
        if (rate >= 1)
        {
            var rest = TimeSpan.FromSeconds(1.0 / rate) - clock.Elapsed;
            if (rest > TimeSpan.Zero)
            {
                Thread.Sleep(rest);
            }
        }

        clock.Restart();
    }

    private static string First(string message)
    {
        var end = message.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? message : message[..end];
    }

    // The main thread's own CPU time: a frame that took longer than it waited for a core on the shared machine.
    private static double ThreadCpuMs()
    {
        if (clock_gettime(ThreadCpuClock, out var time) != 0)
        {
            throw new InvalidOperationException("the thread's CPU clock is not readable");
        }

        return (time.Seconds * 1e9 + time.Nanoseconds) / 1e6;
    }

    private const int ThreadCpuClock = 3;

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    private readonly record struct TimeSpec(long Seconds, long Nanoseconds);

    private sealed record FrameTime(int Index, double Ms, double CpuMs, double JitMs, int Gcs, bool AtMainScreen);
}
