/*
 * Checks the per-frame callback manager, which keeps a general update list and, for each phase,
 * buckets ordered by priority. Callbacks add their name to one list while the engine is stepped by
 * hand, so the list shows the order within a frame and across frames. Errors are treated
 * differently in the two places: a bucket carries on past a throwing callback, while the general
 * list does not.
 */
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Framework.Tasks;

[Collection("Engine")]
public sealed class TickUpdateMgrTests : IDisposable
{
    private readonly SteppedEngine engine = new();
    private readonly TickUpdateMgr mgr = TickUpdateMgr.Instance!;
    private readonly List<string> calls = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Each call returns a delegate over a new closure, so two with the same name are not equal.
    /// Keep the result if it has to be removed later.
    /// </summary>
    private Action Call(string name) => () => calls.Add(name);

    [Fact]
    public void TheGeneralListRunsFirstThenBucketsByPriorityAboveTheLastGoingToTheLast()
    {
        mgr.Add(Call("p9"), TickUpdateType.Update, 9);
        mgr.Add(Call("p3"), TickUpdateType.Update, 3);
        mgr.Add(Call("late"), TickUpdateType.LateUpdate, 0);
        mgr.Add(Call("p4"), TickUpdateType.Update, 4);
        mgr.Add(Call("p0"), TickUpdateType.Update, 0);
        mgr.AddUpdate(Call("general"));
        engine.Step();
        // p4 was added after p9 and runs after it, so both share the last bucket in order of
        // adding. p3 was added after p9 yet runs before it, so it has a bucket of its own.
        Assert.Equal(new[] { "general", "p0", "p3", "p9", "p4", "late" }, calls);
    }

    [Fact]
    public void AnActionAddedTwiceRunsTwiceAndRemoveTakesOneEntry()
    {
        var action = Call("a");
        mgr.Add(action, TickUpdateType.Update, 1);
        mgr.Add(action, TickUpdateType.Update, 1);
        engine.Step();
        mgr.Remove(action, TickUpdateType.Update, 1);
        engine.Step();
        // Two runs in the first frame and one in the second make three.
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void AnEmptiedBucketGivesItsListBackAndTakesAFreshOneOnTheNextAdd()
    {
        var first = Call("first");
        mgr.Add(first, TickUpdateType.Update, 2);
        mgr.Remove(first, TickUpdateType.Update, 2);
        // Takes a list from the pool the emptied bucket gave its list back to; a leftover callback
        // would show here. It is released again before the next Add so the bucket can draw on the
        // pool.
        var pooled = ListPool<Action>.Get();
        Assert.Empty(pooled);
        ListPool<Action>.Release(pooled);
        mgr.Add(Call("second"), TickUpdateType.Update, 2);
        engine.Step();
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void AThrowingBucketCallbackIsLoggedEachFrameAndTheRestRun()
    {
        using var log = new CapturedLog();
        mgr.Add(() => throw new InvalidOperationException("bucket boom"), TickUpdateType.Update, 0);
        mgr.Add(Call("after"), TickUpdateType.Update, 0);
        mgr.Add(Call("later bucket"), TickUpdateType.Update, 1);
        engine.Step(frames: 2);
        Assert.Equal(new[] { "after", "later bucket", "after", "later bucket" }, calls);
        // One error per frame over two frames: a throwing callback stays registered and is called
        // again.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("bucket boom")));
    }

    [Fact]
    public void AThrowingGeneralCallbackEndsThatFramesWalk()
    {
        mgr.AddUpdate(() => throw new InvalidOperationException("general boom"));
        mgr.AddUpdate(Call("general after"));
        mgr.Add(Call("update"), TickUpdateType.Update, 0);
        mgr.Add(Call("late"), TickUpdateType.LateUpdate, 0);
        engine.Step();
        // The exception ends the rest of the update phase, its buckets included, but the late
        // update phase of the same frame still runs.
        Assert.Equal(new[] { "late" }, calls);
    }

    [Fact]
    public void FixedStepsRunAsManyTimesAsWholeStepsOfGameTimePassed()
    {
        mgr.Add(Call("fixed"), TickUpdateType.FixedUpdate, 0);
        engine.Step(2 * TickUpdateMgr.FixedTimeStep);
        Assert.Equal(2, calls.Count);
        // Half a step is not a whole one, so the count stays at 2.
        engine.Step(TickUpdateMgr.FixedTimeStep / 2);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void ANegativePriorityOrAnUnknownPhaseIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => mgr.Add(Call("x"), TickUpdateType.Update, -1));
        // Neither 7 here nor 0 below is an accepted phase, and Remove checks it just as Add does.
        Assert.Throws<ArgumentOutOfRangeException>(() => mgr.Add(Call("x"), (TickUpdateType)7, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => mgr.Remove(Call("x"), (TickUpdateType)0, 0));
    }
}
