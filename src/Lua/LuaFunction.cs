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
        var top = Begin(l, args.Length);
        foreach (var arg in args)
        {
            LuaMarshal.PushObject(State, l, arg);
        }

        LuaState.ProtectedCall(l, args.Length, LuaApi.MultipleResults, top);
        return State.PopResults(l, top);
    }

    public void Invoke()
    {
        var l = State.CurrentPointer;
        var top = Begin(l, 0);
        LuaState.ProtectedCall(l, 0, 0, top);
        LuaApi.lua_settop(l, top);
    }

    public void Invoke<T1>(T1 a)
    {
        var l = State.CurrentPointer;
        var top = Begin(l, 1);
        Pusher<T1>.Push(State, l, a);
        LuaState.ProtectedCall(l, 1, 0, top);
        LuaApi.lua_settop(l, top);
    }

    public void Invoke<T1, T2>(T1 a, T2 b)
    {
        var l = State.CurrentPointer;
        var top = Begin(l, 2);
        Pusher<T1>.Push(State, l, a);
        Pusher<T2>.Push(State, l, b);
        LuaState.ProtectedCall(l, 2, 0, top);
        LuaApi.lua_settop(l, top);
    }

    public TResult Call<TResult>()
    {
        var l = State.CurrentPointer;
        var top = Begin(l, 0);
        LuaState.ProtectedCall(l, 0, 1, top);
        return End<TResult>(l, top);
    }

    public TResult Call<T1, TResult>(T1 a)
    {
        var l = State.CurrentPointer;
        var top = Begin(l, 1);
        Pusher<T1>.Push(State, l, a);
        LuaState.ProtectedCall(l, 1, 1, top);
        return End<TResult>(l, top);
    }

    public TResult Call<T1, T2, TResult>(T1 a, T2 b)
    {
        var l = State.CurrentPointer;
        var top = Begin(l, 2);
        Pusher<T1>.Push(State, l, a);
        Pusher<T2>.Push(State, l, b);
        LuaState.ProtectedCall(l, 2, 1, top);
        return End<TResult>(l, top);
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

    /// <summary>Pushes the traceback handler and the function; returns the stack top before them.</summary>
    internal int Begin(IntPtr l, int argCount)
    {
        State.CheckThread();
        if (LuaApi.lua_checkstack(l, argCount + 4) == 0)
        {
            throw new InvalidOperationException("Lua stack overflow");
        }

        var top = LuaApi.lua_gettop(l);
        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, State.Runtime.Traceback);
        Push(l);
        return top;
    }

    internal TResult End<TResult>(IntPtr l, int top)
    {
        try
        {
            return Reader<TResult>.Read(State, l, top + 2);
        }
        finally
        {
            LuaApi.lua_settop(l, top);
        }
    }
}
