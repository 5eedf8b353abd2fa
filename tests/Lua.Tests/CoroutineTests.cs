/*
 * Drives the coroutine scheduler by hand: no real time passes, and waiting coroutines move on only
 * when a test calls Tick with a chosen number of seconds. A script started with StartCoroutine
 * runs at once up to its first wait, and the tests read Lua globals between ticks to see how far
 * it got. Frame handlers added through FrameEvents are run by Tick and LateTick in the same way.
 */
using Engine;

namespace Lua.Tests;

[Collection("Engine")]
public class CoroutineTests : LuaTestBase
{
    [Fact]
    public void CoroutinesWaitForSecondsFramesAndOperations()
    {
        var op = new FakeOperation();
        Lua.SetGlobal("op", op);
        Lua.DoString(@"
            trace = ''
            StartCoroutine(function()
                trace = trace .. 'a'
                WaitForFrames(2)
                trace = trace .. 'b'
                WaitForSeconds(1)
                trace = trace .. 'c'
                WaitUntilDone(op)
                trace = trace .. 'd'
            end)");
        // The first step has run before any tick.
        Assert.Equal("a", Eval("trace"));
        Lua.Scheduler.Tick(0.1f);
        Assert.Equal("a", Eval("trace"));
        Lua.Scheduler.Tick(0.1f);
        Assert.Equal("ab", Eval("trace"));
        // The wait for one second starts at the tick that wrote b, whose own 0.1 does not count.
        // Two halves then make exactly 1, as 0.5 has no rounding error in a float.
        Lua.Scheduler.Tick(0.5f);
        Assert.Equal("ab", Eval("trace"));
        Lua.Scheduler.Tick(0.5f);
        Assert.Equal("abc", Eval("trace"));
        // The operation is not done, so this tick must leave the trace alone; the next one, after
        // IsDone is set, resumes the script.
        Lua.Scheduler.Tick(0.1f);
        Assert.Equal("abc", Eval("trace"));
        op.IsDone = true;
        Lua.Scheduler.Tick(0.1f);
        Assert.Equal("abcd", Eval("trace"));
        Assert.Equal(0, Lua.Scheduler.WaitingCount);
    }

    [Fact]
    public void CSharpCalledFromACoroutineUsesTheCoroutineState()
    {
        // The wait makes the call happen in a resumed coroutine, where C# has to call back on that
        // coroutine's Lua state and not on the main one.
        Lua.DoString(@"
            result = nil
            StartCoroutine(function()
                WaitForFrames(1)
                result = Calc.CallBack(function(x) return x .. '!' end, 'hi')
            end)");
        Lua.Scheduler.Tick(0.1f);
        Assert.Equal("hi!", Eval("result"));
    }

    [Fact]
    public void AFailingCoroutineIsLoggedAndOthersGoOn()
    {
        using var log = new LogRecorder();

        // The failing coroutine is started first, so n stays 0 if its error ends the tick for the
        // others.
        Lua.DoString(@"
            n = 0
            StartCoroutine(function() WaitForFrames(1) error('co failed') end)
            StartCoroutine(function() WaitForFrames(1) n = n + 1 end)");
        Lua.Scheduler.Tick(0.1f);

        Assert.Equal(1.0, Eval("n"));
        Assert.Contains(log.Errors, m => m.Contains("co failed"));
    }

    [Fact]
    public void StoppedCoroutinesDoNotResume()
    {
        Lua.DoString("n = 0 co = StartCoroutine(function() WaitForFrames(1) n = 1 end) StopCoroutine(co)");
        Lua.Scheduler.Tick(0.1f);
        Assert.Equal(0.0, Eval("n"));
    }

    [Fact]
    public void UpdateEventsRunEachTick()
    {
        // onUpdate is global so that the later chunk can remove the same function. Two ticks of
        // 0.25 make 0.5, and the third finds no handler. The late count is 1 because LateTick ran
        // once and Tick does not run late handlers.
        Lua.DoString(@"
            total, late = 0, 0
            function onUpdate(dt) total = total + dt end
            FrameEvents.AddUpdate(onUpdate)
            FrameEvents.AddLateUpdate(function() late = late + 1 end)");
        Lua.Scheduler.Tick(0.25f);
        Lua.Scheduler.LateTick();
        Lua.Scheduler.Tick(0.25f);
        Lua.DoString("FrameEvents.RemoveUpdate(onUpdate)");
        Lua.Scheduler.Tick(0.25f);
        Assert.Equal(0.5, Eval("total"));
        Assert.Equal(1.0, Eval("late"));
    }

    [Fact]
    public void WaitingOutsideACoroutineIsAnError()
    {
        // The chunk runs on the main state, which cannot yield, so the wait has to fail at once.
        var e = Assert.Throws<LuaScriptException>(() => Lua.DoString("WaitForSeconds(1)"));
        Assert.Contains("inside a coroutine", e.Message);
    }
}
