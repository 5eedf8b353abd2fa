/*
 * Tests two timer systems: the static QuibTimeMgr, which runs actions when Tick finds them due,
 * and TimerManager, which calls TimerUpdate on registered components as it is advanced. The first
 * class replaces the clock with a field, so a test sets the time and then calls Tick by hand. The
 * second leaves the engine's clock in place and advances that. QuibTimeMgr is static, so each test
 * starts a fresh bed and disposes it afterwards.
 */
using Engine;
using Game.Tests.Support;
using LuaHost;
using Xunit;

namespace Game.Tests.LuaHost;

/// <summary>The script timers on a clock the test sets.</summary>
[Collection("Engine")]
public sealed class ScriptTimerTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Start();
    private ulong clock;

    /// <summary>
    /// The lambda reads the field at each call, so assigning clock is enough to move the time. The
    /// bed field is initialised before this body runs, so the bed's start comes before the clock is
    /// replaced.
    /// </summary>
    public ScriptTimerTests() => QuibTimeMgr.Clock = () => clock;

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// A zero or negative interval means a single run. In the third row the timer is due at 1000
    /// and then every 500: the tick at 3000 fires once although 2000, 2500 and 3000 have all
    /// passed, and 3016 fires again because the due time moves on by one interval per run. In the
    /// last row 200 is several intervals late and still gives one call.
    /// </summary>
    [Theory]
    [InlineData(0u, 0, new ulong[] { 10, 20, 30 }, new ulong[] { 10 })]
    [InlineData(0u, -5, new ulong[] { 10, 20, 30 }, new ulong[] { 10 })]
    [InlineData(1000u, 500, new ulong[] { 999, 1000, 1200, 1499, 1500, 3000, 3016 }, new ulong[] { 1000, 1500, 3000, 3016 })]
    [InlineData(100u, 10, new ulong[] { 50, 200 }, new ulong[] { 200 })]
    public void TimersFireByStartAndIntervalAtMostOnceATick(uint start, int interval, ulong[] ticks, ulong[] expected)
    {
        var fired = new List<ulong>();
        QuibTimeMgr.AddTimer(start, interval, () => fired.Add(QuibTimeMgr.UnTick));
        foreach (var reading in ticks)
        {
            clock = reading;
            QuibTimeMgr.Tick();
        }

        Assert.Equal(expected, fired);
    }

    [Fact]
    public void DueTimersRunInReverseOrderOfAddingWithTheirArguments()
    {
        var order = new List<string>();
        QuibTimeMgr.AddTimer(0, 0, () => order.Add("none"));
        QuibTimeMgr.AddTimer(0, 0, (string a) => order.Add(a), "one");
        QuibTimeMgr.AddTimer(0, 0, (string a, int b) => order.Add(a + b), "two", 2);
        QuibTimeMgr.AddTimer(0, 0, (string a, int b, bool c) => order.Add(a + b + c), "three", 3, true);
        QuibTimeMgr.Tick();
        // The newest timer comes first. The numbers and the bool are joined as text, which gives
        // "three3True".
        Assert.Equal(["three3True", "two2", "one", "none"], order);
        // A null action adds nothing and returns 0, the id that stands for no timer.
        Assert.Equal(0u, QuibTimeMgr.AddTimer(0, 0, null));
    }

    [Fact]
    public void IdsCountUpAndWrapToOne()
    {
        Assert.Equal(1u, QuibTimeMgr.AddTimer(0, 0, () => { }));
        Assert.Equal(2u, QuibTimeMgr.AddTimer(0, 0, () => { }));
        // The next id is then uint.MaxValue, and the one after it skips 0 and becomes 1.
        QuibTimeMgr.SetLastId(uint.MaxValue - 1);
        Assert.Equal(uint.MaxValue, QuibTimeMgr.AddTimer(0, 0, () => { }));
        Assert.Equal(1u, QuibTimeMgr.AddTimer(0, 0, () => { }));
    }

    [Fact]
    public void DelTimerByReferenceZeroesTheVariableAndUnknownIdsChangeNothing()
    {
        var runs = 0;
        var id = QuibTimeMgr.AddTimer(0, 10, () => runs++);
        QuibTimeMgr.DelTimer(0);
        QuibTimeMgr.DelTimer(999);
        Assert.Equal(1, QuibTimeMgr.Count);
        // The overload by reference also sets the caller's variable to 0, so repeating the call
        // below is a harmless delete of no timer.
        QuibTimeMgr.DelTimer(ref id);
        Assert.Equal(0u, id);
        QuibTimeMgr.DelTimer(ref id);
        QuibTimeMgr.Tick();
        Assert.Equal(0, runs);
    }

    [Fact]
    public void ATimerDeletedByAnotherInTheSameTickStillRunsAndAnAddedOneWaits()
    {
        var ran = new List<string>();
        var b = QuibTimeMgr.AddTimer(0, 10, () => ran.Add("B"));
        // Added after B, so it runs before B within the tick and can delete it while B is still
        // waiting its turn.
        QuibTimeMgr.AddTimer(0, 10, () =>
        {
            ran.Add("A");
            QuibTimeMgr.DelTimer(b);
            QuibTimeMgr.AddTimer(0, 0, () => ran.Add("C"));
        });
        QuibTimeMgr.Tick();
        Assert.Equal(["A", "B"], ran);
        // At 5 neither repeat could be due, since A's interval is 10 and B is gone. Only C, added
        // during the previous tick with no delay, is left to run.
        clock = 5;
        QuibTimeMgr.Tick();
        Assert.Equal(["A", "B", "C"], ran);
    }

    [Fact]
    public void RemoveAllInsideAnActionStopsTheRestOfTheTick()
    {
        var ran = new List<string>();
        QuibTimeMgr.AddTimer(0, 0, () => ran.Add("last"));
        // Added second and so run first. Unlike a single DelTimer, RemoveAll also cancels the
        // actions that were still to run in the current tick.
        QuibTimeMgr.AddTimer(0, 0, () =>
        {
            ran.Add("first");
            QuibTimeMgr.RemoveAll();
        });
        QuibTimeMgr.Tick();
        Assert.Equal(["first"], ran);
        Assert.Equal(0, QuibTimeMgr.Count);
    }

    [Fact]
    public void AThrowingActionIsLoggedAndTheOthersStillRun()
    {
        using var log = new CapturedLog();
        var ran = false;
        QuibTimeMgr.AddTimer(0, 0, () => ran = true);
        // Runs before the action that sets ran, so ran can only become true if the tick carries on
        // after the exception.
        QuibTimeMgr.AddTimer(0, 0, () => throw new InvalidOperationException("script failed"));
        QuibTimeMgr.Tick();
        Assert.True(ran);
        Assert.Contains(log.Entries, entry => entry.Kind == LogKind.Exception && entry.Message.Contains("script failed", StringComparison.Ordinal));
    }

    [Fact]
    public void TimersKeepFiringPastThe32BitMillisecondRange()
    {
        var fired = 0;
        clock = (ulong)int.MaxValue + 10_000;
        // This tick brings the manager up to the large reading before the timer is added, as a
        // start of 1 counts from the manager's current time. The timer is then due at the next two
        // milliseconds, which gives two calls.
        QuibTimeMgr.Tick();
        QuibTimeMgr.AddTimer(1, 1, () => fired++);
        clock += 1;
        QuibTimeMgr.Tick();
        clock += 1;
        QuibTimeMgr.Tick();
        Assert.Equal(2, fired);
    }
}

