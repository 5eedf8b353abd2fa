/*
 * Steps Timer, whose entries are TimerInfo objects with a repeat count, an interval and a
 * callback, through simulated frames. The tests fix how the next due time is computed, when an
 * entry leaves the timer, and how callbacks affect other entries due in the same frame. Each test
 * has its own engine, timer and list of firing times.
 */
using Engine;
using Quenzar;
using Timer = Quenzar.Timer;

namespace Game.Tests.Framework.Timers;

[Collection("Engine")]
public sealed class TimerTests : IDisposable
{
    private readonly SteppedEngine engine = new();
    private readonly Timer timer = new SceneObject("timer").AddComponent<Timer>();
    private readonly List<float> fired = new();

    public void Dispose() => engine.Dispose();

    private void Record(TimerInfo _) => fired.Add(SteppedEngine.Now);

    [Fact]
    public void ACountedEntryFiresItsCountOnDueFramesThenLeaves()
    {
        var info = timer.AddRepeatTimer(3, 1f, Record);
        engine.StepTo(5f, 0.25f);
        Assert.Equal(new[] { 1f, 2f, 3f }, fired);
        Assert.False(timer.Contains(info));
        // The count in the entry itself is used up by the firings, from 3 down to 0, so an info
        // that has run out no longer holds its starting count.
        Assert.Equal(0, info.repeatCount);
    }

    [Fact]
    public void ALoopEntryFiresForEver()
    {
        var info = timer.AddLoopTimer(1f, Record);
        engine.Step(1f, frames: 50);
        Assert.Equal(50, fired.Count);
        Assert.True(timer.Contains(info));
        // The loop marker is not counted down; after 50 firings it is unchanged.
        Assert.Equal(Timer.INFINITE_LOOP, info.repeatCount);
    }

    /// <summary>
    /// Lateness is not caught up. Firing at 2.5 instead of 2 puts the next due time at 2.5 + 1 =
    /// 3.5, so the frame at 3.25 stays silent.
    /// </summary>
    [Fact]
    public void TheNextFiringCountsFromTheFrameItFiredIn()
    {
        timer.AddLoopTimer(1f, Record);
        engine.Step(1f);
        engine.Step(1.5f);
        engine.Step(0.75f);
        engine.Step(0.25f);
        Assert.Equal(new[] { 1f, 2.5f, 3.5f }, fired);
    }

    /// <summary>
    /// Neither a count of 5 nor the loop marker makes such an entry repeat. It still gets its timer
    /// field set, although Contains reports false.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-2f, 5)]
    [InlineData(0f, Timer.INFINITE_LOOP)]
    public void AnEntryWithoutAPositiveIntervalFiresOnceInsideTheCallAndIsNotStored(float interval, int count)
    {
        var info = timer.AddTimer(new TimerInfo(count, interval, Record));
        Assert.Single(fired);
        Assert.Same(timer, info!.timer);
        Assert.False(timer.Contains(info));
        engine.Step(1f, frames: 3);
        Assert.Single(fired);
    }

    /// <summary>
    /// A count of 0 does not mean never: the entry waits its interval, fires once and is dropped.
    /// </summary>
    [Fact]
    public void ACountThatIsNotPositiveFiresOnceAndLeaves()
    {
        var info = timer.AddRepeatTimer(0, 1f, Record);
        engine.Step(1f, frames: 4);
        Assert.Single(fired);
        Assert.False(timer.Contains(info));
    }

    [Fact]
    public void SwitchingOnAgainCountsTheIntervalFromTheSwitch()
    {
        var info = timer.AddLoopTimer(5f, Record);
        engine.Step(1f);
        info.SetActive(false);
        engine.StepTo(11f);
        Assert.Empty(fired);
        // Switched on at 11, the entry is due at 11 + 5 = 16. The repeated call must not add it
        // twice, which would show as two firings at 16.
        info.SetActive(true);
        info.SetActive(true);
        engine.StepTo(20f);
        Assert.Equal(new[] { 16f }, fired);
    }

    [Theory]
    [InlineData("dispose")]
    [InlineData("pause")]
    [InlineData("clear")]
    public void AnEntryRemovedOrPausedByAnEarlierCallbackOfTheFrameDoesNotFireInIt(string how)
    {
        // The first callback reads this variable only when it fires, by which time the second
        // entry has been assigned.
        TimerInfo? second = null;
        timer.AddTimer(1f, _ =>
        {
            fired.Add(1);
            switch (how)
            {
                case "dispose": second!.Dispose(); break;
                case "pause": second!.SetActive(false); break;
                default: timer.ClearAll(); break;
            }
        });
        second = timer.AddTimer(1f, _ => fired.Add(2));
        engine.Step(1f, frames: 3);
        Assert.Equal(new[] { 1f }, fired);
    }

    /// <summary>
    /// Changing time comes too late here, because both entries were already found due before the
    /// first callback ran. Disposing, pausing or clearing does stop an entry in that position.
    /// </summary>
    [Fact]
    public void AnEntryRescheduledByAnEarlierCallbackStillFiresInThatFrame()
    {
        TimerInfo? second = null;
        timer.AddTimer(1f, _ => second!.time = 100f);
        second = timer.AddTimer(1f, Record);
        engine.Step(1f);
        Assert.Equal(new[] { 1f }, fired);
    }

    [Fact]
    public void AThrowingCallbackLeavesTheLaterDueEntriesForTheNextFrame()
    {
        var frames = new List<int>();
        timer.AddTimer(1f, _ => throw new InvalidOperationException("boom"));
        timer.AddTimer(1f, _ => frames.Add(EngineTime.FrameCount));
        engine.Step(1f, frames: 3);
        // The throwing entry is not retried, and the second one fires once, a frame late, in frame
        // 2 instead of 1.
        Assert.Equal(new[] { 2 }, frames);
    }

    [Fact]
    public void TheArgumentsAreHeldForTheCaller()
    {
        var args = new object[] { "a", 1 };
        object[]? seen = null;
        timer.AddTimer(1f, info => seen = info.args, args);
        engine.Step(1f);
        // The callback sees the caller's own array, not a copy, so later changes to it would be
        // visible there.
        Assert.Same(args, seen);
    }
}
