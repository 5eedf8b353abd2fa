using System.Diagnostics;

namespace Bench;

/// <summary>
/// The message read rows measured in pairs: each round times a batch of the floor and a batch of the read back to
/// back (their order alternating), and the ratio is the median of the rounds' ratios. On a shared machine whose
/// speed shifts between levels over seconds, benchmarks run one after the other can land on different levels;
/// a pair measured within a few milliseconds lands on one. Run with `dotnet run -c Release -- --paired-message-read`.
/// </summary>
internal static class PairedMessageRead
{
    private const int Rounds = 201;
    private static readonly TimeSpan BatchTime = TimeSpan.FromMilliseconds(2);

    // Long enough for the runtime to finish compiling the hot paths at their optimised tier.
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(2);

    public static void Run()
    {
        Console.WriteLine("| Message | Floor (median) | Codec + read (median) | Ratio (median of pairs) | Codec + read alloc | Alloc / message |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        foreach (var size in new[] { 100, 1_000, 10_000 })
        {
            var bench = new MessageReadBenchmarks { Size = size };
            bench.Setup();
            Console.WriteLine(Row(bench));
        }
    }

    private static string Row(MessageReadBenchmarks bench)
    {
        Action floor = () => bench.Floor();
        Action read = () => bench.CodecAndRead();
        RepeatFor(floor, WarmUpTime);
        RepeatFor(read, WarmUpTime);
        var batch = RepeatFor(read, BatchTime);
        var floorTimes = new double[Rounds];
        var readTimes = new double[Rounds];
        var ratios = new double[Rounds];
        for (var round = 0; round < Rounds; round++)
        {
            var floorFirst = round % 2 == 0;
            var first = Time(floorFirst ? floor : read, batch);
            var second = Time(floorFirst ? read : floor, batch);
            floorTimes[round] = floorFirst ? first : second;
            readTimes[round] = floorFirst ? second : first;
            ratios[round] = readTimes[round] / floorTimes[round];
        }

        var allocated = AllocatedPerOperation(read, batch);
        return $"| {bench.Size:N0} B ({bench.MessageLength:N0} B) | {Median(floorTimes):F2} µs | {Median(readTimes):F2} µs | {Median(ratios):F2} | {allocated:N0} B | {(double)allocated / bench.MessageLength:F2} |";
    }

    // How many operations run in the time: a batch of BatchTime is long beside the timer and short beside the machine's shifts.
    private static int RepeatFor(Action operation, TimeSpan time)
    {
        var watch = Stopwatch.StartNew();
        var count = 0;
        while (watch.Elapsed < time)
        {
            operation();
            count++;
        }

        return count;
    }

    private static double Time(Action operation, int count)
    {
        var start = Stopwatch.GetTimestamp();
        Repeat(operation, count);
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / count;
    }

    private static long AllocatedPerOperation(Action operation, int count)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Repeat(operation, count);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / count;
    }

    private static void Repeat(Action operation, int count)
    {
        for (var index = 0; index < count; index++)
        {
            operation();
        }
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
