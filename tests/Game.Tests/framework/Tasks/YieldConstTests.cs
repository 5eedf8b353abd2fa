/*
 * Checks what the shared wait constants do when a coroutine yields them: how long each one waits,
 * on which clock, and in which frame it resumes. WaitOnce yields a single value and notes the time
 * at which it continues. The tests choose frame lengths that land exactly on the deadlines, so
 * times can be compared without a tolerance.
 */
using System.Collections;
using Engine;
using Quenzar;

namespace Game.Tests.Framework.Tasks;

[Collection("Engine")]
public sealed class YieldConstTests : IDisposable
{
    private readonly SteppedEngine engine = new();
    private readonly CoroutineMgr mgr = CoroutineMgr.Instance!;
    private readonly List<(string Name, float Time)> resumed = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The wait is passed as an object, so a plain number arrives boxed and is told apart from a
    /// wait object by its type.
    /// </summary>
    private IEnumerator WaitOnce(string name, object? wait)
    {
        yield return wait;
        resumed.Add((name, SteppedEngine.Now));
    }

    [Fact]
    public void AFloatConstantWaitsOneFrameButTheWaitObjectWaitsItsSeconds()
    {
        mgr.StartRoutine(WaitOnce("number", YieldConst.Time1s));
        mgr.StartRoutine(WaitOnce("object", YieldConst.WaitFor1s));
        engine.StepTo(2f, 0.25f);
        // The number is not read as seconds: its routine resumes after one 0.25 second frame,
        // while the wait object holds until 1.
        Assert.Equal(new[] { ("number", 0.25f), ("object", 1f) }, resumed);
    }

    [Fact]
    public void ASharedWaitObjectKeepsEachTasksOwnDeadline()
    {
        mgr.StartRoutine(WaitOnce("first", YieldConst.WaitFor1s));
        engine.Step(0.5f);
        mgr.StartRoutine(WaitOnce("second", YieldConst.WaitFor1s));
        engine.StepTo(3f, 0.25f);
        // The second routine starts at 0.5 and resumes at 1.5, so the deadline belongs to the
        // routine and not to the shared object.
        Assert.Equal(new[] { ("first", 1f), ("second", 1.5f) }, resumed);
    }

    [Fact]
    public void TheRealTimeWaitIgnoresTheTimeScale()
    {
        EngineTime.TimeScale = 0.25f;
        mgr.StartRoutine(WaitOnce("real", YieldConst.WaitForRealtime1s));
        mgr.StartRoutine(WaitOnce("scaled", YieldConst.WaitFor500ms));
        engine.Step(0.5f, frames: 2);
        // Two frames of 0.5 make one real second but, at a scale of 0.25, just 0.25 seconds of
        // game time. Two more bring game time to 0.5, which ends the scaled wait.
        Assert.Equal(new[] { "real" }, resumed.Select(r => r.Name));
        engine.Step(0.5f, frames: 2);
        Assert.Equal(new[] { "real", "scaled" }, resumed.Select(r => r.Name));
    }

    [Fact]
    public void TheEndOfFrameWaitResumesInTheFrameItWasYieldedIn()
    {
        var frames = new List<int>();
        IEnumerator EndOfFrame()
        {
            frames.Add(EngineTime.FrameCount);
            yield return YieldConst.WaitForEndOfFrame;
            frames.Add(EngineTime.FrameCount);
            yield return YieldConst.WaitForFixedUpdate;
            frames.Add(EngineTime.FrameCount);
        }

        var tick = TickUpdateMgr.Instance!;
        Action start = null!;
        // The routine has to start inside a frame, since starting it from the test would run its
        // first part before frame 1. The callback removes itself so that it starts one routine; it
        // can name itself because start is declared beforehand.
        start = () =>
        {
            tick.RemoveUpdate(start);
            mgr.StartRoutine(EndOfFrame());
        };
        tick.AddUpdate(start);
        engine.Step(frames: 3);
        // The end of frame wait resumes within frame 1, and the fixed update wait that follows
        // resumes in frame 2.
        Assert.Equal(new[] { 1, 1, 2 }, frames);
    }
}
