namespace LuaHost;

/// <summary>The socket event ids the scripts' "Network.OnSocket" receives.</summary>
public static class Protocal
{
    public const int Connect = 101;
    public const int Exception = 102;
    public const int Disconnect = 103;
    public const int Messages = 104;
}

/// <summary>Why the socket closed.</summary>
public enum DisType
{
    Exception = 0,
    Disconnect = 1,
}
