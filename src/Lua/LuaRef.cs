using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Lua.Native;

namespace Lua;

/// <summary>
/// A Lua value held by C# through a registry reference. Released exactly once: an explicit release on the
/// main thread unrefs at once; a release from another thread or from the finalizer is queued and applied by
/// <see cref="LuaState.Drain"/>, so the state is only touched on its own thread.
/// </summary>
public abstract class LuaRef : IDisposable
{
    private int released;

    private protected LuaRef(LuaState state, int reference)
    {
        State = state;
        Reference = reference;
    }

    ~LuaRef()
    {
        if (Interlocked.Exchange(ref released, 1) == 0)
        {
            State.ReleaseQueue.Enqueue(Reference);
        }
    }

    public LuaState State { get; }

    internal int Reference { get; }

    /// <summary>False once released or once its state was closed.</summary>
    public bool IsValid => Volatile.Read(ref released) == 0 && !State.IsClosed;

    /// <summary>Releases the reference; later calls do nothing.</summary>
    [SuppressMessage("Usage", "CA1816", Justification = "Release is Dispose under the scripts' name; it ends finalization for both.")]
    public void Release()
    {
        if (Interlocked.Exchange(ref released, 1) != 0)
        {
            return;
        }

        GC.SuppressFinalize(this);
        if (State.IsOwnerThread && !State.IsClosed)
        {
            LuaApi.luaL_unref(State.MainPointer, LuaApi.RegistryIndex, Reference);
        }
        else
        {
            State.ReleaseQueue.Enqueue(Reference);
        }
    }

    [SuppressMessage("Usage", "CA1816", Justification = "Release is Dispose under the scripts' name; it ends finalization for both.")]
    public void Dispose() => Release();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Push(IntPtr l)
    {
        if (!IsValid)
        {
            ThrowReleased();
        }

        LuaApi.lua_rawgeti(l, LuaApi.RegistryIndex, Reference);
    }

    private void ThrowReleased() => throw new ObjectDisposedException(GetType().Name, "the Lua reference was released");
}

/// <summary>A Lua table held by C#.</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, int reference)
        : base(state, reference)
    {
    }

    /// <summary>A raw read of a field (no metamethods).</summary>
    public object? this[string key]
    {
        get => State.ReadTableField(this, key);
        set => State.WriteTableField(this, key, value);
    }

    /// <summary>A raw read of an array slot (1-based, as in Lua).</summary>
    public object? this[int index]
    {
        get => State.ReadTableSlot(this, index);
        set => State.WriteTableSlot(this, index, value);
    }

    /// <summary>The raw length (the border of the array part).</summary>
    public int Length => State.TableLength(this);

    /// <summary>Every key and value, read raw.</summary>
    public Dictionary<object, object?> ToDictionary() => State.ReadTablePairs(this);
}
