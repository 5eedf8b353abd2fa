/*
 * Covers calls that find their method by name on an object's components. MessageBus.Post queues a
 * message for a named object, usable from another thread, and the next Step delivers it;
 * SendMessage calls directly. MessageReceiver writes down what arrives and in which frame.
 */
namespace Engine.Tests;

public sealed class MessageReceiver : Component
{
    public readonly List<string> Received = new();

    /// <summary>
    /// Private on purpose of the lookup: delivery must find non-public methods too. The suffix is
    /// the frame count, so "hello@1" means delivered during the first step.
    /// </summary>
    private void OnNativeMessage(string text) => Received.Add($"{text}@{EngineTime.FrameCount}");

    public void Poke() => Received.Add("poke");
}

public sealed class MessageTests : EngineTest
{
    [Fact]
    public void MessagePostedFromAnotherThreadIsDeliveredOnTheMainThreadBeforeUpdates()
    {
        var receiver = new SceneObject("Receiver").AddComponent<MessageReceiver>();
        // A second receiver on the same object shows that a message goes to both components, not
        // just the first match.
        var second = receiver.SceneObject.AddComponent<MessageReceiver>();
        var mainThread = Environment.CurrentManagedThreadId;
        var deliveredOn = -1;
        MainThreadQueue.Post(() => deliveredOn = Environment.CurrentManagedThreadId);

        var poster = new Thread(() => MessageBus.Post("Receiver", "OnNativeMessage", "hello"));
        poster.Start();
        // Joining makes sure the message is queued before the step, and that the empty list below
        // proves it was not delivered by the posting thread.
        poster.Join();
        Assert.Empty(receiver.Received);
        Host.Step();

        Assert.Equal(["hello@1"], receiver.Received);
        Assert.Equal(["hello@1"], second.Received);
        Assert.Equal(mainThread, deliveredOn);
    }

    /// <summary>
    /// The first case names an object that is not there, the second an existing object without such
    /// a method; the warnings differ but both name the method.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "OnNativeMessage", "no such object")]
    [InlineData("Receiver", "Unknown", "no receiver")]
    public void AMissingReceiverLogsAWarning(string objectName, string method, string expected)
    {
        new SceneObject("Receiver").AddComponent<MessageReceiver>();

        MessageBus.Post(objectName, method, "x");
        Host.Step();

        Assert.Contains(Log.OfKind(LogKind.Warning), e => e.Message.Contains(expected) && e.Message.Contains(method));
    }

    [Fact]
    public void SendMessageCallsAMethodWithoutParameters()
    {
        var receiver = new SceneObject("Receiver").AddComponent<MessageReceiver>();

        // No Step follows, so the call has to happen immediately.
        receiver.SceneObject.SendMessage("Poke");

        Assert.Equal(["poke"], receiver.Received);
    }
}
