using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// The real player in a window at the main screen against the local game server, beside a bare Raylib-cs loop that
/// draws that screen's own triangles (<see cref="WindowFrameReplay"/>) and beside an empty loop, all three in the same
/// window at the game's frame rate: each frame starts on the rate's tick, the three take turns (their order rotating)
/// and each turn of three is one sample. A frame rate is one over the frame's own time (the wait for the tick left
/// out), and the ratios are the medians of the samples' ratios. Needs a display: run under xvfb-run, with
/// `dotnet run -c Release -- --window-frame`.
/// </summary>
internal static class WindowFrameRow
{
    private const int Turns = 201;

    public static void Run()
    {
        using var player = PlayerAtMainScreen.Start(headless: false);
        using var floor = WindowFrameReplay.Record(player.Render);
        var pacer = new FramePacer(PlayerAtMainScreen.FrameRate);
        Action[] loops = [EngineRuntime.RunFrame, floor.DrawFrame, WindowFrameReplay.DrawEmptyFrame];
        var times = new double[loops.Length, Turns];
        var toFloor = new double[Turns];
        var toEmpty = new double[Turns];
        for (var turn = 0; turn < Turns; turn++)
        {
            for (var step = 0; step < loops.Length; step++)
            {
                var loop = (turn + step) % loops.Length;
                var start = Stopwatch.GetTimestamp();
                loops[loop]();
                times[loop, turn] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                pacer.WaitForNextFrame();
            }

            toFloor[turn] = times[1, turn] / times[0, turn];
            toEmpty[turn] = times[2, turn] / times[0, turn];
        }

        var size = $"{player.Render.Width}x{player.Render.Height}";
        Console.WriteLine($"The floor draws the main screen's {floor.Draws} draws, {floor.Triangles} triangles, in a {size} window.");
        Console.WriteLine($"| Work | Floor | Floor frame (median) | Window frame (median) | Frame rate against the floor (median of {Turns} turns) | Target |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|");
        Console.WriteLine($"| Window frame at the main screen, {PlayerAtMainScreen.FrameRate} frames a second | bare Raylib-cs loop drawing the main screen's triangles | {Median(times, 1):F2} ms | {Median(times, 0):F2} ms | {PairedTiming.Median(toFloor):F2} | ≥ 0.8 |");
        Console.WriteLine($"| Window frame at the main screen, {PlayerAtMainScreen.FrameRate} frames a second | empty Raylib-cs loop (clear and swap) | {Median(times, 2):F2} ms | {Median(times, 0):F2} ms | {PairedTiming.Median(toEmpty):F2} | — |");
    }

    private static double Median(double[,] times, int loop) =>
        PairedTiming.Median(Enumerable.Range(0, times.GetLength(1)).Select(turn => times[loop, turn]).ToArray());
}
