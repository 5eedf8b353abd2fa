using ProjectApp;
using Quenzar;

namespace Game.Tests.Protocol;

/// <summary>A server text read through the receive path, as a socket's reader reads it; a refused text fails the test with its error line.</summary>
internal static class Received
{
    private static readonly ProtoTypeRegistry Registry = Registered();

    public static T Read<T>(string json)
        where T : BaseS2CJsonProto
    {
        var result = Registry.ReadS2C(json);
        return result.Message as T ?? throw new InvalidOperationException($"{typeof(T).Name} not read: {result.ErrorLine}");
    }

    private static ProtoTypeRegistry Registered()
    {
        var registry = new ProtoTypeRegistry();
        WSNetMgrRegister.AutoRegisterProtoType(registry);
        return registry;
    }
}
