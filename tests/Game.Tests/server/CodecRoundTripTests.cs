/*
 * Sends a filled sample of each registered message type through one side's encoding and the other
 * side's decoding. The client side is the registry with JsonEncryptUtil, the server side is
 * FrameCodec, and both must hold the same cipher values for a frame to be readable.
 */
using GameServer;
using Game.Tests.Protocol;
using Game.Tests.Support;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Net;

/// <summary>Every message goes through the client's registry and codec and the server's own codec, both ways.</summary>
[Collection("Engine")]
public sealed class CodecRoundTripTests
{
    private readonly ProtoTypeRegistry registry = new();
    private readonly FrameCodec serverCodec = new(TestCipher.Key, TestCipher.IVector, TestCipher.PackageName);

    public CodecRoundTripTests()
    {
        // JsonEncryptUtil is passed no key, so the test cipher has to be applied first to match
        // the one given to serverCodec.
        TestCipher.Apply();
        WSNetMgrRegister.AutoRegisterProtoType(registry);
    }

    [Theory]
    [MemberData(nameof(ProtoRegistryTests.C2STypes), MemberType = typeof(ProtoRegistryTests))]
    public void AClientMessageReachesTheServerIntact(Type type)
    {
        var message = (BaseC2SJsonProto)SampleFiller.Fill(type);
        var json = registry.WriteC2S(message)!;

        var received = serverCodec.Decode(JsonEncryptUtil.Encrypt(message.type!.Length, json));

        Assert.Equal(json, received);
        // Messages are compared through their JSON, so a field lost while reading shows up as
        // different text.
        Assert.Equal(json, registry.WriteC2S(registry.ReadC2S(received, out _)!));
    }

    [Theory]
    [MemberData(nameof(ProtoRegistryTests.S2CTypes), MemberType = typeof(ProtoRegistryTests))]
    public void AServerMessageReachesTheClientIntact(Type type)
    {
        var json = ProtoJson.Serialize(SampleFiller.Fill(type), type);

        var text = JsonEncryptUtil.DecryptJsonProto(serverCodec.Encode(json, type.Name));
        var read = registry.ReadS2C(text!, out var fault);

        Assert.Equal(ProtoReadFault.None, fault);
        Assert.IsType(type, read);
        Assert.Equal(json, ProtoJson.Serialize(read, type));
    }
}
