/*
 * Covers dispatchers whose listeners may take different numbers of parameters under one id, and
 * dispatchers that a caller creates and owns. A listener matches a dispatch by its delegate type,
 * so many tests mix shapes and look at both calls and the error log. For the test run over zero to
 * four arguments, ListenerOf and SelfRemover build the delegates, while RemoveAny and DispatchWith
 * pick the matching typed overload. GameTestBed is started for each test and disposed after it.
 */
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Periphery;

[Collection("Engine")]
public sealed class GenericDispatcherTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Start();
    private readonly List<string> calls = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void ALoneListenerOfAnotherShapeFailsAtTheSender()
    {
        TestGenericDispatcher.Instance.AddListener<int, int>(7, (a, b) => calls.Add("two"));

        // The only listener takes two ints, but one is sent. With no other listener on the id, the
        // failed cast is not caught and reaches the sender.
        Assert.Throws<InvalidCastException>(() => TestGenericDispatcher.Instance.Dispatch(7, 1));
        Assert.Empty(calls);
    }

    [Fact]
    public void AmongSeveralListenersAShapeMismatchIsLoggedAndTheMatchStillReceives()
    {
        using var log = new CapturedLog();
        TestGenericDispatcher.Instance.AddListener<int, int>(7, (a, b) => calls.Add("two"));
        TestGenericDispatcher.Instance.AddListener<int>(7, a => calls.Add("one:" + a));

        TestGenericDispatcher.Instance.Dispatch(7, 5);

        // The two-parameter listener fails its cast and is logged once; the loop goes on, and the
        // one-parameter listener gets 5.
        Assert.Equal(["one:5"], calls);
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Each text is a number of arguments, which the test parses back to an int.
    /// </summary>
    public static TheoryData<string> DispatchForms => new() { "0", "1", "2", "3", "4" };

    [Theory]
    [MemberData(nameof(DispatchForms))]
    public void AListenerRemovingItselfMidDispatchLetsTheOthersRun(string form)
    {
        var dispatcher = TestGenericDispatcher.Instance;
        var arity = int.Parse(form, System.Globalization.CultureInfo.InvariantCulture);
        // ListenerOf returns a plain Delegate, so this call needs no type arguments, unlike the
        // removals in RemoveAny.
        dispatcher.AddListener(7, ListenerOf(arity, "first"));
        dispatcher.AddListener(7, SelfRemover(arity));
        dispatcher.AddListener(7, ListenerOf(arity, "last"));

        DispatchWith(arity);
        DispatchWith(arity);

        // The remover sits in the middle, so a loop upset by the shrinking list would lose last in
        // the first round.
        Assert.Equal(["first", "remove", "last", "first", "last"], calls);
    }

    [Fact]
    public void DispatchOnAnIdWithoutListenersDoesNothingAndAnEmptiedIdLeavesTheTable()
    {
        var dispatcher = TestGenericDispatcher.Instance;
        // An id that was never registered is accepted silently.
        dispatcher.Dispatch(3);
        Action listener = () => calls.Add("x");
        dispatcher.AddListener(3, listener);
        dispatcher.RemoveListener(3, listener);

        dispatcher.Dispatch(3);

        Assert.False(dispatcher.HasListeners(3));
        Assert.Empty(calls);
    }

    [Fact]
    public void ListenersOfDifferentShapesOnOneIdHearOnlyTheirOwnDispatchForm()
    {
        using var log = new CapturedLog();
        var dispatcher = TestGenericDispatcher.Instance;
        dispatcher.AddListener(4, () => calls.Add("none"));
        dispatcher.AddListener<string, int, bool>(4, (a, b, c) => calls.Add($"three:{a}{b}{c}"));

        dispatcher.Dispatch(4, "x", 2, true);
        dispatcher.Dispatch(4);

        Assert.Equal(["three:x2True", "none"], calls);
        // Each dispatch meets one listener of the other shape, so two dispatches log two errors.
        Assert.Equal(2, log.Errors.Count);
    }

    [Fact]
    public void DisposeGivesAFreshSingleton()
    {
        var first = TestGenericDispatcher.Instance;
        first.AddListener(1, () => calls.Add("old"));
        first.Dispose();

        TestGenericDispatcher.Instance.Dispatch(1);

        Assert.NotSame(first, TestGenericDispatcher.Instance);
        Assert.Empty(calls);
        // The old reference stays unusable after Dispose, even though the type has a new singleton
        // by then.
        Assert.Throws<ObjectDisposedException>(() => first.Dispatch(1));
    }

    [Fact]
    public void OwnedDispatchersKeepSeparateTablesAndRefuseUseAfterDispose()
    {
        var a = new Dispatcher<string>();
        var b = new Dispatcher<string>();
        a.AddListener("go", p => calls.Add("a:" + p));
        b.AddOnceListener("go", p => calls.Add("b:" + p));

        a.Dispatch("go", 1);
        b.Dispatch("go", 2);
        b.Dispatch("go", 3);
        a.Dispose();

        // Both use the key go, yet neither hears the other, and b's once listener misses the 3.
        Assert.Equal(["a:1", "b:2"], calls);
        Assert.Throws<ObjectDisposedException>(() => a.Dispatch("go", 4));
    }

    /// <summary>
    /// The last arm takes any number not listed, so callers must keep to 0 to 4 for the shape to be
    /// right.
    /// </summary>
    private Delegate ListenerOf(int arity, string name) => arity switch
    {
        0 => new Action(() => calls.Add(name)),
        1 => new Action<int>(_ => calls.Add(name)),
        2 => new Action<int, int>((_, _) => calls.Add(name)),
        3 => new Action<int, int, int>((_, _, _) => calls.Add(name)),
        _ => new Action<int, int, int, int>((_, _, _, _) => calls.Add(name)),
    };

    // A listener of the given shape that removes itself from id 7 when called.
    private Delegate SelfRemover(int arity)
    {
        // Declared before it has a value because Remove captures the variable, not its content. It
        // is assigned below, before the delegate can be registered or called.
        Delegate? me = null;
        void Remove()
        {
            calls.Add("remove");
            // Passes the registered delegate itself: for one or more parameters it is a lambda
            // wrapped round Remove, so a delegate made from Remove would not equal it.
            RemoveAny(arity, me!);
        }

        me = arity switch
        {
            0 => new Action(Remove),
            1 => new Action<int>(_ => Remove()),
            2 => new Action<int, int>((_, _) => Remove()),
            3 => new Action<int, int, int>((_, _, _) => Remove()),
            _ => new Action<int, int, int, int>((_, _, _, _) => Remove()),
        };
        return me;
    }

    /// <summary>
    /// The cast chooses the RemoveListener overload. It succeeds only if arity is the number the
    /// listener was built with; otherwise it throws InvalidCastException.
    /// </summary>
    private static void RemoveAny(int arity, Delegate listener)
    {
        var dispatcher = TestGenericDispatcher.Instance;
        switch (arity)
        {
            case 0: dispatcher.RemoveListener(7, (Action)listener); break;
            case 1: dispatcher.RemoveListener(7, (Action<int>)listener); break;
            case 2: dispatcher.RemoveListener(7, (Action<int, int>)listener); break;
            case 3: dispatcher.RemoveListener(7, (Action<int, int, int>)listener); break;
            default: dispatcher.RemoveListener(7, (Action<int, int, int, int>)listener); break;
        }
    }

    /// <summary>
    /// The number of arguments chooses the Dispatch overload. They are ints because the listeners
    /// built above take ints, and another type would not match their shape.
    /// </summary>
    private static void DispatchWith(int arity)
    {
        var dispatcher = TestGenericDispatcher.Instance;
        switch (arity)
        {
            case 0: dispatcher.Dispatch(7); break;
            case 1: dispatcher.Dispatch(7, 1); break;
            case 2: dispatcher.Dispatch(7, 1, 2); break;
            case 3: dispatcher.Dispatch(7, 1, 2, 3); break;
            default: dispatcher.Dispatch(7, 1, 2, 3, 4); break;
        }
    }

    /// <summary>
    /// Deriving from the base closed over itself gives this type its own Instance, and being
    /// private it cannot be named outside this test class.
    /// </summary>
    private sealed class TestGenericDispatcher : BaseGenericDispatcher<TestGenericDispatcher>
    {
    }
}
