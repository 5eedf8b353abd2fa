/*
 * Steps SimpleTimer, which runs an action once after an interval and uses the delegate itself as
 * the key, through simulated frames. The tests cover adding and removing actions, also from inside
 * a running action, and what remains after an exception, ClearAll or Destroy. Each test gets its
 * own engine and timer, and Dispose ends that engine.
 */
using Engine;
using Quenzar;

namespace Game.Tests.Framework.Timers;

[Collection("Engine")]
public sealed class SimpleTimerTests : IDisposable
{
    private readonly SteppedEngine engine = new();
    private readonly SimpleTimer timer = new SceneObject("timer").AddComponent<SimpleTimer>();
    private readonly List<float> fired = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void AddingAWaitingActionAgainMovesItsDueTime()
    {
        // The delegate is kept in a variable because the second add must pass the same one. Added
        // again at 1 with 2 seconds, it is due at 3, and the earlier due time of 2 is dropped.
        Action record = () => fired.Add(SteppedEngine.Now);
        timer.AddTimer(2f, record);
        engine.Step(0.5f, frames: 2);
        timer.AddTimer(2f, record);
        engine.StepTo(6f, 0.5f);
        Assert.Equal(new[] { 3f }, fired);
    }

    [Fact]
    public void ADueTimeFiresInTheFirstFrameWhoseClockReachedIt()
    {
        timer.AddTimer(1f, () => fired.Add(SteppedEngine.Now));
        // Two steps reach 0.75 and the third 1.125, the first clock value past 1. These steps are
        // exact in binary, so the floats can be compared for equality.
        engine.Step(0.375f, frames: 2);
        Assert.Empty(fired);
        engine.Step(0.375f);
        Assert.Equal(new[] { 1.125f }, fired);
    }

    [Fact]
    public void ANonPositiveIntervalRunsInsideTheCallAndANullActionIsIgnored()
    {
        var runs = 0;
        timer.AddTimer(0f, () => runs++);
        timer.AddTimer(-1f, () => runs++);
        timer.AddTimer(1f, null);
        // Both runs have happened before any frame; the count after the steps shows that neither
        // action was stored as well.
        Assert.Equal(2, runs);
        engine.Step(1f, frames: 3);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void AnActionRemovedByAnEarlierOneOfTheSameFrameDoesNotRun()
    {
        var ran = new List<string>();
        // Both variables are declared first because each lambda captures the other action. Each
        // removes the other, so one run is expected in either order.
        Action? a = null;
        Action? b = null;
        a = () => { ran.Add("a"); timer.RemoveTimer(b); };
        b = () => { ran.Add("b"); timer.RemoveTimer(a); };
        timer.AddTimer(1f, a);
        timer.AddTimer(1f, b);
        engine.Step(1f, frames: 3);
        Assert.Single(ran);
    }

    [Fact]
    public void AnActionThatAddsItselfAgainWaitsAgain()
    {
        Action? again = null;
        again = () =>
        {
            fired.Add(SteppedEngine.Now);
            // Adding the action from inside its own run must not be undone when the fired entry is
            // dropped: 1, then 1 + 2 = 3, then 5.
            timer.AddTimer(2f, again);
        };
        timer.AddTimer(1f, again);
        engine.StepTo(5f);
        Assert.Equal(new[] { 1f, 3f, 5f }, fired);
    }

    /// <summary>
    /// The exception does not come out of Step. The failed action is not tried again, and the other
    /// one, also due in frame 1, runs in frame 2.
    /// </summary>
    [Fact]
    public void AThrowingActionLeavesTheOthersForTheNextFrame()
    {
        var ran = new List<(string Name, int Frame)>();
        timer.AddTimer(1f, () => { ran.Add(("bad", EngineTime.FrameCount)); throw new InvalidOperationException("boom"); });
        timer.AddTimer(1f, () => ran.Add(("good", EngineTime.FrameCount)));
        engine.Step(1f, frames: 2);
        Assert.Equal(new[] { ("bad", 1), ("good", 2) }, ran);
    }

    [Fact]
    public void ClearAllAndDestroyForgetEveryWaitingActionDestroyAtTheEndOfTheFrame()
    {
        timer.AddTimer(1f, () => fired.Add(1));
        timer.ClearAll();
        var second = new SceneObject("other").AddComponent<SimpleTimer>();
        second.AddTimer(1f, () => fired.Add(2));
        second.Destroy();
        // Destroy takes effect at the end of a frame, so this short step completes it before the
        // action is due at 1.
        engine.Step(0.5f);
        engine.Step(1f, frames: 2);
        Assert.Empty(fired);
        // The variable still holds a reference; the component's own equality operator reports a
        // destroyed one as null, which Assert.Null would not consult.
        Assert.True(second == null);
    }
}
