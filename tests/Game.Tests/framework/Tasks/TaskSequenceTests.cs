/*
 * Checks sequences of steps in which each step must report completion before the next one starts,
 * along with delays, conditions, cancelling and repeated runs. Steps come from two helpers: Hold
 * keeps the step so the test can complete it later, and Done completes it inside the call. With
 * Done steps and no delay, a whole sequence finishes before Run returns. Delays pass as the test
 * steps the engine.
 */
using Game.Tests.Framework;
using Quenzar;

namespace Game.Tests.Periphery;

[Collection("Engine")]
public sealed class TaskSequenceTests : IDisposable
{
    private readonly SteppedEngine engine = new();
    private readonly List<string> calls = new();
    private readonly List<TaskProcedure> steps = new();

    /// <summary>
    /// Field initialisers run before this body, so the engine exists when the timer manager is
    /// initialised.
    /// </summary>
    public TaskSequenceTests() => TimerMgr.Instance!.Init();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void EachStepStartsOnlyWhenThePreviousCompletesAndTheFinalActionFollowsTheLast()
    {
        var sequence = new TaskSequence(() => calls.Add("finish")).Add(Hold("A")).Add(Hold("B"));

        sequence.Run();
        Assert.Equal(["A"], calls);
        steps[0].InvokeComplete();
        Assert.Equal(["A", "B"], calls);
        // Index 1 is valid only from here on, because B adds its step when it starts, after A has
        // completed.
        steps[1].InvokeComplete();

        Assert.Equal(["A", "B", "finish"], calls);
    }

    [Fact]
    public void ADelayBetweenStepsStartsTheNextAfterThatManySeconds()
    {
        new TaskSequence().Add(Done("A")).AddDelay(2f).Add(Done("B")).Run();

        engine.Step(1.5f);
        Assert.Equal(["A"], calls);
        // 1.5 + 0.5 brings the clock to exactly 2 seconds, and reaching the due time is enough to
        // start B.
        engine.Step(0.5f);

        Assert.Equal(["A", "B"], calls);
    }

    [Fact]
    public void ADelayedStepIsCalledAfterItsWaitEvenWhenItsSequenceWasCleared()
    {
        var sequence = new TaskSequence(() => calls.Add("finish")).Add(1f, Done("late"));
        sequence.Run();
        sequence.Clear();

        engine.Step(1f);

        // The wait was already under way when Clear ran, so the step is still called. Its
        // completion finds no final action to run.
        Assert.Equal(["late"], calls);
    }

    [Fact]
    public void ConditionalAddsPickOrSkipTheirStep()
    {
        // With one step a false condition leaves the step out; with two it picks the second.
        new TaskSequence()
            .Add(false, Done("skipped"))
            .Add(true, Done("kept"))
            .Add(false, Done("true branch"), Done("false branch"))
            .Run();

        Assert.Equal(["kept", "false branch"], calls);
    }

    [Fact]
    public void RunningAnEmptySequenceRunsNoFinalAction()
    {
        var sequence = new TaskSequence(() => calls.Add("finish"));

        Assert.Same(sequence, sequence.Run());
        // The final action follows the completion of a last step, and an empty sequence has none.
        Assert.Empty(calls);
    }

    [Fact]
    public void ACancelledSequenceReturnsNullAndRunsNothing()
    {
        var sequence = new TaskSequence(() => calls.Add("finish")).Add(Done("A"));
        sequence.Cancel();

        Assert.Null(sequence.Run());
        Assert.Empty(calls);
        Assert.True(sequence.isCancel);
    }

    [Fact]
    public void ASecondDelayedRunReplacesTheFirstDueTime()
    {
        var sequence = new TaskSequence().Add(Done("A"));
        sequence.Run(1f);
        engine.Step(0.5f);
        // Half a second in, this moves the due time from 1 to 1.5 seconds. Were both runs pending,
        // A would already appear at 1.
        sequence.Run(1f);

        engine.Step(0.5f);
        Assert.Empty(calls);
        engine.Step(0.5f);

        Assert.Equal(["A"], calls);
    }

    [Fact]
    public void AFinishedSequenceRunsAgainFromItsFirstStep()
    {
        var sequence = new TaskSequence(() => calls.Add("finish")).Add(Done("A"));

        sequence.Run();
        sequence.Run();

        Assert.Equal(["A", "finish", "A", "finish"], calls);
    }

    [Fact]
    public void AStepWithoutAFunctionFailsWhenItsTurnComes()
    {
        var sequence = new TaskSequence().Add(Done("A")).Add(null);

        // Add accepts null and the failure waits for that step's turn, so A has run by then.
        Assert.Throws<InvalidOperationException>(() => sequence.Run());
        Assert.Equal(["A"], calls);
    }

    private Action<TaskProcedure> Hold(string name) => step =>
    {
        calls.Add(name);
        steps.Add(step);
    };

    /// <summary>
    /// Completing inside the call starts the next step before this one returns, so calls nest along
    /// the sequence.
    /// </summary>
    private Action<TaskProcedure> Done(string name) => step =>
    {
        calls.Add(name);
        step.InvokeComplete();
    };
}