/// <summary>The timers the engine's clock and frames drive.</summary>
[Collection("Engine")]
public sealed class EngineTimerTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Start();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void TheEngineClockCountsWholeMillisecondsOfRealTime()
    {
        var fired = new List<ulong>();
        QuibTimeMgr.AddTimer(100, 0, () => fired.Add(QuibTimeMgr.UnTick));
        // 50 ms is short of the 100 ms start; the next step makes about 110 ms. The range below
        // leaves room for the exact reading.
        bed.Host.Clock.Advance(0.05);
        QuibTimeMgr.Tick();
        bed.Host.Clock.Advance(0.06);
        QuibTimeMgr.Tick();
        Assert.Single(fired);
        Assert.InRange(fired[0], 100ul, 120ul);
    }

    /// <summary>
    /// A component that counts its calls, so that the manager can be judged by how often it reached
    /// each target.
    /// </summary>
    private sealed class Counting : Component, ITimerBehaviour
    {
        public int Calls { get; private set; }

        public void TimerUpdate() => Calls++;
    }

    private static Counting NewCounting() => new SceneObject("counting").AddComponent<Counting>();

    [Fact]
    public void TimerManagerSkipsStoppedDropsDeletedAndResumeKeepsTheStopMark()
    {
        var manager = new SceneObject("timers").AddComponent<TimerManager>();
        var running = new TimerInfo("a", NewCounting());
        var stopped = new TimerInfo("b", NewCounting());
        var deleted = new TimerInfo("c", NewCounting());
        manager.AddTimerEvent(running);
        // Adding the same entry again must not double it: the calls would come to 6 instead of 3,
        // and Objects would hold it twice.
        manager.AddTimerEvent(running);
        manager.AddTimerEvent(stopped);
        manager.AddTimerEvent(deleted);
        manager.StopTimerEvent(stopped);
        manager.RemoveTimerEvent(deleted);
        manager.RemoveTimerEvent(stopped);
        // Resuming takes back the removal just requested, so the entry stays in Objects, but its
        // stop mark remains and it gets no calls.
        manager.ResumeTimerEvent(stopped);

        // With an interval of 1, the advance by 0 and the advance by 2.5 make three calls
        // together, which fits ticks at 0, 1 and 2.
        manager.StartTimer(1);
        manager.Advance(0f);
        manager.Advance(2.5f);

        Assert.Equal(3, ((Counting)running.target!).Calls);
        Assert.Equal(3, running.tick);
        Assert.Equal(0, ((Counting)stopped.target!).Calls);
        Assert.Equal([running, stopped], manager.Objects);
        Assert.True(stopped.stop);
    }
}
