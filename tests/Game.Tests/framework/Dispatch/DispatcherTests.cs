/*
 * Exercises the listener tables behind AppDispatcher and its sibling dispatchers: call order,
 * removal, exceptions and changes made while a dispatch is running. An id can have priority,
 * normal and once listeners, and Dispatch visits the three tables in that order. Listeners write
 * to calls, whose content shows who ran and when. AppDispatcher is a process-wide singleton, so it
 * is cleared both before and after each test to keep listeners from leaking into the next one.
 */
using Quenzar;

namespace Game.Tests;

[Collection("Engine")]
public class DispatcherTests : IDisposable
{
    private readonly List<string> calls = new();
    private readonly Dictionary<string, Recorder> recorders = new();
    private readonly AppDispatcher dispatcher = AppDispatcher.Instance;

    public DispatcherTests() => dispatcher.Clear();

    public void Dispose() => dispatcher.Clear();

    [Fact]
    public void TablesAreCalledPriorityNormalOnceWhateverTheAddOrder()
    {
        dispatcher.AddOnceListener(7, Record("once"));
        dispatcher.AddListener(7, Record("normal"));
        dispatcher.AddPriorityListener(7, Record("priority"));

        dispatcher.Dispatch(7, null);

        Assert.Equal(["priority", "normal", "once"], calls);
    }

    [Fact]
    public void AListenerAddedTwiceIsCalledTwiceAndOneRemovalTakesOneEntry()
    {
        var listener = Record("a");
        dispatcher.AddListener(7, listener);
        dispatcher.AddListener(7, listener);
        dispatcher.Dispatch(7, null);
        // This is a new delegate, but it equals the registered ones, and removal goes by equality.
        // One of two entries is taken, so the second dispatch adds a single call to the first two.
        dispatcher.RemoveListener(7, Record("a"));
        dispatcher.Dispatch(7, null);

        Assert.Equal(["a", "a", "a"], calls);
    }

    [Fact]
    public void AOnceListenerHearsOnlyTheFirstDispatchOfItsId()
    {
        dispatcher.AddOnceListener(7, Record("once"));
        // A dispatch of another id must not use up the once listener of id 7.
        dispatcher.Dispatch(8, null);
        dispatcher.Dispatch(7, null);
        dispatcher.Dispatch(7, null);

        Assert.Equal(["once"], calls);
    }

    [Fact]
    public void RemovingFromOneTableLeavesTheOthers()
    {
        dispatcher.AddPriorityListener(7, Record("p"));
        // Looks in the normal table only, so the priority entry stays and is still called.
        dispatcher.RemoveListener(7, Record("p"));
        dispatcher.Dispatch(7, null);

        Assert.Equal(["p"], calls);
    }

    [Fact]
    public void WithTwoListenersAThrowingOneIsLoggedAndTheOtherStillCalled()
    {
        using var log = new LogCapture();
        // With several listeners in a table, each call is guarded: the exception goes to the log
        // and the next listener runs.
        dispatcher.AddListener(7, _ => throw new InvalidOperationException("boom"));
        dispatcher.AddListener(7, Record("second"));

        dispatcher.Dispatch(7, null);

        Assert.Equal(["second"], calls);
        Assert.Contains(log.Errors, line => line.Contains("boom"));
    }

    [Fact]
    public void ALoneThrowingListenerReachesTheSenderAndLaterTablesKeepTheirListeners()
    {
        dispatcher.AddPriorityListener(7, _ => throw new InvalidOperationException("lone"));
        dispatcher.AddListener(7, Record("normal"));
        dispatcher.AddOnceListener(7, Record("once"));

        // A listener alone in its table is called without that guard. Its exception leaves
        // Dispatch before the normal and once tables are reached.
        Assert.Throws<InvalidOperationException>(() => dispatcher.Dispatch(7, null));
        Assert.Empty(calls);
    }

    [Fact]
    public void OnceListenersStayRegisteredAfterALoneListenerThrew()
    {
        OnEventThrow thrower = new();
        dispatcher.AddPriorityListener(7, thrower.Throw);
        dispatcher.AddOnceListener(7, Record("once"));
        Assert.Throws<InvalidOperationException>(() => dispatcher.Dispatch(7, null));

        // Naming the method again builds a new delegate with the same target and method, which is
        // enough for removal to find the old one.
        dispatcher.RemovePriorityListener(7, thrower.Throw);
        dispatcher.Dispatch(7, null);

        // The once list is used up only when its turn comes, so the failed dispatch left it in
        // place for this one.
        Assert.Equal(["once"], calls);
    }

    [Fact]
    public void AListenerRemovingItselfDoesNotStopTheOthersOfThatDispatch()
    {
        var remover = new SelfRemover(dispatcher, calls);
        dispatcher.AddListener(7, Record("a"));
        dispatcher.AddListener(7, remover.Handle);
        dispatcher.AddListener(7, Record("c"));

        dispatcher.Dispatch(7, null);
        dispatcher.Dispatch(7, null);

        // The removal does not make the running dispatch skip c, and the second dispatch no longer
        // calls the remover.
        Assert.Equal(["a", "self", "c", "a", "c"], calls);
    }

    [Fact]
    public void AListenerAddedToALaterTableDuringDispatchIsCalledInThatDispatch()
    {
        dispatcher.AddPriorityListener(7, _ =>
        {
            calls.Add("p");
            // The normal table is read only when its turn comes, after the priority listeners, so
            // this addition is still in time.
            dispatcher.AddListener(7, Record("added normal"));
        });

        dispatcher.Dispatch(7, null);

        Assert.Equal(["p", "added normal"], calls);
    }

