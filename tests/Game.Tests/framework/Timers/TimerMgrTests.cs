/*
 * Checks that TimerMgr.Init builds the global timers on child objects and that TimerUtil hands out
 * those same instances. It also covers which clock each timer follows, the game-play timers that
 * are made again after destruction, and what goes when the manager is destroyed. Manager,
 * TimerUtil and EngineTime are reached through static members, so the tests share the "Engine"
 * collection, which xUnit does not run in parallel with itself.
 */
using Engine;
using Quenzar;

namespace Game.Tests.Framework.Timers;

[Collection("Engine")]
public sealed class TimerMgrTests : IDisposable
{
    private readonly SteppedEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void InitPutsOneGlobalTimerOfEachKindOnItsOwnChildObject()
    {
        var mgr = TimerMgr.Instance!;
        // Reaching Instance alone creates no timers; the global ones appear with Init.
        Assert.Null(TimerUtil.GlobalTimer);
        mgr.Init();
        var roots = mgr.Transform.Children.Select(c => c.SceneObject.Name);
        Assert.Equal(new[] { "SimpleTimers", "Timers", "HeavyTimers" }, roots);
        Assert.Same(mgr.Transform.FindChild("Timers")!.SceneObject.GetComponent<Quenzar.Timer>(), TimerUtil.GlobalTimer);
        Assert.Same(mgr.GlobalSimpleTimer, TimerUtil.GlobalSimpleTimer);
        Assert.Same(mgr.GlobalHeavyTimer, TimerUtil.GlobalHeavyTimer);

        var extra = mgr.CreateTimer();
        Assert.Same(TimerUtil.GlobalTimer!.SceneObject, extra.SceneObject);
        Assert.Same(TimerUtil.RealTimeTimer!.SceneObject, extra.SceneObject);
        // The three are the global timer, the real-time timer and the one CreateTimer has just
        // added to the same object.
        Assert.Equal(3, extra.SceneObject.GetComponents<Quenzar.Timer>().Length);
    }

    [Fact]
    public void TheRealTimeTimersRunWhileTheGameClockIsStopped()
    {
        TimerMgr.Instance!.Init();
        var fired = new List<string>();
        TimerUtil.GlobalSimpleTimer!.AddTimer(1f, () => fired.Add("game simple"));
        TimerUtil.GlobalTimer!.AddTimer(1f, _ => fired.Add("game"));
        TimerUtil.RealTimeSimpleTimer!.AddTimer(1f, () => fired.Add("real simple"));
        var loop = TimerUtil.RealTimeTimer!.AddLoopTimer(1f, _ => fired.Add("real"));
        // With the scale at 0 only real time advances. The simple timer passes its second at 1.2.
        // The loop was switched off and on at 0.6, which restarts its interval, so it is due at
        // 1.6 and fires in the step that reaches 1.8.
        EngineTime.TimeScale = 0f;
        engine.Step(0.6f);
        loop.SetActive(false);
        loop.SetActive(true);
        engine.Step(0.6f);
        Assert.Equal(["real simple"], fired);
        engine.Step(0.6f);
        Assert.Equal(["real simple", "real"], fired);
    }

    [Fact]
    public void TheGlobalTimersRunOnTheEngineClock()
    {
        TimerMgr.Instance!.Init();
        var fired = 0;
        TimerUtil.GlobalSimpleTimer!.AddTimer(1f, () => fired++);
        TimerUtil.GlobalTimer!.AddTimer(1f, _ => fired++);
        TimerUtil.GlobalHeavyTimer!.AddTimer("k", 1f, () => fired++);
        // One step of exactly the interval has to fire all three kinds, so none of them lags a
        // frame behind.
        engine.Step(1f);
        Assert.Equal(3, fired);
    }

    public static TheoryData<string> GamePlayTimers => ["simple", "timer", "heavy"];

    [Theory]
    [MemberData(nameof(GamePlayTimers))]
    public void AGamePlayTimerIsKeptAndMadeAgainOnceItsComponentIsDestroyed(string kind)
    {
        TimerMgr.Instance!.Init();
        // A delegate is kept instead of a value, because each read has to go through the TimerUtil
        // property again, and that is where a replacement is made.
        Func<Component?> read = kind switch
        {
            "simple" => () => TimerUtil.GamePlaySimpleTimer,
            "timer" => () => TimerUtil.GamePlayTimer,
            _ => () => TimerUtil.GamePlayHeavyTimer,
        };
        var first = read()!;
        Assert.Same(first, read());
        Assert.NotSame(TimerUtil.GlobalSimpleTimer, first);
        Assert.NotSame(TimerUtil.GlobalTimer, first);
        Assert.NotSame(TimerUtil.GlobalHeavyTimer, first);

        SceneObject.Destroy(first);
        // Destruction is complete only after a frame, so the property is read again after this
        // step.
        engine.Step();
        var second = read();

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Same(second, read());
    }

    [Fact]
    public void DestroyingTheManagerTakesItsTimersAndTheirEntriesWithIt()
    {
        var mgr = TimerMgr.Instance!;
        mgr.Init();
        // The reference is taken before the destruction, so the old timer can still be compared
        // with null afterwards.
        var timer = mgr.GlobalTimer!;
        var fired = 0;
        timer.AddLoopTimer(1f, _ => fired++);
        SceneObject.Destroy(mgr.SceneObject);
        // Half a second completes the destruction before the loop is first due at 1; the three
        // later steps would show any entry left behind.
        engine.Step(0.5f);
        engine.Step(1f, frames: 3);
        Assert.Equal(0, fired);
        Assert.True(timer == null);
        Assert.NotSame(mgr, TimerMgr.Instance);
    }
}
