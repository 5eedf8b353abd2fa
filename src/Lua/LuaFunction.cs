using System.Runtime.CompilerServices;
using Lua.Marshalling;
using Lua.Native;

namespace Lua;

/// <summary>A Lua function held by C#: protected calls, typed calls without boxing, and delegates.</summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference)
        : base(state, reference)
    {
    }

    /// <summary>Calls the function in protected mode and returns all its results.</summary>
    public object?[] Call(params object?[] args)
    {
        var l = State.CurrentPointer;
        var frame = Begin(l, args.Length);
        foreach (var arg in args)
        {
            LuaMarshal.PushObject(State, l, arg);
        }

        LuaState.ProtectedCall(l, args.Length, LuaApi.MultipleResults, frame);
        return State.PopResults(l, frame);
    }

    public void Invoke()
    {
        var l = State.CurrentPointer;
        var frame = Begin(l, 0);
        LuaState.ProtectedCall(l, 0, 0, frame);
        Finish(l, frame);
    }

    public void Invoke<T1>(T1 a)
    {
        var l = State.CurrentPointer;
        var frame = Begin(l, 1);
        Pusher<T1>.Push(State, l, a);
        LuaState.ProtectedCall(l, 1, 0, frame);
        Finish(l, frame);
    }

    public void Invoke<T1, T2>(T1 a, T2 b)
    {
        var l = State.CurrentPointer;
        var frame = Begin(l, 2);
        Pusher<T1>.Push(State, l, a);
        Pusher<T2>.Push(State, l, b);
        LuaState.ProtectedCall(l, 2, 0, frame);
        Finish(l, frame);
    }

    public TResult Call<TResult>()
    {
        var l = State.CurrentPointer;
        var frame = Begin(l, 0);
        LuaState.ProtectedCall(l, 0, 1, frame);
        return End<TResult>(l, frame);
    }

    public TResult Call<T1, TResult>(T1 a)
    {
        var l = State.CurrentPointer;
        var frame = Begin(l, 1);
        Pusher<T1>.Push(State, l, a);
        LuaState.ProtectedCall(l, 1, 1, frame);
        return End<TResult>(l, frame);
    }

    public TResult Call<T1, T2, TResult>(T1 a, T2 b)
    {
        var l = State.CurrentPointer;
        var frame = Begin(l, 2);
        Pusher<T1>.Push(State, l, a);
        Pusher<T2>.Push(State, l, b);
        LuaState.ProtectedCall(l, 2, 1, frame);
        return End<TResult>(l, frame);
    }

    /// <summary>
    /// A delegate of the given type that calls this function (see <see cref="DelegateFactory"/>); the same
    /// function gives the same delegate while that lives. It holds its own reference, not this handle's.
    /// </summary>
    public T ToDelegate<T>()
        where T : Delegate => (T)ToDelegate(typeof(T));

    public Delegate ToDelegate(Type delegateType)
    {
        State.CheckThread();
        var l = State.CurrentPointer;
        Push(l);
        try
        {
            return State.Delegates.For(l, -1, delegateType);
        }
        finally
        {
            LuaApi.Pop(l, 1);
        }
    }

    /// <summary>
    /// Pushes the traceback handler (unless the resident one serves) and the function; returns the call's frame
    /// (see <see cref="LuaState.FrameTop"/>). The stack is grown only when the slots Lua keeps free may not hold the call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int Begin(IntPtr l, int argCount)
    {
        State.CheckThread();
        var top = LuaApi.lua_gettop(l);
        if (top + argCount + 4 > LuaApi.MinimumStack)
        {
            GrowStack(l, argCount + 4);
        }

        var frame = ~top;
        if (!State.AtTopLevel(l))
        {
            LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, State.Runtime.Traceback);
            frame = top;
        }

        Push(l);
        return frame;
    }

    /// <summary>Drops what the call left on the stack.</summary>
    internal static void Finish(IntPtr l, int frame) => LuaApi.lua_settop(l, LuaState.FrameTop(frame));

    private static void GrowStack(IntPtr l, int slots)
    {
        if (LuaApi.lua_checkstack(l, slots) == 0)
        {
            throw new InvalidOperationException("Lua stack overflow");
        }
    }

    internal TResult End<TResult>(IntPtr l, int frame)
    {
        try
        {
            return Reader<TResult>.Read(State, l, LuaState.FrameResults(frame));
        }
        finally
        {
            Finish(l, frame);
        }
    }
}
