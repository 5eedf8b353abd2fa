/*
 * Checks that a message's own Send passes that same object to the sender installed in
 * MessageSender and returns its answer, with a recorder in place of the network.
 */
using ProjectApp.Protocol;
using Quenzar;

namespace Game.Tests.Protocol;

[Collection("Engine")]
public sealed class MessageSenderTests
{
    [Fact]
    public void ARecordSendsItselfThroughTheInstalledSenderAndGetsItsAnswer()
    {
        var sender = new RecordingSender();
        MessageSender.Install(sender);
        try
        {
            var message = new C2S_update_credit { data = new C2S_update_credit_data { change = 3 } };

            Assert.True(message.Send());
            Assert.Same(message, Assert.Single(sender.Sent));
        }
        finally
        {
            // The installed sender is process-wide, so it is removed even after a failure;
            // otherwise later tests would send into this recorder.
            MessageSender.Install(null);
        }
    }

    private sealed class RecordingSender : IMessageSender
    {
        public List<BaseC2SJsonProto> Sent { get; } = new();

        public bool Send(BaseC2SJsonProto message)
        {
            Sent.Add(message);
            return true;
        }
    }
}