    [Fact]
    public void AOnceListenerAddedDuringTheOnceTurnIsDroppedUncalled()
    {
        dispatcher.AddOnceListener(7, _ =>
        {
            calls.Add("first");
            // Goes into the once table while that table is being served. It is discarded with the
            // rest of the turn, so neither this dispatch nor the next calls it.
            dispatcher.AddOnceListener(7, Record("late"));
        });

        dispatcher.Dispatch(7, null);
        dispatcher.Dispatch(7, null);

        Assert.Equal(["first"], calls);
    }

    [Fact]
    public void ANestedDispatchOfTheSameIdConsumesTheOnceList()
    {
        dispatcher.AddPriorityListener(7, _ =>
        {
            calls.Add("p");
            // Only the first call nests; without this test the listener would dispatch to itself
            // without end.
            if (calls.Count == 1)
            {
                dispatcher.Dispatch(7, null);
            }
        });
        dispatcher.AddOnceListener(7, Record("once"));

        dispatcher.Dispatch(7, null);

        // The outer dispatch calls p, the nested one calls p and then once, and the outer one
        // finds the once table empty when it gets there.
        Assert.Equal(["p", "p", "once"], calls);
    }

    [Fact]
    public void ThePayloadReachesTheListenerAsSent()
    {
        object? received = null;
        dispatcher.AddListener(AppMsg.UI_SetLoadingUIProgress, p => received = p);

        dispatcher.Dispatch(AppMsg.UI_SetLoadingUIProgress, 42);

        Assert.Equal(42, received);
    }

    [Fact]
    public void ClearLeavesNothingToCallAndDisposeGivesAFreshInstance()
    {
        dispatcher.AddListener(7, Record("a"));
        dispatcher.Clear();
        dispatcher.Dispatch(7, null);
        Assert.Empty(calls);

        var first = CtrlDispatcher.Instance;
        first.AddListener(7, _ => calls.Add("old"));
        // Dispose gives up the singleton, so the next read of Instance creates one without the old
        // listener.
        first.Dispose();
        var second = CtrlDispatcher.Instance;
        second.Dispatch(7, null);

        Assert.NotSame(first, second);
        Assert.Empty(calls);
    }

    [Fact]
    public void EachDispatcherHasItsOwnTables()
    {
        dispatcher.AddListener(AppMsg.App_Focus_False, Record("app"));
        // The number 2 is also AppMsg.App_Focus_False, but a listener on AppDispatcher hears
        // nothing sent through other dispatchers.
        CtrlDispatcher.Instance.Dispatch(2, null);
        ModelDispatcher.Instance.Dispatch(2, null);

        Assert.Empty(calls);
    }

    [Fact]
    public void PreferenceDispatchersCompareKeysByTextAndAreSeparatePerType()
    {
        var ints = PreferencesDispatcher<int>.Instance;
        // The constructor and Dispose clear only AppDispatcher, so this singleton is cleared here
        // and again at the end.
        ints.Clear();
        ints.AddListener("exp", change => calls.Add($"{change.oldValue}->{change.newValue}"));

        ints.changeValue.oldValue = 1;
        ints.changeValue.newValue = 2;
        // Exp differs from exp in case and finds no listener. The long dispatcher is a separate
        // generic type with its own instance, so only the last dispatch is heard.
        ints.Dispatch("Exp", ints.changeValue);
        PreferencesDispatcher<long>.Instance.Dispatch("exp", new ChangeValue<long>(1, 2));
        ints.Dispatch("exp", ints.changeValue);
        ints.Clear();

        Assert.Equal(["1->2"], calls);
    }

    [Fact]
    public void EmptiedListsLeaveTheTableAndComeBackEmptyFromThePool()
    {
        var listener = Record("a");
        dispatcher.AddListener(7, listener);
        dispatcher.RemoveListener(7, listener);

        // The pool may hand back the very list the dispatcher just gave up, so an entry left in it
        // would show here.
        var fromPool = ListPool<BaseDispatcher<AppDispatcher, uint, object?>.OnEvent>.Get();
        Assert.Empty(fromPool);
        ListPool<BaseDispatcher<AppDispatcher, uint, object?>.OnEvent>.Release(fromPool);

        dispatcher.Dispatch(7, null);
        Assert.Empty(calls);
    }

    // One recorder per name, so a newly built delegate of it equals the registered one.
    private BaseDispatcher<AppDispatcher, uint, object?>.OnEvent Record(string name)
    {
        // Delegates are equal only if their target is the same object, so a second Recorder for
        // the same name would break removal.
        if (!recorders.TryGetValue(name, out var recorder))
        {
            recorder = new Recorder(name, calls);
            recorders[name] = recorder;
        }

        return recorder.Handle;
    }

    private sealed class Recorder(string Name, List<string> Calls)
    {
        public void Handle(object? payload) => Calls.Add(Name);
    }

    /// <summary>
    /// A named method on a kept object can be turned into an equal delegate later, which two
    /// separately written lambdas would not give.
    /// </summary>
    private sealed class OnEventThrow
    {
        public void Throw(object? payload) => throw new InvalidOperationException("lone");
    }

    private sealed class SelfRemover(AppDispatcher dispatcher, List<string> calls)
    {
        public void Handle(object? payload)
        {
            calls.Add("self");
            // The method name is converted to a new delegate here, but its target and method equal
            // those registered.
            dispatcher.RemoveListener(7, Handle);
        }
    }
}
