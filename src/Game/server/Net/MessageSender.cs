namespace Quenzar;

/// <summary>Sends client messages; the connection manager is the one the game runs on.</summary>
public interface IMessageSender
{
    /// <summary>Sends the message as its own class once the login allows; false when it was refused.</summary>
    bool Send(BaseC2SJsonProto message);
}

/// <summary>
/// Where a message record sends itself (<see cref="C2SJsonProto{T}.Send"/>): the connection manager, unless
/// another sender was installed; records never reach for the connection themselves.
/// </summary>
public static class MessageSender
{
    private static IMessageSender? installed;

    public static IMessageSender Current => installed ?? WSNetMgr.Instance;

    /// <summary>Puts a sender in the connection manager's place; null gives the place back.</summary>
    public static void Install(IMessageSender? sender) => installed = sender;

    public static bool Send(BaseC2SJsonProto message) => Current.Send(message);
}
