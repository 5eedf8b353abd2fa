/*
 * Checks starting, stopping and frame waits of coroutines run by the shared manager, with the
 * engine stepped by hand. Counting notes each step it takes and also its own end, so one list
 * shows when a routine ran and when it was stopped. Frame numbers can be compared directly because
 * a test begins at frame 0.
 */
using System.Collections;
using Engine;
using Quenzar;

namespace Game.Tests.Framework.Tasks;

[Collection("Engine")]
public sealed class CoroutineMgrTests : IDisposable
{
    private readonly SteppedEngine engine = new();
    private readonly CoroutineMgr mgr = CoroutineMgr.Instance!;
    private readonly List<string> steps = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The loop has no end of its own, so the finally block runs when a stop disposes the iterator.
    /// That makes "ended" proof of disposal and not just of silence.
    /// </summary>
    private IEnumerator Counting(string name)
    {
        try
        {
            for (var i = 0; ; i++)
            {
                steps.Add($"{name}{i}");
                yield return YieldConst.WaitForNextFrame;
            }
        }
        finally
        {
            steps.Add($"{name} ended");
        }
    }

    [Fact]
    public void StartRoutineRunsTheFirstStepInsideTheCall()
    {
        var task = mgr.StartRoutine(Counting("a"));
        Assert.Equal(new[] { "a0" }, steps);
        Assert.True(task.IsRunning);
        engine.Step();
        Assert.Equal(new[] { "a0", "a1" }, steps);
    }

    [Fact]
    public void StopRoutineByHandleOrByTheIteratorItStartedWith()
    {
        var byHandle = mgr.StartRoutine(Counting("h"));
        var routine = Counting("r");
        mgr.StartRoutine(routine);
        mgr.StopRoutine(byHandle);
        mgr.StopRoutine(routine);
        // This call makes a new iterator, which matches no running routine. Stopping it does
        // nothing, and its finally block stays silent because its body was never entered.
        mgr.StopRoutine(Counting("never started"));
        engine.Step();
        Assert.Equal(new[] { "h0", "r0", "h ended", "r ended" }, steps);
    }

    [Fact]
    public void StopAllRoutineAndTheManagersDestructionEndEveryTask()
    {
        mgr.StartRoutine(Counting("a"));
        mgr.StopAllRoutine();
        mgr.StartRoutine(Counting("b"));
        SceneObject.Destroy(mgr.SceneObject);
        engine.Step(frames: 3);
        // Destroying the scene object takes effect late: b still takes one step in the next frame
        // before it ends.
        Assert.Equal(new[] { "a0", "a ended", "b0", "b1", "b ended" }, steps);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void WaitForFramesRunsTheActionAfterThatManyFrames(int frames, int expectedFrame)
    {
        int? ranIn = null;
        mgr.WaitForFrames(frames, () => ranIn = EngineTime.FrameCount);
        if (frames <= 0)
        {
            // Checked before any stepping, so a wait of zero or fewer frames must have run its
            // action inside the call.
            Assert.Equal(0, ranIn);
        }

        engine.Step(frames: 5);
        Assert.Equal(expectedFrame, ranIn);
    }
}
