/*
 * Tests the message dispatcher without a network: Dispatch queues a message and tells the arrival
 * listeners at once, and a later frame step delivers it to the ordinary listeners. A frame
 * delivers up to ten messages regardless of time, and more only when the backlog is stale and the
 * time budget allows. Within one message, listeners run in the order priority, normal, once. The
 * dispatcher is a shared instance that the constructor sets up again for each test, so a test adds
 * its listeners, dispatches, steps the host and compares what was called.
 */
using Game.Tests.Support;
using ProjectApp.Protocol;
using Quenzar;

namespace Game.Tests.Net;

[Collection("Engine")]
public sealed class WSNetDispatcherTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Start();
    private readonly LogCapture log = new();
    private readonly List<string> calls = new();

    public WSNetDispatcherTests()
    {
        Dispatcher = WSNetDispatcher.Instance!;
        // Ten is the number of messages a frame delivers whatever the budget. The list names
        // messages whose ordinary log line is left out, though an error in them is still logged.
        Dispatcher.Init(10, new List<string> { nameof(S2C_heartbeat) });
    }

    /// <summary>
    /// Field initialisers run before the constructor body and the test, so this holds the limits as
    /// they were, and Dispose puts them back after a test has replaced the static value.
    /// </summary>
    private readonly MessageLimits limits = MessageLimits.Current;

    private WSNetDispatcher Dispatcher { get; }

    /// <summary>
    /// Each row holds the budget in milliseconds, the length of a frame in seconds, and the running
    /// total delivered after each of three frames for 25 queued messages. [10, 20, 25] therefore
    /// means 10, 10 and 5, and [25, 25, 25] means all in the first frame.
    /// </summary>
    public static TheoryData<double, float, int[]> FrameRows => new()
    {
        // A budget spent before the first message is delivered: still ten a frame.
        { 0.000_001, 1f / 60f, [10, 20, 25] },

        // Frames at their usual pace find the messages fresh: ten a frame, however much time is left.
        { 60_000, 1f / 60f, [10, 20, 25] },

        // A frame coming half a second after they were queued finds the dispatcher behind: the budget adds the rest.
        { 60_000, 0.5f, [25, 25, 25] },

        // Behind, with the budget spent: ten a frame again.
        { 0.000_001, 0.5f, [10, 20, 25] },
    };

    public void Dispose()
    {
        MessageLimits.Current = limits;
        log.Dispose();
        bed.Dispose();
    }

    [Theory]
    [MemberData(nameof(FrameRows))]
    public void TenAFrameAreDeliveredWhateverTheBudgetAndAStaleBacklogGetsMoreWithinIt(double budgetMilliseconds, float frameSeconds, int[] deliveredAfterEachFrame)
    {
        MessageLimits.Current = new MessageLimits { FrameBudgetMilliseconds = budgetMilliseconds };
        var credits = new List<int>();
        Dispatcher.AddListener<S2C_update_credit>(message => credits.Add(message.data!.credit));
        for (var i = 0; i < 25; i++)
        {
            Dispatcher.Dispatch(new S2C_update_credit { data = new S2C_update_credit_data { credit = i } });
        }

        var perFrame = new List<int>();
        for (var frame = 0; frame < 3; frame++)
        {
            // The frame length is passed in rather than measured, so how old the backlog looks
            // does not depend on the speed of the machine.
            bed.Host.Step(1, frameSeconds);
            perFrame.Add(credits.Count);
        }

        Assert.Equal(deliveredAfterEachFrame, perFrame);
        // Each message carries its index as credit, so this shows that none was lost, repeated or
        // reordered, also when a frame takes more than ten.
        Assert.Equal(Enumerable.Range(0, 25), credits);
    }

    [Fact]
    public void AnArrivalListenerHearsEachMessageAsItIsQueuedAndAFailingOneLosesNothing()
    {
        var arrived = new List<string>();
        // Added first, so its exception comes before the recording listener is called. Both that
        // listener and the queueing must survive it.
        Dispatcher.AddArrivalListener(_ => throw new InvalidOperationException("arrival fault"));
        Dispatcher.AddArrivalListener(message => arrived.Add(message.type!));
        Dispatcher.AddListener(nameof(S2C_info), _ => calls.Add("info"));

        for (var i = 0; i < 12; i++)
        {
            Dispatcher.Dispatch(new S2C_info());
        }

        Dispatcher.Dispatch(new S2C_invited());
        // Twelve S2C_info and one S2C_invited have been announced although no frame has run, while
        // the ordinary listener has heard nothing yet.
        Assert.Equal(13, arrived.Count);
        Assert.Equal(nameof(S2C_invited), arrived[^1]);
        Assert.Empty(calls);

        // Thirteen queued messages need two frames at ten a frame: ten S2C_info first, then the
        // remaining two and the S2C_invited.
        bed.Host.Step(2);
        Assert.Equal(12, calls.Count);
        Assert.Equal(13, log.Errors.Count(line => line.Contains("arrival fault", StringComparison.Ordinal)));
    }

    [Fact]
    public void ATypedListenerGetsItsOwnClassUnderItsWireNameAndIsRemovedOneAddingAtATime()
    {
        var credits = new List<int>();
        Action<S2C_update_credit> listener = message => credits.Add(message.data!.credit);
        Dispatcher.AddListener(listener);
        // The same delegate is added twice on purpose: it runs twice for credit 7, and one
        // RemoveListener takes away one adding, so credit 8 is heard once. That gives [7, 7, 8].
        Dispatcher.AddListener(listener);
        Dispatcher.AddListener(nameof(S2C_update_credit), _ => calls.Add("by name"));

        Dispatcher.Dispatch(new S2C_update_credit { data = new S2C_update_credit_data { credit = 7 } });
        // Another class under another wire name: neither the typed listener nor the named one may
        // hear it, hence only two "by name" entries.
        Dispatcher.Dispatch(new S2C_update_usd());
        bed.Host.Step();
        Dispatcher.RemoveListener(listener);
        Dispatcher.Dispatch(new S2C_update_credit { data = new S2C_update_credit_data { credit = 8 } });
        bed.Host.Step();

        Assert.Equal([7, 7, 8], credits);
        Assert.Equal(["by name", "by name"], calls);
    }

    /// <summary>
    /// The listeners are added as normal, once, priority and must still run as priority, normal,
    /// once. The second message lacks "once", because that listener is dropped after its first
    /// call.
    /// </summary>
    [Fact]
    public void TwoListenersOfOneMessageRunInTheirStatedOrderWhateverTheOrderOfAdding()
    {
        Dispatcher.AddListener<S2C_info>(_ => calls.Add("reads the model"), ListenerOrder.Normal);
        Dispatcher.AddListener<S2C_info>(_ => calls.Add("once"), ListenerOrder.Once);
        Dispatcher.AddListener<S2C_info>(_ => calls.Add("merges the model"), ListenerOrder.Priority);

        Dispatcher.Dispatch(new S2C_info());
        Dispatcher.Dispatch(new S2C_info());
        bed.Host.Step();

        Assert.Equal(["merges the model", "reads the model", "once", "merges the model", "reads the model"], calls);
    }

    /// <summary>
    /// The same order reached through the separate methods that take a message name, added in the
    /// reverse of the order they run in.
    /// </summary>
    [Fact]
    public void ListenersRunPriorityNormalOnceAndTheOnceListenerHearsOneMessage()
    {
        Dispatcher.AddOnceListener(nameof(S2C_info), _ => calls.Add("once"));
        Dispatcher.AddListener(nameof(S2C_info), _ => calls.Add("normal"));
        Dispatcher.AddPriorityListener(nameof(S2C_info), _ => calls.Add("priority"));

        Dispatcher.Dispatch(new S2C_info());
        Dispatcher.Dispatch(new S2C_info());
        bed.Host.Step();

        Assert.Equal(new[] { "priority", "normal", "once", "priority", "normal" }, calls);
    }

    [Fact]
    public void AListenerRemovingItselfStillLetsTheOtherRunAndIsGoneNextTime()
    {
        OnProtoMsgEvent? self = null;
        // Declared as null first so that the lambda can refer to itself when it removes itself.
        self = _ =>
        {
            calls.Add("self");
            // Changes the listener list while a message is being delivered. "other" must still run
            // for that message, and only the second message misses "self".
            Dispatcher.RemoveListener(nameof(S2C_info), self!);
        };
        Dispatcher.AddListener(nameof(S2C_info), self);
        Dispatcher.AddListener(nameof(S2C_info), _ => calls.Add("other"));

        Dispatcher.Dispatch(new S2C_info());
        bed.Host.Step();
        Dispatcher.Dispatch(new S2C_info());
        bed.Host.Step();

        Assert.Equal(new[] { "self", "other", "other" }, calls);
    }

    [Fact]
    public void AnErrorTextIsLoggedAsAnErrorEvenForALogIgnoredNameAndStillDelivered()
    {
        Dispatcher.AddListener(nameof(S2C_heartbeat), m => calls.Add(m.err ?? "none"));
        var failed = new S2C_heartbeat { err = "BAD" };
        // Sets the raw text of the message. The expected log entry has a line break right after
        // the error text, which is why the check matches only its start.
        failed.SetJson("{\"type\":\"S2C_heartbeat\",\"err\":\"BAD\"}");

        // The heartbeat is on the ignore list given to Init, so this clean one leaves no info
        // line, yet its listener still runs and records "none".
        Dispatcher.Dispatch(new S2C_heartbeat());
        Dispatcher.Dispatch(failed);
        bed.Host.Step();

        Assert.Equal(new[] { "none", "BAD" }, calls);
        Assert.Contains(log.Errors, line => line.StartsWith("[WSNetDispatcher]DispatchResponse: S2C_heartbeat Error: BAD\n", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Infos, line => line.Contains("DispatchResponse: S2C_heartbeat", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLoneListenerOfAMessageThrowingLosesNothingBehindIt()
    {
        Dispatcher.AddListener(nameof(S2C_info), _ => throw new InvalidOperationException("lone fault"));
        // Runs after the throwing listener for the same message, so "once" in the result shows
        // that the exception ended neither that message nor the frame.
        Dispatcher.AddOnceListener(nameof(S2C_info), _ => calls.Add("once"));
        Dispatcher.AddListener(nameof(S2C_invited), _ => calls.Add("invited"));

        Dispatcher.Dispatch(new S2C_info());
        Dispatcher.Dispatch(new S2C_invited());

        // However long logging the exception takes, the message behind it comes in the same frame.
        bed.Host.Step();

        Assert.Equal(new[] { "once", "invited" }, calls);
        Assert.Contains(log.Errors, line => line.Contains("lone fault", StringComparison.Ordinal));
    }

    [Fact]
    public void ClearDropsQueuedMessagesAndListeners()
    {
        Dispatcher.AddListener(nameof(S2C_info), _ => calls.Add("info"));
        Dispatcher.Dispatch(new S2C_info());

        Dispatcher.Clear();
        // Sent after Clear to test the listeners separately: had Clear only emptied the queue,
        // this message would still reach the listener and add "info".
        Dispatcher.Dispatch(new S2C_info());
        bed.Host.Step();

        Assert.Empty(calls);
        Assert.Equal(0, Dispatcher.QueuedCount);
    }
}
