/*
 * Checks FrameCodec against one stored example and against the rules an encoded frame has to meet.
 * A frame is one byte with the filler length n, then n filler bytes, then ciphertext in blocks of
 * 16 bytes. The example supplies key, iv, package name, plaintext and frame, so the same values
 * test both directions.
 */
using System.Text;
using System.Text.Json.Nodes;
using GameServer;

namespace GameServer.Tests;

public sealed class FrameCodecTests
{
    private static readonly JsonObject Vector = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "frame-codec-vector.json")))!.AsObject();

    private static FrameCodec VectorCodec() => new((string)Vector["key"]!, (string)Vector["iv"]!, (string)Vector["packageName"]!);

    private static byte[] VectorFrame => Convert.FromHexString((string)Vector["frameHex"]!);

    [Fact]
    public void TheKnownFrameDecodesToItsPlaintext() =>
        Assert.Equal((string)Vector["plaintext"]!, VectorCodec().Decode(VectorFrame));

    [Fact]
    public void ThePlaintextWithTheKnownFillerEncodesToTheKnownFrame()
    {
        var frame = VectorFrame;
        // Passing in the filler cut from the known frame makes the output repeatable, so whole
        // frames can be compared.
        var filler = frame.AsSpan(1, frame[0]).ToArray();

        Assert.Equal(Convert.ToHexStringLower(frame), Convert.ToHexStringLower(VectorCodec().Encode((string)Vector["plaintext"]!, filler)));
    }

    /// <summary>
    /// The second row has characters of several UTF-8 bytes, so its byte count differs from its
    /// length; the third fills one block exactly.
    /// </summary>
    [Theory]
    [InlineData("C2S_heartbeat", "{\"type\":\"C2S_heartbeat\",\"data\":null}")]
    [InlineData("S2C_reg_login", "{\"type\":\"S2C_reg_login\",\"err\":\"\",\"data\":{\"nick\":\"Zoë 日本\"}}")]
    [InlineData("S2C_x", "0123456789abcdef")]
    public void AFrameFollowsTheFillerRuleAndReadsBack(string type, string json)
    {
        var codec = VectorCodec();

        var frame = codec.Encode(json, type);

        var n = (type.Length + ((string)Vector["packageName"]!).Length) & 0xFF;
        Assert.Equal(n, frame[0]);
        Assert.All(frame.AsSpan(1, n).ToArray(), b => Assert.Contains((char)b, "0123456789abcdefghijklmnopqrstuvwxyz"));
        Assert.Equal(0, (frame.Length - 1 - n) % 16);
        Assert.Equal(json, codec.Decode(frame));
    }

    [Fact]
    public void TheFillerLengthKeepsOnlyItsLowEightBits()
    {
        // The package name has 295 characters and "S2C_a" has 5. Their sum is 300, and 300 & 0xFF
        // is 44.
        var codec = new FrameCodec("quenzardevkey016", "quenzardeviv0016", new string('p', 300 - 5));

        Assert.Equal(44, codec.Encode("{}", "S2C_a")[0]);
    }

    [Fact]
    public void AFrameWithoutFillerReadsCorrectly()
    {
        var codec = VectorCodec();
        var frame = codec.Encode("{\"a\":1}", Array.Empty<byte>());

        Assert.Equal(0, frame[0]);
        Assert.Equal("{\"a\":1}", codec.Decode(frame));
    }

    /// <summary>
    /// The rows are an empty frame without a length byte, one that announces 5 filler bytes but
    /// holds 3, and one without filler whose 6 remaining bytes are no whole block.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("05000102")]
    [InlineData("00000102030405")]
    public void ABrokenFrameIsRefused(string hex) =>
        Assert.Throws<FormatException>(() => VectorCodec().Decode(Convert.FromHexString(hex)));

    [Fact]
    public void AKeyThatIsNotSixteenBytesIsRefused() =>
        Assert.Throws<ArgumentException>(() => new FrameCodec("short", "quenzardeviv0016", "p"));

    [Fact]
    public void TheSettingsBodyIsTheZeroPaddedCiphertext()
    {
        var cipher = VectorCodec().EncryptText((string)Vector["plaintext"]!);
        var frame = VectorFrame;

        Assert.Equal(frame.AsSpan(1 + frame[0]).ToArray(), cipher);
        Assert.Empty(VectorCodec().EncryptText(string.Empty));
        // Sixteen characters stay at 16 bytes: a full block gets no extra padding block.
        Assert.Equal(16, VectorCodec().EncryptText(Encoding.ASCII.GetString(new byte[16]).Replace('\0', 'a')).Length);
    }
}
