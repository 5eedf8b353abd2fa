using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;

namespace Bench;

/// <summary>A headless frame of the real player at the main screen against the local game server, beside an empty engine frame.</summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    private HeadlessHost? empty;
    private PlayerAtMainScreen? player;

    [GlobalSetup(Target = nameof(EmptyEngineFrame))]
    public void StartEmptyEngine() => empty = HeadlessHost.Create();

    [GlobalSetup(Target = nameof(MainScreenFrame))]
    public void StartPlayer() => player = PlayerAtMainScreen.Start(headless: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        empty?.Dispose();
        player?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyEngineFrame() => EngineRuntime.RunFrame();

    [Benchmark]
    public void MainScreenFrame() => PlayerAtMainScreen.RunFrame();
}
