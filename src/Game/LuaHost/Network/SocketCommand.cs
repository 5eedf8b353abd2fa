namespace LuaHost;

/// <summary>"DispatchMessage": hands a socket event (id, buffer) to the script function "Network.OnSocket".</summary>
public class SocketCommand : ControllerCommand
{
    public override void Execute(IMessage message)
    {
        if (message.Body is (int id, ByteBuffer buffer))
        {
            Util.CallMethod(NetworkManager.MSG_LUA_MODULE, NetworkManager.MSG_LUA_METHOD, id, buffer);
        }
    }
}
