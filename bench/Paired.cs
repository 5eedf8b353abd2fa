namespace Bench;

/// <summary>
/// A subject measured beside its floor in pairs: each round takes one sample of each back to back, their order
/// alternating, and the ratio is the median of the rounds' ratios. On a shared machine whose speed shifts
/// between levels over seconds, a pair taken within milliseconds lands on one level.
/// </summary>
internal static class Paired
{
    public readonly record struct Result(double Floor, double Subject, double Ratio, int Rounds);

    /// <summary>Each sample function runs one sample and returns its time (any unit, the same for both).</summary>
    public static Result Measure(int rounds, Func<double> floor, Func<double> subject)
    {
        var floorTimes = new double[rounds];
        var subjectTimes = new double[rounds];
        var ratios = new double[rounds];
        for (var round = 0; round < rounds; round++)
        {
            if (round % 2 == 0)
            {
                floorTimes[round] = floor();
                subjectTimes[round] = subject();
            }
            else
            {
                subjectTimes[round] = subject();
                floorTimes[round] = floor();
            }

            ratios[round] = subjectTimes[round] / floorTimes[round];
        }

        return new Result(Median(floorTimes), Median(subjectTimes), Median(ratios), rounds);
    }

    /// <summary>How many operations fill the time (after running them for it once as warm-up).</summary>
    public static int CountFor(Action operation, TimeSpan time)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var count = 0;
        while (clock.Elapsed < time)
        {
            operation();
            count++;
        }

        return Math.Max(1, count);
    }

    /// <summary>A sample of a batch: the mean time of one operation in nanoseconds.</summary>
    public static Func<double> Batch(Action operation, int count) => () =>
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < count; i++)
        {
            operation();
        }

        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalNanoseconds / count;
    };

    public static double Median(IReadOnlyCollection<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
