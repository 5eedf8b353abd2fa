using System.Diagnostics;

namespace Bench;

/// <summary>
/// Times an operation beside its floor in pairs: each round runs a batch of the floor and a batch of the work back to
/// back (their order alternating), and the ratio is the median of the rounds' ratios. A pair measured within a few
/// milliseconds lands on one speed of a shared machine whose speed shifts between levels over seconds.
/// </summary>
internal static class PairedTiming
{
    public const int Rounds = 201;

    private static readonly TimeSpan BatchTime = TimeSpan.FromMilliseconds(2);

    // Long enough for the runtime to compile the hot paths at their optimised tier.
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(2);

    /// <summary>The medians of both (µs an operation), the median of the pairs' ratios, and the work's bytes an operation.</summary>
    public readonly record struct Result(double Floor, double Work, double Ratio, double WorkBytes);

    public static Result Measure(Action floor, Action work)
    {
        CountWithin(floor, WarmUpTime);
        CountWithin(work, WarmUpTime);
        var floorBatch = CountWithin(floor, BatchTime);
        var workBatch = CountWithin(work, BatchTime);
        var floorTimes = new double[Rounds];
        var workTimes = new double[Rounds];
        var ratios = new double[Rounds];
        for (var round = 0; round < Rounds; round++)
        {
            if (round % 2 == 0)
            {
                floorTimes[round] = MicrosecondsEach(floor, floorBatch);
                workTimes[round] = MicrosecondsEach(work, workBatch);
            }
            else
            {
                workTimes[round] = MicrosecondsEach(work, workBatch);
                floorTimes[round] = MicrosecondsEach(floor, floorBatch);
            }

            ratios[round] = workTimes[round] / floorTimes[round];
        }

        return new Result(Median(floorTimes), Median(workTimes), Median(ratios), BytesEach(work, workBatch * 10));
    }

    /// <summary>The bytes this thread allocates per run of the operation, over a run of <paramref name="count"/>.</summary>
    public static double BytesEach(Action operation, int count)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        RunTimes(operation, count);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
    }

    public static double Median(IReadOnlyCollection<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    // A batch is long beside the timer and short beside the machine's shifts; at least one run.
    private static int CountWithin(Action operation, TimeSpan time)
    {
        var watch = Stopwatch.StartNew();
        var count = 0;
        do
        {
            operation();
            count++;
        }
        while (watch.Elapsed < time);
        return count;
    }

    private static double MicrosecondsEach(Action operation, int count)
    {
        var start = Stopwatch.GetTimestamp();
        RunTimes(operation, count);
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / count;
    }

    private static void RunTimes(Action operation, int count)
    {
        for (var run = 0; run < count; run++)
        {
            operation();
        }
    }
}
