namespace Bench;

/// <summary>
/// An operation timed beside its floor in batches (<see cref="Paired"/>): each round runs a batch of the floor and a
/// batch of the work back to back, and the ratio is the median of the rounds' ratios; with the work's allocation.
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
        Paired.CountFor(floor, WarmUpTime);
        Paired.CountFor(work, WarmUpTime);
        var floorBatch = Paired.CountFor(floor, BatchTime);
        var workBatch = Paired.CountFor(work, BatchTime);
        var result = Paired.Measure(Rounds, Paired.Batch(floor, floorBatch), Paired.Batch(work, workBatch));
        return new Result(result.Floor / 1000, result.Subject / 1000, result.Ratio, BytesEach(work, workBatch * 10));
    }

    /// <summary>The bytes this thread allocates per run of the operation, over a run of <paramref name="count"/>.</summary>
    public static double BytesEach(Action operation, int count)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var run = 0; run < count; run++)
        {
            operation();
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
    }

    public static double Median(IReadOnlyCollection<double> values) => Paired.Median(values);
}
