using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using ProjectApp;
using ProjectApp.Protocol;
using Quenzar;

namespace Bench;

/// <summary>
/// One received binary frame of about <see cref="Size"/> bytes of JSON, decoded and read into its message the
/// way a socket's reader does it, against the floor of the same work done bare: .NET's AES-CBC on a cached
/// <see cref="Aes"/> into a preallocated buffer, then a System.Text.Json parse of the same bytes.
/// </summary>
// Fifteen iterations, not the short run's three: on a shared machine three are too few for a steady ratio.
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 15)]
[MemoryDiagnoser]
public class MessageReadBenchmarks
{
    private const string Key = "quenzardevkey016";
    private const string Vector = "quenzardeviv0016";

    private readonly ProtoTypeRegistry registry = new();
    private Aes floorAes = null!;
    private byte[] floorVector = null!;
    private byte[] floorPlain = null!;
    private MessageFrameCodec codec = null!;
    private byte[] frame = null!;

    [Params(100, 1_000, 10_000)]
    public int Size { get; set; }

    /// <summary>The sample message's length in bytes, once set up.</summary>
    public int MessageLength { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        WSNetMgrRegister.AutoRegisterProtoType(registry);
        codec = new MessageFrameCodec(Key, Vector);
        var message = Encoding.UTF8.GetBytes(InfoPush(Size));
        MessageLength = message.Length;
        frame = codec.Encode(7, message, 15);
        floorAes = Aes.Create();
        floorAes.Key = Encoding.UTF8.GetBytes(Key);
        floorVector = Encoding.UTF8.GetBytes(Vector);
        floorPlain = new byte[frame.Length];
        if (ReadMessage() is not S2C_info)
        {
            throw new InvalidOperationException("the sample frame does not read as S2C_info");
        }
    }

    [Benchmark(Baseline = true)]
    public int Floor()
    {
        var cipher = frame.AsSpan(1 + frame[0]);
        var length = floorAes.DecryptCbc(cipher, floorVector, floorPlain, PaddingMode.None);
        var text = floorPlain.AsSpan(0, length);
        var nul = text.IndexOf((byte)0);
        using var document = JsonDocument.Parse(floorPlain.AsMemory(0, nul > 0 ? nul : length));
        return (int)document.RootElement.ValueKind + length;
    }

    // Released as the main thread does once the message was delivered, so its received bytes go back to the pool.
    [Benchmark]
    public object? CodecAndRead()
    {
        var message = ReadMessage();
        message?.ReleaseJson();
        return message;
    }

    private BaseS2CJsonProto? ReadMessage() =>
        codec.TryDecode(frame, out var json, out _) ? registry.ReadS2C(json).Message as BaseS2CJsonProto : null;

    // An info push with a basic section, padded with gift records to the size.
    private static string InfoPush(int size)
    {
        var gifts = new StringBuilder();
        var json = Compose(gifts);
        for (var id = 0; json.Length < size; id++)
        {
            gifts.Append(gifts.Length == 0 ? string.Empty : ",")
                .Append("{\"id\":\"g").Append(id).Append("\",\"time\":1700000000,\"status\":1,\"country\":\"US\",\"provider\":\"play\",\"type\":\"card\",\"currency\":\"USD\",\"amount\":5.5,\"credit\":500}");
            json = Compose(gifts);
        }

        return json;
    }

    private static string Compose(StringBuilder gifts) =>
        gifts.Length == 0
            ? "{\"type\":\"S2C_info\",\"err\":\"\",\"data\":{\"basic\":{\"credit\":5,\"USD\":1.5}}}"
            : "{\"type\":\"S2C_info\",\"err\":\"\",\"data\":{\"basic\":{\"credit\":5,\"USD\":1.5},\"gifts\":[" + gifts + "]}}";
}
