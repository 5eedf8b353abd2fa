using System.Runtime.InteropServices;
using Lua;
using Lua.Native;

namespace Bench;

/// <summary>
/// The binding's two calls beside floors that do the same work on the bare Lua API, measured in pairs
/// (<see cref="Paired"/>): a C#→Lua call of a function held by a registry reference, and a Lua loop calling a
/// static C# method 1000 times. Run with `dotnet run -c Release -- --paired-binding`.
/// </summary>
internal static unsafe class BindingFloors
{
    private const int Rounds = 201;
    private const int Loops = 1000;
    private static readonly TimeSpan BatchTime = TimeSpan.FromMilliseconds(2);
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(2);

    private const string Script = @"
        function add(a, b) return a + b end
        function call_static(n) local s = 0 for i = 1, n do s = BenchMath.Add(s, i) end return s end
        function call_floor(n) local s = 0 for i = 1, n do s = BenchFloor.Add(s, i) end return s end";

    public static void Run()
    {
        using var lua = new LuaState();
        lua.Register(typeof(BenchMath));
        RegisterFloor(lua);
        lua.DoString(Script);
        using var add = lua.GetFunction("add")!;
        using var callStatic = lua.GetFunction("call_static")!;
        using var callFloor = lua.GetFunction("call_floor")!;
        var l = lua.MainPointer;
        var addReference = add.Reference;

        Console.WriteLine("| Call | Floor (median) | Binding (median) | Ratio (median of pairs) | Target |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        Row("C#→Lua call, two numbers", "≤ 1.3", () => BareCall(l, addReference, 1.5, 2.5), () => add.Call<double, double, double>(1.5, 2.5));
        Row($"Lua→C# static call (x{Loops} in a Lua loop)", "≤ 1.5", () => callFloor.Call<int, double>(Loops), () => callStatic.Call<int, double>(Loops));
    }

    private static void Row(string name, string target, Action floor, Action binding)
    {
        Paired.CountFor(floor, WarmUpTime);
        Paired.CountFor(binding, WarmUpTime);
        if (!LuaState.WaitForCompiledInvokers(TimeSpan.FromSeconds(30)))
        {
            throw new InvalidOperationException("the invokers were not compiled within 30 s");
        }

        var count = Paired.CountFor(binding, BatchTime);
        var result = Paired.Measure(Rounds, Paired.Batch(floor, count), Paired.Batch(binding, count));
        Console.WriteLine($"| {name} | {Format(result.Floor)} | {Format(result.Subject)} | {result.Ratio:F2} | {target} |");
    }

    private static string Format(double nanoseconds) => nanoseconds < 10_000 ? $"{nanoseconds:F1} ns" : $"{nanoseconds / 1000:F1} µs";

    /// <summary>What any C#→Lua call of a held function does: the function from the registry, two numbers, a protected call, a number back.</summary>
    private static double BareCall(IntPtr l, int reference, double a, double b)
    {
        var top = LuaApi.lua_gettop(l);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, reference);
        LuaApi.lua_pushnumber(l, a);
        LuaApi.lua_pushnumber(l, b);
        if (LuaApi.lua_pcall(l, 2, 1, 0) != 0 || LuaApi.lua_type(l, -1) != LuaApi.TypeNumber)
        {
            LuaApi.lua_settop(l, top);
            throw new InvalidOperationException("the floor's call failed");
        }

        var result = LuaApi.lua_tonumber(l, -1);
        LuaApi.lua_settop(l, top);
        return result;
    }

    /// <summary>BenchFloor.Add: a bare C function in a plain table, checking and reading its two numbers as the binding's reader does.</summary>
    private static void RegisterFloor(LuaState lua)
    {
        var l = lua.MainPointer;
        LuaApi.lua_createtable(l, 0, 1);
        LuaApi.PushString(l, "Add");
        LuaApi.lua_pushcclosure(l, (IntPtr)(delegate* unmanaged<IntPtr, int>)&FloorAdd, 0);
        LuaApi.lua_rawset(l, -3);
        lua.AssignGlobal("BenchFloor", LuaApi.lua_gettop(l));
        LuaApi.Pop(l, 1);
    }

    [UnmanagedCallersOnly]
    private static int FloorAdd(IntPtr l)
    {
        if (LuaApi.lua_type(l, 1) != LuaApi.TypeNumber || LuaApi.lua_type(l, 2) != LuaApi.TypeNumber)
        {
            return 0;
        }

        LuaApi.lua_pushnumber(l, BenchMath.Add(LuaApi.lua_tonumber(l, 1), LuaApi.lua_tonumber(l, 2)));
        return 1;
    }
}
