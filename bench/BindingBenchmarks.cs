/*
 * Times the same Lua functions through two bindings, paired by category with the NLua row as the
 * baseline. The setup that targets a row opens one Lua state, runs the shared script in it and
 * keeps a handle to each script function in a field. The benchmark methods then only call those
 * handles, so compiling the script and looking functions up stay outside the measured time.
 * Cleanup disposes whichever state was opened.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Lua;

namespace Bench;

/// <summary>
/// The same work through this binding (LuaJIT) and through NLua (Lua 5.4), side by side. Rows that loop
/// inside Lua run <see cref="Loops"/> iterations per call. Each benchmark runs in its own process and sets
/// up only its own binding: LuaJIT is loaded with global symbols, which Lua 5.4's library would bind to.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
public class BindingBenchmarks
{
    /// <summary>
    /// Passed to the script functions as n, so a looping row's time covers 1000 crossings, not one.
    /// The category labels spell the number out and must change with it.
    /// </summary>
    private const int Loops = 1000;

    /// <summary>
    /// NEW() is a placeholder that each setup replaces with its binding's constructor syntax before
    /// running the text. For n = 1000, call_static returns 500500 and pass_string 13 * 1000 =
    /// 13000.
    /// </summary>
    private const string Script = @"
        function add(a, b) return a + b end
        function call_static(n) local s = 0 for i = 1, n do s = BenchMath.Add(s, i) end return s end
        function call_instance(c, n) for i = 1, n do c:Add(i) end end
        function pass_string(n) local t = 0 for i = 1, n do t = t + BenchMath.Length('hello quenzar') end return t end
        function make_table(n) local last for i = 1, n do last = { x = i, y = i } end return last end
        function create_objects(n) local last for i = 1, n do last = NEW() end return last end";

    /// <summary>
    /// Only one setup runs in a process, so the other binding's state and handles stay null there.
    /// </summary>
    private LuaState ours = null!;
    private NLua.Lua theirs = null!;
    private LuaFunction ourAdd = null!, ourStatic = null!, ourInstance = null!, ourString = null!, ourTable = null!, ourCreate = null!;
    private NLua.LuaFunction theirAdd = null!, theirStatic = null!, theirInstance = null!, theirString = null!, theirTable = null!, theirCreate = null!;
    /// <summary>
    /// Never reset between calls: each instance row adds another 500500 to its counter's Total.
    /// </summary>
    private readonly BenchCounter ourCounter = new();
    private readonly BenchCounter theirCounter = new();

    /// <summary>
    /// A new benchmark must be named in one of the two target lists, or it runs with null handles.
    /// </summary>
    [GlobalSetup(Targets = [nameof(QuenzarCallTwoNumbers), nameof(QuenzarStatic), nameof(QuenzarInstance), nameof(QuenzarString),
        nameof(QuenzarTable), nameof(QuenzarCreate)])]
    public void SetupQuenzar()
    {
        ours = new LuaState();
        ours.Register(typeof(BenchMath));
        ours.Register(typeof(BenchCounter));
        // Running the script defines the global functions, so it has to come before the lookups
        // below.
        ours.DoString(Script.Replace("NEW()", "BenchCounter.New()"));
        ourAdd = ours.GetFunction("add")!;
        ourStatic = ours.GetFunction("call_static")!;
        ourInstance = ours.GetFunction("call_instance")!;
        ourString = ours.GetFunction("pass_string")!;
        ourTable = ours.GetFunction("make_table")!;
        ourCreate = ours.GetFunction("create_objects")!;
    }

    [GlobalSetup(Targets = [nameof(NLuaCallTwoNumbers), nameof(NLuaStatic), nameof(NLuaInstance), nameof(NLuaString),
        nameof(NLuaTable), nameof(NLuaCreate)])]
    public void SetupNLua()
    {
        theirs = new NLua.Lua();
        // Defines the import function that the next line calls to make the Bench types visible to
        // Lua.
        theirs.LoadCLRPackage();
        theirs.DoString("import('Bench', 'Bench')");
        theirs.DoString(Script.Replace("NEW()", "BenchCounter()"));
        theirAdd = theirs.GetFunction("add");
        theirStatic = theirs.GetFunction("call_static");
        theirInstance = theirs.GetFunction("call_instance");
        theirString = theirs.GetFunction("pass_string");
        theirTable = theirs.GetFunction("make_table");
        theirCreate = theirs.GetFunction("create_objects");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Null-conditional because this process opened just one of the two states.
        ours?.Dispose();
        theirs?.Dispose();
    }

    /// <summary>
    /// NLua returns the results as an object array, so the first is unpacked and converted: 1.5 +
    /// 2.5 gives 4.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("C# to Lua, two numbers")]
    public double NLuaCallTwoNumbers() => Convert.ToDouble(theirAdd.Call(1.5, 2.5)[0]);

    [Benchmark, BenchmarkCategory("C# to Lua, two numbers")]
    public double QuenzarCallTwoNumbers() => ourAdd.Call<double, double, double>(1.5, 2.5);

    [Benchmark(Baseline = true), BenchmarkCategory("Lua to C# static x1000")]
    public object NLuaStatic() => theirStatic.Call(Loops)[0];

    [Benchmark, BenchmarkCategory("Lua to C# static x1000")]
    public double QuenzarStatic() => ourStatic.Call<int, double>(Loops);

    [Benchmark(Baseline = true), BenchmarkCategory("Instance method x1000")]
    public object[] NLuaInstance() => theirInstance.Call(theirCounter, Loops);

    [Benchmark, BenchmarkCategory("Instance method x1000")]
    public void QuenzarInstance() => ourInstance.Invoke(ourCounter, Loops);

    [Benchmark(Baseline = true), BenchmarkCategory("String to C# x1000")]
    public object NLuaString() => theirString.Call(Loops)[0];

    [Benchmark, BenchmarkCategory("String to C# x1000")]
    public double QuenzarString() => ourString.Call<int, double>(Loops);

    /// <summary>
    /// Passes 1 instead of Loops, so one call builds and returns a single table.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Table to C#")]
    public object NLuaTable() => theirTable.Call(1)[0];

    [Benchmark, BenchmarkCategory("Table to C#")]
    public object? QuenzarTable()
    {
        // The handle is released as the method returns, so its release is part of the measured
        // time.
        using var table = ourTable.Call<int, LuaTable>(1);
        return table;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Create objects x1000")]
    public object NLuaCreate() => theirCreate.Call(Loops)[0];

    [Benchmark, BenchmarkCategory("Create objects x1000")]
    public object QuenzarCreate() => ourCreate.Call<int, BenchCounter>(Loops);
}
