namespace Bench;

/// <summary>
/// The message read rows measured in pairs (<see cref="PairedTiming"/>): on a shared machine whose speed shifts
/// between levels over seconds, benchmarks run one after the other can land on different levels; a pair measured
/// within a few milliseconds lands on one. Run with `dotnet run -c Release -- --paired-message-read`.
/// </summary>
internal static class PairedMessageRead
{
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
        var result = PairedTiming.Measure(() => bench.Floor(), () => bench.CodecAndRead());
        return $"| {bench.Size:N0} B ({bench.MessageLength:N0} B) | {result.Floor:F2} µs | {result.Work:F2} µs | {result.Ratio:F2} | {result.WorkBytes:N0} B | {result.WorkBytes / bench.MessageLength:F2} |";
    }
}
