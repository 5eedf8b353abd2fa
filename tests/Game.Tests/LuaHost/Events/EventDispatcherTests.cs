/*
 * Tests the static event dispatcher: the order of listeners, changes made while an event runs,
 * typed arguments and failures. Listeners are registered under an id, TriggerEvent runs them, and
 * most record a name in calls, whose order is then compared. The dispatcher is static, so the
 * tests rely on the id having no listeners when they begin.
 */
using Engine;
using Game.Tests.Support;
using LuaHost;
using Xunit;

namespace Game.Tests.LuaHost;

[Collection("Engine")]
public sealed class EventDispatcherTests : IDisposable
{
    private const int Id = 7;
    private readonly GameTestBed bed = GameTestBed.With().Start();
    private readonly List<string> calls = [];

    public void Dispose() => bed.Dispose();

    private Action Record(string name) => () => calls.Add(name);

    [Fact]
    public void LowerPrioritiesRunFirstAndEqualOnesInOrderOfAdding()
    {
        QuibEventDispatcher.AddEventListener(Id, Record("5"), 5);
        QuibEventDispatcher.AddEventListener(Id, Record("-1"), -1);
        // Without a priority a listener falls between -1 and 5, and such listeners keep the order
        // in which they were added.
        QuibEventDispatcher.AddEventListener(Id, Record("0a"));
        QuibEventDispatcher.AddEventListener(Id, Record("0b"));
        QuibEventDispatcher.AddEventListener(Id, Record("0c"));
        QuibEventDispatcher.TriggerEvent(Id);
        Assert.Equal(["-1", "0a", "0b", "0c", "5"], calls);
    }

    [Fact]
    public void ChangesDuringATriggerTakeEffectFromTheNextTrigger()
    {
        // Kept in a variable because removal needs an equal delegate, and a new Record("second")
        // would be a different one.
        var second = Record("second");
        QuibEventDispatcher.AddEventListener(Id, () =>
        {
            calls.Add("first");
            QuibEventDispatcher.RemoveEventListener(Id, second);
            QuibEventDispatcher.AddEventListener(Id, Record("added"));
        });
        QuibEventDispatcher.AddEventListener(Id, second);
        QuibEventDispatcher.TriggerEvent(Id);
        // The walk uses the listeners present when it began: second still runs although just
        // removed, and added waits. The next trigger shows both changes.
        Assert.Equal(["first", "second"], calls);
        calls.Clear();
        QuibEventDispatcher.TriggerEvent(Id);
        Assert.Equal(["first", "added"], calls);
    }

    [Fact]
    public void AHandlerAddedTwiceRunsTwiceAndOneRemovalRemovesBoth()
    {
        var handler = Record("h");
        QuibEventDispatcher.AddEventListener(Id, handler);
        var remove = QuibEventDispatcher.AddEventListenerAndMakeRemove(Id, handler);
        QuibEventDispatcher.TriggerEvent(Id);
        Assert.Equal(2, calls.Count);
        // One call takes away both registrations of the handler; the repeated call does nothing
        // and must not throw.
        remove();
        remove();
        QuibEventDispatcher.TriggerEvent(Id);
        Assert.Equal(2, calls.Count);
        // The id stays known after its last listener has gone. An id that was not registered is
        // unknown, and triggering it does nothing.
        Assert.True(QuibEventDispatcher.ContainsEvent(Id));
        Assert.False(QuibEventDispatcher.ContainsEvent(Id + 1));
        QuibEventDispatcher.TriggerEvent(Id + 1);
    }

    [Fact]
    public void TypedHandlersGetTheirArgumentsAndEnumIdsMatchTheirValue()
    {
        // DayOfWeek.Tuesday has the value 2, so the trigger with the plain number 2 reaches this
        // listener.
        QuibEventDispatcher.AddEventListener(DayOfWeek.Tuesday, (int a, string b, bool c, double d) => calls.Add($"{a}{b}{c}{d}"));
        QuibEventDispatcher.TriggerEvent(2, 1, "x", true, 2.5);
        Assert.Equal(["1xTrue2.5"], calls);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheNextRuns()
    {
        using var log = new CapturedLog();
        QuibEventDispatcher.AddEventListener(Id, () => throw new InvalidOperationException("listener failed"));
        QuibEventDispatcher.AddEventListener(Id, Record("next"));
        QuibEventDispatcher.TriggerEvent(Id);
        Assert.Equal(["next"], calls);
        // The exception stays inside the dispatcher: it is logged and neither stops the walk nor
        // reaches the caller.
        Assert.Contains(log.Entries, entry => entry.Kind == LogKind.Exception);
    }

    [Fact]
    public void MismatchedTypesRaiseTheFixedMessagesAndTheIdKeepsWorking()
    {
        // This listener without parameters sets the handler type for the id, so adding, removing
        // or triggering with an int must throw.
        QuibEventDispatcher.AddEventListener(Id, Record("plain"));
        var add = Assert.Throws<EventException>(() => QuibEventDispatcher.AddEventListener(Id, (int _) => { }));
        // The braces are literal text in the message, not placeholders that get filled in.
        Assert.StartsWith("Try to {info} not correct event {this.eventType}.", add.Message);
        Assert.Throws<EventException>(() => QuibEventDispatcher.RemoveEventListener(Id, (int _) => { }));

        var trigger = Assert.Throws<EventException>(() => QuibEventDispatcher.TriggerEvent(Id, 5));
        Assert.Equal("TriggerEvent {eventType} error: types of parameters are not match.", trigger.Message);

        QuibEventDispatcher.AddEventListener(Id, Record("after"));
        QuibEventDispatcher.TriggerEvent(Id);
        // The refused calls left the listeners as they were: plain is still there and after can be
        // added.
        Assert.Equal(["plain", "after"], calls);
    }

    [Fact]
    public void ANestedTriggerLeavesTheOuterWalkAndDefersChangesToItsEnd()
    {
        var depth = 0;
        QuibEventDispatcher.AddEventListener(Id, () =>
        {
            calls.Add("outer" + depth);
            // Only the first run nests, otherwise the triggers would recurse without end.
            if (depth++ == 0)
            {
                QuibEventDispatcher.AddEventListener(Id, Record("late"));
                QuibEventDispatcher.TriggerEvent(Id);
            }
        });
        QuibEventDispatcher.AddEventListener(Id, Record("tail"));
        QuibEventDispatcher.TriggerEvent(Id);
        // The inner trigger gives outer1 and tail, then the outer walk goes on with its own tail.
        // late runs in neither, because its adding waits until the outermost trigger ends.
        Assert.Equal(["outer0", "outer1", "tail", "tail"], calls);
    }
}
