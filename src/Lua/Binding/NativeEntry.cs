using System.Linq.Expressions;
using System.Runtime.InteropServices;
using Lua.Native;

namespace Lua.Binding;

/// <summary>Something C# that Lua calls: reads its arguments from the stack, pushes results, returns their count.</summary>
internal interface ILuaCallable
{
    int Call(LuaState state, IntPtr l);
}

/// <summary>A callable made from a delegate (the runtime's helpers).</summary>
internal sealed class RawCallable(Func<LuaState, IntPtr, int> body) : ILuaCallable
{
    public int Call(LuaState state, IntPtr l) => body(state, l);
}

/// <summary>
/// A callable made on its first call. Compiling an invoker to machine code takes milliseconds (its code is
/// optimised at once), so the first call builds the invoker's expression and runs it interpreted, which
/// costs a fraction of that, and hands it to <see cref="InvokerCompiler"/>, whose thread compiles it; the
/// compiled invoker replaces the interpreted one when it is ready. Both run the same expression. Two threads
/// may both build it once; either result is the same invoker, so no lock is taken on the call path.
/// </summary>
internal sealed class LazyInvoker(Func<Expression<Func<LuaState, IntPtr, int>>> build) : ILuaCallable
{
    private Func<LuaState, IntPtr, int>? invoker;

    public int Call(LuaState state, IntPtr l) => (Volatile.Read(ref invoker) ?? Prepare())(state, l);

    private Func<LuaState, IntPtr, int> Prepare()
    {
        var expression = build();
        var interpreted = expression.Compile(preferInterpretation: true);
        Volatile.Write(ref invoker, interpreted);
        InvokerCompiler.Enqueue(() => Volatile.Write(ref invoker, expression.Compile()));
        return interpreted;
    }
}

/// <summary>
/// The one C function behind every exported member. Its upvalues are the callable's index and the state's
/// id. It never lets an exception or a Lua error cross: a failure returns the error marker and a message,
/// which the Lua-side wrapper raises as a Lua error.
/// </summary>
internal static unsafe class NativeEntry
{
    private static readonly object Gate = new();
    private static ILuaCallable[] callables = new ILuaCallable[256];
    private static int count;

    public static IntPtr FunctionPointer => (IntPtr)(delegate* unmanaged<IntPtr, int>)&Call;

    public static int Register(ILuaCallable callable)
    {
        lock (Gate)
        {
            if (count == callables.Length)
            {
                var grown = new ILuaCallable[count * 2];
                Array.Copy(callables, grown, count);
                Volatile.Write(ref callables, grown);
            }

            callables[count] = callable;
            return count++;
        }
    }

    [UnmanagedCallersOnly]
    private static int Call(IntPtr l)
    {
        var index = (int)LuaApi.lua_touserdata(l, LuaApi.UpvalueIndex(1));
        var state = LuaState.FromId((int)LuaApi.lua_touserdata(l, LuaApi.UpvalueIndex(2)));
        if (state is null)
        {
            return 0;
        }

        var previous = state.CurrentPointer;
        state.CurrentPointer = l;
        state.NativeDepth++;
        try
        {
            return callables[index].Call(state, l);
        }
        catch (Exception e)
        {
            return state.PushErrorMarker(l, e);
        }
        finally
        {
            state.NativeDepth--;
            state.CurrentPointer = previous;
        }
    }
}
