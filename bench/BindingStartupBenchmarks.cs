using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Lua;
using LuaHost;

namespace Bench;

/// <summary>
/// The first registration of the game's exports in a fresh process, beside the floor of opening an empty
/// state in a fresh process. Every launch measures one cold call: the export tables are made once per process.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, RuntimeMoniker.Net10_0, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class BindingStartupBenchmarks
{
    [Benchmark(Baseline = true)]
    public bool EmptyState()
    {
        using var lua = new LuaState();
        return lua.IsClosed;
    }

    [Benchmark]
    public bool ColdRegistration()
    {
        using var lua = new LuaState();
        LuaExports.Register(lua);
        return lua.IsClosed;
    }
}
