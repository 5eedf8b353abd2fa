using System.Globalization;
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
/// Received binary frames of about <see cref="Size"/> bytes of JSON, decoded and read into their messages the way
/// a socket's reader does it, against the floor of the same work done bare: .NET's AES-CBC on a cached
/// <see cref="Aes"/> into a preallocated buffer, then a System.Text.Json parse of the same bytes. Each operation
/// takes the next of <see cref="FrameCount"/> frames whose record ids, times, amounts and texts all differ, as a
/// server's stream of messages does, so no text is read twice in a row.
/// </summary>
// Fifteen iterations, not the short run's three: on a shared machine three are too few for a steady ratio.
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 15)]
[MemoryDiagnoser]
public class MessageReadBenchmarks
{
    public const int FrameCount = 64;

    private const string Key = "quenzardevkey016";
    private const string Vector = "quenzardeviv0016";

    private static readonly string[] Countries = ["US", "DE", "BR", "IN", "JP", "FR", "MX", "ID"];
    private static readonly string[] Providers = ["play", "paypal", "amazon", "steam", "apple"];
    private static readonly string[] Currencies = ["USD", "EUR", "BRL", "INR", "JPY"];

    private readonly ProtoTypeRegistry registry = new();
    private Aes floorAes = null!;
    private byte[] floorVector = null!;
    private byte[] floorPlain = null!;
    private MessageFrameCodec codec = null!;
    private byte[][] frames = null!;
    private int next;

    [Params(100, 1_000, 10_000)]
    public int Size { get; set; }

    /// <summary>The frames' mean message length in bytes, once set up.</summary>
    public int MessageLength { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        WSNetMgrRegister.AutoRegisterProtoType(registry);
        codec = new MessageFrameCodec(Key, Vector);
        var messages = Enumerable.Range(0, FrameCount).Select(frame => Encoding.UTF8.GetBytes(InfoPush(Size, frame))).ToArray();
        MessageLength = (int)messages.Average(message => message.Length);
        frames = messages.Select(message => codec.Encode(7, message, 15)).ToArray();
        floorAes = Aes.Create();
        floorAes.Key = Encoding.UTF8.GetBytes(Key);
        floorVector = Encoding.UTF8.GetBytes(Vector);
        floorPlain = new byte[frames.Max(frame => frame.Length)];
        foreach (var _ in frames)
        {
            if (CodecAndRead() is not S2C_info)
            {
                throw new InvalidOperationException("a sample frame does not read as S2C_info");
            }
        }
    }

    [Benchmark(Baseline = true)]
    public int Floor()
    {
        var frame = NextFrame();
        var cipher = frame.AsSpan(1 + frame[0]);
        var length = floorAes.DecryptCbc(cipher, floorVector, floorPlain, PaddingMode.None);
        var text = floorPlain.AsSpan(0, length);
        var nul = text.IndexOf((byte)0);
        using var document = JsonDocument.Parse(floorPlain.AsMemory(0, nul > 0 ? nul : length));
        return (int)document.RootElement.ValueKind + length;
    }

    [Benchmark]
    public object? CodecAndRead() =>
        codec.TryDecode(NextFrame(), out var json, out _) ? registry.ReadS2C(json).Message : null;

    private byte[] NextFrame()
    {
        var frame = frames[next];
        next = next + 1 < frames.Length ? next + 1 : 0;
        return frame;
    }

    // An info push with a basic section, padded with gift records to the size; every value depends on the frame.
    private static string InfoPush(int size, int frame)
    {
        var gifts = new StringBuilder();
        var json = Compose(gifts, frame);
        for (var id = 0; json.Length < size; id++)
        {
            var seed = (frame * 31) + id;
            gifts.Append(gifts.Length == 0 ? string.Empty : ",").Append(CultureInfo.InvariantCulture, $"{{\"id\":\"gift-{frame:x2}{id:x3}-{seed * 7919 % 100000:d5}\",\"time\":{1_700_000_000 + (seed * 37)},\"status\":{seed % 3},\"country\":\"{Countries[seed % Countries.Length]}\",\"provider\":\"{Providers[seed % Providers.Length]}\",\"type\":\"card\",\"currency\":\"{Currencies[seed % Currencies.Length]}\",\"amount\":{(seed % 400) / 8.0},\"credit\":{seed * 13 % 9000}}}");
            json = Compose(gifts, frame);
        }

        return json;
    }

    private static string Compose(StringBuilder gifts, int frame)
    {
        var basic = string.Create(CultureInfo.InvariantCulture, $"\"basic\":{{\"credit\":{frame * 5},\"USD\":{frame / 4.0}}}");
        return gifts.Length == 0
            ? "{\"type\":\"S2C_info\",\"err\":\"\",\"data\":{" + basic + "}}"
            : "{\"type\":\"S2C_info\",\"err\":\"\",\"data\":{" + basic + ",\"gifts\":[" + gifts + "]}}";
    }
}
