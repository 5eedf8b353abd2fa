/*
 * Checks a state machine that holds registered states by id and passes switches and frame calls to
 * the current one. RecordingState writes each call it receives into a list shared with the switch
 * hook, so one comparison shows the order across both states and the hook. Refused operations
 * return false, and the tests read the captured log to see which of them also write a line.
 */
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Periphery;

[Collection("Engine")]
public sealed class StateMachineTests
{
    private readonly List<string> calls = new();
    private readonly StateMachine machine = new();

    /// <summary>
    /// Runs before each test, so states 1 and 2 are registered and none is current when a test
    /// begins.
    /// </summary>
    public StateMachineTests()
    {
        machine.RegistState(new RecordingState(1, calls));
        machine.RegistState(new RecordingState(2, calls));
    }

    [Fact]
    public void ASwitchLeavesTheOldStateRunsTheHookThenEntersTheNewOne()
    {
        machine.SwitchState(1);
        // Drops the "enter 1" line, leaving the calls of the second switch alone.
        calls.Clear();
        machine.BetweenSwitchStateCallBack = (from, to, p1, p2) => calls.Add($"between {from?.GetStateID()}>{to.GetStateID()} {p1}");

        Assert.True(machine.SwitchState(2, "x", null));

        // The first parameter reaches all three calls. The hook runs between leave and enter, so
        // work placed there sees the old state already left.
        Assert.Equal(["leave 1 next 2 x", "between 1>2 x", "enter 2 prev 1 x"], calls);
        Assert.Equal(2, machine.GetCurStateID());
        Assert.True(machine.IsInCurState(2));
    }

    [Fact]
    public void SwitchingToTheCurrentStateIsRefusedWithAPlainLine()
    {
        machine.SwitchState(1);
        calls.Clear();
        using var log = new CapturedLog();

        Assert.False(machine.SwitchState(1));

        Assert.Empty(calls);
        Assert.Contains("State of the same no switch : 1", log.Infos);
    }

    [Fact]
    public void SwitchingToAnUnknownStateIsRefusedSilently()
    {
        using var log = new CapturedLog();

        Assert.False(machine.SwitchState(9));

        Assert.Empty(log.Lines);
        // With no switch made yet, the current id is NullStateID, and the refused switch leaves it
        // so.
        Assert.Equal(StateMachine.NullStateID, machine.GetCurStateID());
    }

    /// <summary>
    /// Pairs an expected error line with the action that causes it. The last case first switches to
    /// state 1, which succeeds, so the false result comes from CancelState refusing the current
    /// state.
    /// </summary>
    public static TheoryData<string, Func<StateMachine, bool>> Refusals => new()
    {
        { "State is null", m => m.RegistState(null) },
        { "Already have this state : 1", m => m.RegistState(new RecordingState(1, new List<string>())) },
        { "Dont have this state", m => m.CancelState(9) },
        { "This state is curState", m => m.SwitchState(1) && m.CancelState(1) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void RefusedRegistrationsAndCancelsWriteTheirErrorLine(string line, Func<StateMachine, bool> act)
    {
        using var log = new CapturedLog();

        Assert.False(act(machine));

        Assert.Equal([line], log.Errors);
        // State 1 is still registered after each refusal, including the duplicate registration and
        // the refused cancel.
        Assert.True(machine.IsRegistState(1));
    }

    [Fact]
    public void StopLeavesTheCurrentStateTowardsNone()
    {
        machine.SwitchState(2);
        calls.Clear();

        machine.StopState("p", null);
        // The second stop finds no current state, so it adds no further leave line.
        machine.StopState();

        Assert.Equal(["leave 2 next - p"], calls);
        Assert.Null(machine.GetCurState());
        // State 2 can be cancelled now because stopping made it no longer current.
        Assert.True(machine.CancelState(2));
    }

    [Fact]
    public void FrameCallsGoToTheCurrentStateOnly()
    {
        // No state is current yet, so this call checks that a frame without one does not throw.
        machine.OnUpdate();
        machine.SwitchState(1);
        calls.Clear();

        machine.OnUpdate();
        machine.OnFixedUpdate();
        machine.OnLateUpdate();

        Assert.Equal(["update 1", "fixed 1", "late 1"], calls);
    }

    /// <summary>
    /// Notes the call, its own id, the other state's id and the first parameter; a null state is
    /// written as "-". The second parameter is not recorded, so no test here checks it.
    /// </summary>
    private sealed class RecordingState(int id, List<string> calls) : IState
    {
        public int GetStateID() => id;

        public void OnEnter(StateMachine machine, IState? prevState, object? param1, object? param2) =>
            calls.Add($"enter {id} prev {prevState?.GetStateID().ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-"} {param1}");

        public void OnLeave(IState? nextState, object? param1, object? param2) =>
            calls.Add($"leave {id} next {nextState?.GetStateID().ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-"} {param1}");

        public void OnUpdate() => calls.Add($"update {id}");

        public void OnFixedUpdate() => calls.Add($"fixed {id}");

        public void OnLateUpdate() => calls.Add($"late {id}");
    }
}
