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
/// A callable compiled on its first call. Two threads may both compile it once; either result is the same
/// invoker, so no lock is taken on the call path.
/// </summary>
internal sealed class LazyInvoker(Func<Func<LuaState, IntPtr, int>> compile) : ILuaCallable
{
    private Func<LuaState, IntPtr, int>? compiled;

    public int Call(LuaState state, IntPtr l) => (compiled ??= compile())(state, l);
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
            state.CurrentPointer = previous;
        }
    }
}
