using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;

namespace Bench;

/// <summary>
/// The preference store's end-of-frame write, on an empty headless engine: a frame whose store holds 200 saved
/// entries and nothing changed, and a frame with one change (one atomic write of the file), beside the floor of a
/// frame whose store was never used.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class PreferenceFrameBenchmarks
{
    private const int Entries = 200;
    private HeadlessHost? host;
    private int value;

    [GlobalSetup(Target = nameof(FrameOfAnUnusedStore))]
    public void StartEngine() => host = HeadlessHost.Create();

    [GlobalSetup(Targets = [nameof(FrameWithoutAChange), nameof(FrameWithAChange)])]
    public void StartEngineWithSavedEntries()
    {
        host = HeadlessHost.Create();
        for (var i = 0; i < Entries; i++)
        {
            PreferenceStore.SetInt("key" + i, i);
        }

        PreferenceStore.Save();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public void FrameOfAnUnusedStore() => EngineRuntime.RunFrame();

    [Benchmark]
    public void FrameWithoutAChange() => EngineRuntime.RunFrame();

    [Benchmark]
    public void FrameWithAChange()
    {
        PreferenceStore.SetInt("key0", ++value);
        EngineRuntime.RunFrame();
    }
}
