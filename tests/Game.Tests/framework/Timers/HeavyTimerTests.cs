/*
 * Steps HeavyTimer, a component that holds timers under string keys, through simulated frames and
 * checks when handlers fire and what pausing, removal and prefix operations do. An added timer is
 * only staged until the next step takes it up, and several tests depend on that. xUnit builds a
 * new instance for each test, so the engine, the timer and the list of firings are not shared, and
 * Dispose shuts the engine down.
 */
using Engine;
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Framework.Timers;

[Collection("Engine")]
public sealed class HeavyTimerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the engine exists before the timer's scene
    /// object is made.
    /// </summary>
    private readonly SteppedEngine engine = new();
    private readonly HeavyTimer timer = new SceneObject("timer").AddComponent<HeavyTimer>();
    private readonly List<(string Key, float Time)> fired = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The clock is read when the returned handler runs, not when it is registered.
    /// </summary>
    private Action Record(string key) => () => fired.Add((key, SteppedEngine.Now));

    [Fact]
    public void ATimerOnlyStagedCannotBeRemovedAndStillFires()
    {
        Assert.True(timer.AddTimer("a", 1f, Record("a")));
        // No frame has run yet, so the key is staged but not running; removal reports false and
        // has no effect.
        Assert.False(timer.RemoveTimer("a"));
        engine.StepTo(3f, 0.5f);
        Assert.Equal(new[] { ("a", 1f) }, fired);
    }

    [Fact]
    public void AFiredOneShotStaysRunningUntilTheNextFrameWithNoTimeLeft()
    {
        timer.AddTimer("a", 1f, Record("a"));
        engine.Step(1f);
        Assert.Single(fired);
        // The firing frame leaves the entry in place with zero time left, and the following frame
        // drops it. Code that polls IsRunning therefore sees the end one frame late.
        Assert.True(timer.IsRunning("a"));
        Assert.Equal(0f, timer.GetTimerLeft("a"));
        engine.Step(0.5f);
        Assert.False(timer.IsRunning("a"));
    }

    [Fact]
    public void APauseHoldsTheTimerBackAndIsCreditedAtResume()
    {
        timer.AddTimer("a", 10f, Record("a"));
        engine.StepTo(2f);
        timer.BreakTimer("a");
        Assert.Equal(8f, timer.GetTimerLeft("a"));
        engine.StepTo(7f);
        // The time left goes on falling during a pause: 10 seconds, less the 7 on the clock, reads
        // 3. Resuming gives back the 5 paused seconds, so 8 are left again and the timer fires at
        // 7 + 8 = 15.
        Assert.Equal(3f, timer.GetTimerLeft("a"));
        timer.ResumeTimer("a");
        Assert.Equal(8f, timer.GetTimerLeft("a"));
        engine.StepTo(14f);
        Assert.Empty(fired);
        engine.StepTo(20f);
        Assert.Equal(new[] { ("a", 15f) }, fired);
    }

    [Fact]
    public void ARepeatingTimerStartsOverEachTimeItFires()
    {
        timer.AddRepeatTimer("r", 2f, Record("r"));
        engine.StepTo(7f);
        Assert.Equal(new[] { 2f, 4f, 6f }, fired.Select(f => f.Time));
        Assert.True(timer.RemoveTimer("r"));
        engine.StepTo(12f);
        Assert.Equal(3, fired.Count);
    }

    /// <summary>
    /// Both timers are due in the same frame and each removes the other, so exactly one may fire
    /// whichever runs first.
    /// </summary>
    [Fact]
    public void ATimerRemovedByAnEarlierHandlerOfTheFrameDoesNotFireInIt()
    {
        timer.AddTimer("a", 2f, () => { fired.Add(("a", 0)); timer.RemoveTimer("b"); });
        timer.AddTimer("b", 2f, () => { fired.Add(("b", 0)); timer.RemoveTimer("a"); });
        engine.StepTo(5f);
        Assert.Single(fired);
    }

    /// <summary>
    /// The handler empties the timer while its due entries are being worked through; the other due
    /// handler must then stay silent.
    /// </summary>
    [Fact]
    public void ClearAllInsideAHandlerIsHarmless()
    {
        timer.AddTimer("a", 1f, () => { fired.Add(("a", 0)); timer.ClearAll(); });
        timer.AddTimer("b", 1f, () => { fired.Add(("b", 0)); timer.ClearAll(); });
        engine.StepTo(3f);
        Assert.Single(fired);
        Assert.False(timer.IsRunning("a") || timer.IsRunning("b"));
    }

    [Fact]
    public void PrefixOperationsTouchOnlyTheMatchingRunningKeys()
    {
        timer.AddTimer("ui.a", 4f, Record("ui.a"));
        timer.AddTimer("ui.b", 4f, Record("ui.b"));
        timer.AddTimer("game", 4f, Record("game"));
        // This step takes the staged keys into running, where the prefix operations act on them.
        engine.Step(1f);
        timer.BreakTimerWithPrefix("ui.");
        engine.StepTo(6f);
        Assert.Equal(new[] { "game" }, fired.Select(f => f.Key));
        timer.ResumeTimerWithPrefix("ui.");
        // The ui timers were paused at 1 with 3 seconds left; resuming at 6 credits the 5 paused
        // seconds, which makes them due at 9.
        Assert.Equal(3f, timer.GetTimerLeftWithPrefix("ui."));
        Assert.Equal(0f, timer.GetTimerLeftWithPrefix("none"));
        // An empty prefix matches both remaining keys, so they go before they are due.
        timer.ClearTimerWithPrefix(string.Empty);
        engine.StepTo(20f);
        Assert.Single(fired);
        Assert.False(timer.IsRunning("ui.a") || timer.IsRunning("ui.b"));
    }

    [Fact]
    public void BadAddsAreRefusedAndAOneShotWithoutDurationRunsAtOnce()
    {
        using var log = new CapturedLog();
        object[]? seen = null;
        var args = new object[] { 7 };
        Assert.False(timer.AddTimer(string.Empty, 1f, Record("x")));
        Assert.False(timer.AddTimer(null, 1f, Record("x")));
        // False means that nothing was stored, not that nothing happened: the handler has already
        // run with the caller's own array. A repeating timer with zero duration is refused with an
        // error instead, and its handler never runs.
        Assert.False(timer.AddTimer("now", 0f, a => seen = a, args));
        Assert.Same(args, seen);
        Assert.False(timer.AddRepeatTimer("rep", 0f, Record("rep")));
        Assert.Equal(new[] { "[HeavyTimer]Add Repeat Timer Error: Time is Not Greater Than Zero" }, log.Errors);
        Assert.False(timer.IsRunning("rep"));
        engine.Step(1f, frames: 2);
        Assert.Empty(fired);
    }
}
