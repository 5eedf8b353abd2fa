using Game.Tests.Framework;
using Quenzar;

namespace Game.Tests.Periphery;

[Collection("Engine")]
public sealed class TaskSequenceTests : IDisposable
{
    private readonly SteppedEngine engine = new();
    private readonly List<string> calls = new();
    private readonly List<TaskProcedure> steps = new();

    public TaskSequenceTests() => TimerMgr.Instance!.Init();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Each_step_starts_only_when_the_previous_completes_and_the_final_action_follows_the_last()
    {
        var sequence = new TaskSequence(() => calls.Add("finish")).Add(Hold("A")).Add(Hold("B"));

        sequence.Run();
        Assert.Equal(["A"], calls);
        steps[0].InvokeComplete();
        Assert.Equal(["A", "B"], calls);
        steps[1].InvokeComplete();

        Assert.Equal(["A", "B", "finish"], calls);
    }

    [Fact]
    public void A_delay_between_steps_starts_the_next_after_that_many_seconds()
    {
        new TaskSequence().Add(Done("A")).AddDelay(2f).Add(Done("B")).Run();

        engine.Step(1.5f);
        Assert.Equal(["A"], calls);
        engine.Step(0.5f);

        Assert.Equal(["A", "B"], calls);
    }

    [Fact]
    public void A_delayed_step_is_called_after_its_wait_even_when_its_sequence_was_cleared()
    {
        var sequence = new TaskSequence(() => calls.Add("finish")).Add(1f, Done("late"));
        sequence.Run();
        sequence.Clear();

        engine.Step(1f);

        Assert.Equal(["late"], calls);
    }

    [Fact]
    public void Conditional_adds_pick_or_skip_their_step()
    {
        new TaskSequence()
            .Add(false, Done("skipped"))
            .Add(true, Done("kept"))
            .Add(false, Done("true branch"), Done("false branch"))
            .Run();

        Assert.Equal(["kept", "false branch"], calls);
    }

    [Fact]
    public void Running_an_empty_sequence_runs_no_final_action()
    {
        var sequence = new TaskSequence(() => calls.Add("finish"));

        Assert.Same(sequence, sequence.Run());
        Assert.Empty(calls);
    }

    [Fact]
    public void A_cancelled_sequence_returns_null_and_runs_nothing()
    {
        var sequence = new TaskSequence(() => calls.Add("finish")).Add(Done("A"));
        sequence.Cancel();

        Assert.Null(sequence.Run());
        Assert.Empty(calls);
        Assert.True(sequence.isCancel);
    }

    [Fact]
    public void A_second_delayed_run_replaces_the_first_due_time()
    {
        var sequence = new TaskSequence().Add(Done("A"));
        sequence.Run(1f);
        engine.Step(0.5f);
        sequence.Run(1f);

        engine.Step(0.5f);
        Assert.Empty(calls);
        engine.Step(0.5f);

        Assert.Equal(["A"], calls);
    }

    [Fact]
    public void A_finished_sequence_runs_again_from_its_first_step()
    {
        var sequence = new TaskSequence(() => calls.Add("finish")).Add(Done("A"));

        sequence.Run();
        sequence.Run();

        Assert.Equal(["A", "finish", "A", "finish"], calls);
    }

    [Fact]
    public void A_step_without_a_function_fails_when_its_turn_comes()
    {
        var sequence = new TaskSequence().Add(Done("A")).Add(null);

        Assert.Throws<InvalidOperationException>(() => sequence.Run());
        Assert.Equal(["A"], calls);
    }

    private Action<TaskProcedure> Hold(string name) => step =>
    {
        calls.Add(name);
        steps.Add(step);
    };

    private Action<TaskProcedure> Done(string name) => step =>
    {
        calls.Add(name);
        step.InvokeComplete();
    };
}
