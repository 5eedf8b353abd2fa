/*
 * Pins down the contract of QueuedDispatcher without an engine: Dispatch stores a message, Drain
 * delivers it on the calling thread. xUnit creates the class anew for each test, so the dispatcher
 * and the calls log start empty. Most listeners write to calls, whose order then shows the order
 * of delivery. The last test adds worker threads that dispatch while the test thread changes
 * listeners and drains.
 */
using Quenzar;

namespace Game.Tests;

public class QueuedDispatcherTests
{
    private readonly QueuedDispatcher<uint, object?> dispatcher = new();
    private readonly List<string> calls = new();

    [Fact]
    public void DispatchOnlyQueuesAndTheDrainDeliversInOrderAcrossIds()
    {
        dispatcher.AddListener(1, p => calls.Add("1:" + p));
        dispatcher.AddListener(2, p => calls.Add("2:" + p));

        dispatcher.Dispatch(2, "a");
        dispatcher.Dispatch(1, "b");
        Assert.Empty(calls);
        dispatcher.Drain();

        // Id 2 was raised first and comes first: order follows the dispatches, not the ids or the
        // order of registration.
        Assert.Equal(["2:a", "1:b"], calls);
    }

    [Fact]
    public void AMessageRaisedWithoutListenerIsDroppedEvenIfOneIsAddedBeforeTheDrain()
    {
        // With no listener for id 1 at this moment the message is not queued, so the listener
        // added next has nothing to receive.
        dispatcher.Dispatch(1, null);
        dispatcher.AddListener(1, _ => calls.Add("late"));
        dispatcher.Drain();

        Assert.Empty(calls);
        Assert.Equal(0, dispatcher.QueuedCount);
    }

    [Fact]
    public void AQueuedMessageWhoseListenerLeftGoesToNoOne()
    {
        Action<object?> listener = _ => calls.Add("x");
        dispatcher.AddListener(1, listener);
        dispatcher.Dispatch(1, null);
        // Listeners are looked up again at delivery, so removal between Dispatch and Drain is
        // enough to stop the call.
        dispatcher.RemoveListener(1, listener);

        dispatcher.Drain();

        Assert.Empty(calls);
    }

    [Fact]
    public void AMessageRaisedInsideAListenerIsDeliveredInTheSameDrainAfterTheQueuedOnes()
    {
        dispatcher.AddListener(1, _ =>
        {
            calls.Add("1");
            // Raised while 2 is still waiting, so 3 joins the end of the queue and the same Drain
            // reaches it last.
            dispatcher.Dispatch(3, null);
        });
        dispatcher.AddListener(2, _ => calls.Add("2"));
        dispatcher.AddListener(3, _ => calls.Add("3"));
        dispatcher.Dispatch(1, null);
        dispatcher.Dispatch(2, null);

        dispatcher.Drain();

        Assert.Equal(["1", "2", "3"], calls);
    }

    [Fact]
    public void AOnceListenerGetsOnlyTheFirstQueuedMessageOfItsId()
    {
        dispatcher.AddOnceListener(1, p => calls.Add("once:" + p));
        dispatcher.Dispatch(1, "first");
        // Queued while the once listener is still registered; it leaves on delivery of "first", so
        // "second" finds no one.
        dispatcher.Dispatch(1, "second");

        dispatcher.Drain();

        Assert.Equal(["once:first"], calls);
    }

    [Fact]
    public void ALoneListenerExceptionLeavesTheDrainAndTheRestWaitsForTheNext()
    {
        dispatcher.AddListener(1, _ => throw new InvalidOperationException("lone"));
        dispatcher.AddListener(2, _ => calls.Add("2"));
        dispatcher.Dispatch(1, null);
        dispatcher.Dispatch(2, null);

        // The throwing message is already off the queue when the exception leaves Drain; otherwise
        // the second Drain would throw again instead of delivering 2.
        Assert.Throws<InvalidOperationException>(dispatcher.Drain);
        Assert.Empty(calls);
        dispatcher.Drain();

        Assert.Equal(["2"], calls);
    }

    [Fact]
    public void ClearDropsQueuedMessagesAndListeners()
    {
        dispatcher.AddListener(1, _ => calls.Add("x"));
        dispatcher.Dispatch(1, null);
        dispatcher.Clear();
        dispatcher.Drain();
        // Raised after Clear to show that the listener is gone too: a surviving one would let this
        // message be queued.
        dispatcher.Dispatch(1, null);

        Assert.Empty(calls);
        Assert.Equal(0, dispatcher.QueuedCount);
    }

    [Fact]
    public void WorkersDispatchingWhileTheMainThreadChangesListenersLoseNothingThatWasQueued()
    {
        const int workers = 4;
        const int perWorker = 2000;
        var delivered = 0;
        // A plain increment is enough, since only Drain calls it and Drain runs only on the test
        // thread.
        Action<object?> counter = _ => delivered++;
        Action<object?> churn = _ => { };
        dispatcher.AddListener(1, counter);

        var threads = Enumerable.Range(0, workers)
            .Select(_ => new Thread(() =>
            {
                for (var i = 0; i < perWorker; i++)
                {
                    dispatcher.Dispatch(1, null);
                    // Id 2 has a listener only now and then, so its messages may be queued or
                    // dropped; they are not counted.
                    dispatcher.Dispatch(2, null);
                }
            }))
            .ToList();
        threads.ForEach(t => t.Start());
        while (threads.Any(t => t.IsAlive))
        {
            dispatcher.AddListener(2, churn);
            dispatcher.RemoveListener(2, churn);
            dispatcher.Drain();
        }

        threads.ForEach(t => t.Join());
        // Picks up messages queued after the loop's last Drain but before the workers ended.
        dispatcher.Drain();

        // Id 1 keeps its listener throughout, so all 4 * 2000 = 8000 messages must arrive.
        Assert.Equal(workers * perWorker, delivered);
    }
}
