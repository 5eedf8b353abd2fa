namespace Quenzar;

/// <summary>Sends client messages; the connection manager is the one the game runs on.</summary>
public interface IMessageSender
{
    /// <summary>Sends the message as its own class once the login allows; false when it was refused.</summary>
    bool Send(BaseC2SJsonProto message);
}

/// <summary>
/// Where a message record sends itself (<see cref="C2SJsonProto{T}.Send"/>): the sender installed when the
/// connection manager initialises, so records do not reach for the connection themselves.
/// </summary>
public static class MessageSender
{
    public static IMessageSender? Current { get; set; }

    public static bool Send(BaseC2SJsonProto message)
    {
        if (Current is { } sender)
        {
            return sender.Send(message);
        }

        LogUtil.LogErrorFormat("[WSNetMgr]SendRequest: {0} No connection to send it on", message.type);
        return false;
    }
}
