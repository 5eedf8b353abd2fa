/*
 * Checks dispatchers that hold messages until an engine frame drains them, on a test bed that
 * xUnit builds anew for each test and Dispose shuts down. The tests raise messages, step the host
 * one frame, then look at what arrived. Dispatchers are reached through static Instance
 * properties, so tests share process-wide state; the "Engine" collection keeps them from running
 * beside others of that collection.
 */
using Engine;
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Framework;

[Collection("Engine")]
public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly GameTestBed engine = GameTestBed.With().Start();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void AMessageRaisedOnAnotherThreadIsDeliveredOnTheMainThreadAtTheNextDrain()
    {
        var dispatcher = MainThreadDispatcher.Instance!;
        var deliveredOn = new List<(object? Param, bool OnMain)>();
        dispatcher.AddListener(MainThreadMsg.App_Focus_True, param => deliveredOn.Add((param, EngineLog.IsMainThread)));

        var sender = new Thread(() => dispatcher.Dispatch(MainThreadMsg.App_Focus_True, true));
        sender.Start();
        sender.Join();

        // Join has returned, so the message is already raised; an empty list shows that delivery
        // waits for Step.
        Assert.Empty(deliveredOn);
        engine.Host.Step();
        Assert.Equal([((object?)true, true)], deliveredOn);
    }

    [Fact]
    public void QueuedDispatchersLiveUnderTheDispatcherGroupOfTheEngineSingletonRoot()
    {
        // Set before either Instance is read, because the paths below expect both dispatchers
        // under this root.
        AppObjConst.EngineSingletonGo = new SceneObject(AppObjConst.EngineSingletonGoName);

        var mainThread = MainThreadDispatcher.Instance!;
        var channel = ChannelDispatcher.Instance!;

        Assert.Equal("[EngineSingleton]/[Dispatcher]/MainThreadDispatcher", PathOf(mainThread.Transform));
        Assert.Equal("[EngineSingleton]/[Dispatcher]/ChannelDispatcher", PathOf(channel.Transform));
        Assert.Same(AppObjConst.DispatcherGo!.Transform, channel.Transform.Parent);
    }

    [Fact]
    public void TheDispatcherManagerClearsQueuedMessagesAndListenersButKeepsTheDispatchers()
    {
        var delivered = 0;
        var channel = ChannelDispatcher.Instance!;
        channel.AddListener(ChannelRawMsg.OnAccountKitMobile, _ => delivered++);
        channel.Dispatch(ChannelRawMsg.OnAccountKitMobile, null);
        var app = 0;
        AppDispatcher.Instance.AddListener(AppMsg.App_Quit, _ => app++);

        // One channel message is still queued here, so the next step would raise delivered to 1 if
        // queue and listener had survived.
        DispatcherMgr.Instance.Dispose();
        engine.Host.Step();
        AppDispatcher.Instance.Dispatch(AppMsg.App_Quit, null);

        Assert.Same(channel, ChannelDispatcher.Instance);
        Assert.Equal(0, channel.QueuedCount);
        Assert.Equal((0, 0), (delivered, app));
    }

    [Fact]
    public void ADestroyedDispatcherIsReplacedByANewEmptyOne()
    {
        var old = MainThreadDispatcher.Instance!;
        old.AddListener(MainThreadMsg.App_Pause_False, _ => { });
        SceneObject.Destroy(old.SceneObject);
        // Destroy takes effect when the frame ends, so Instance is read again only after this
        // step.
        engine.Host.Step();

        var fresh = MainThreadDispatcher.Instance!;
        // The listener belonged to the old dispatcher; with none here, the message is dropped and
        // the count stays 0.
        fresh.Dispatch(MainThreadMsg.App_Pause_False, false);

        Assert.NotSame(old, fresh);
        Assert.Equal(0, fresh.QueuedCount);
    }

    /// <summary>
    /// Recurses to the root first, then appends names on the way back, giving "root/group/name".
    /// </summary>
    private static string PathOf(Transform transform) =>
        transform.Parent is null ? transform.SceneObject.Name : PathOf(transform.Parent) + "/" + transform.SceneObject.Name;
}
