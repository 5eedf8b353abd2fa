using System.Diagnostics;
using Engine;

namespace Game.Tests.Support;

/// <summary>
/// Steps an engine in frames taken only once nothing in flight can still land before them, so what a frame finds
/// follows from the steps taken and never from the pace of the threads: game time runs as far ahead of the wall
/// clock as the machine allows. What is in flight is named by a function that answers null once nothing is.
/// Every wait fails after a bounded wall-clock time, with what it waited for.
/// </summary>
internal static class SettledFrames
{
    public static readonly TimeSpan WaitCap = TimeSpan.FromSeconds(20);

    /// <summary>The client's HTTP requests and downloads whose answers are not yet handed to the main thread, or null.</summary>
    public static string? HttpAnswers() =>
        MainThreadQueue.AwaitedAnswers is > 0 and var count ? count + " HTTP answers to come back" : null;

    /// <summary>Waits, with a short spin, until nothing is in flight, then steps one frame.</summary>
    public static void Step(HeadlessHost host, Func<string?> inFlight, float frameSeconds = 1f / 60f)
    {
        var clock = Stopwatch.StartNew();
        var spin = default(SpinWait);
        while (inFlight() is { } waiting)
        {
            Assert.True(clock.Elapsed < WaitCap, "Timed out waiting for " + waiting);
            spin.SpinOnce();
        }

        host.Step(1, frameSeconds);
    }

    /// <summary>Steps this many settled frames.</summary>
    public static void StepFrames(HeadlessHost host, Func<string?> inFlight, int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            Step(host, inFlight);
        }
    }

    /// <summary>Steps settled frames until the condition holds.</summary>
    public static void StepUntil(HeadlessHost host, Func<bool> condition, string what, Func<string?> inFlight, float frameSeconds = 1f / 60f)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < WaitCap, "Timed out waiting for " + what);
            Step(host, inFlight, frameSeconds);
        }
    }
}
