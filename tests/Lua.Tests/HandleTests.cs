/*
 * Checks the lifetime of C# handles to Lua functions, which each hold one slot in the Lua registry
 * until released. A release on the state's own thread frees the slot at once, while one from
 * another thread or a finalizer is queued until Drain runs. RegistryRefCount makes the slots
 * visible, so tests compare counts before and after.
 */
namespace Lua.Tests;

[Collection("Engine")]
public class HandleTests : LuaTestBase
{
    /// <summary>
    /// Freed reference slots stay in the registry as numbers that link the free list, so only
    /// numeric keys with non-number values count as live.
    /// </summary>
    private int RegistryRefCount() => (int)(double)Lua.DoString(
        "local n = 0 for k, v in pairs(debug.getregistry()) do if type(k) == 'number' and type(v) ~= 'number' then n = n + 1 end end return n")[0]!;

    [Fact]
    public void ReleaseHappensOnceAndDoubleReleaseIsHarmless()
    {
        Lua.DoString("function f() return 1 end");
        var before = RegistryRefCount();
        var f = Lua.GetFunction("f")!;
        Assert.Equal(before + 1, RegistryRefCount());
        Assert.True(f.IsValid);
        f.Release();
        f.Release();
        Assert.False(f.IsValid);
        Assert.Equal(before, RegistryRefCount());
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        // A second handle to the same function is unaffected by the first one's releases.
        var g = Lua.GetFunction("f")!;
        Assert.Equal(1.0, g.Call()[0]);
    }

    [Fact]
    public void ReleaseFromAnotherThreadIsQueuedUntilDrain()
    {
        Lua.DoString("function f() end");
        var before = RegistryRefCount();
        var f = Lua.GetFunction("f")!;
        OnOtherThread(f.Release);
        Assert.False(f.IsValid);
        // The handle turns invalid at once, but its slot stays taken until Drain runs on this
        // thread.
        Assert.Equal(before + 1, RegistryRefCount());
        Assert.Equal(1, Lua.Drain());
        Assert.Equal(before, RegistryRefCount());
    }

    [Fact]
    public void FinalizedHandlesAreQueuedNotReleasedOnTheFinalizerThread()
    {
        Lua.DoString("function f() end");
        MakeGarbage();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // At least ten, since other finalized handles may be in the queue too.
        Assert.True(Lua.Drain() >= 10);
    }

    private static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    /// <summary>
    /// Creating the handles in a separate method keeps them out of the caller's frame, so the
    /// collector can take them.
    /// </summary>
    private void MakeGarbage()
    {
        for (var i = 0; i < 10; i++)
        {
            _ = Lua.GetFunction("f");
        }
    }

    [Fact]
    public void HandlesOfAClosedStateAreInvalid()
    {
        var state = new LuaState();
        state.DoString("function f() end");
        var f = state.GetFunction("f")!;
        state.Dispose();
        Assert.False(f.IsValid);
        f.Release();
    }

    [Fact]
    public void UsingTheStateFromAnotherThreadIsRefused()
    {
        Exception? error = null;
        // The exception is recorded inside the thread, because one escaping a thread would end the
        // process.
        OnOtherThread(() => error = Record.Exception(() => Lua.DoString("return 1")));
        Assert.IsType<InvalidOperationException>(error);
    }
}
