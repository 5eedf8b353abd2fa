using System.Text;

namespace Quenzar;

/// <summary>
/// The websocket frame bodies of game-server messages. A binary frame is: one byte n, n filler characters
/// of "0-9a-z", then the AES ciphertext (zero padded) of the message's compact JSON. A text frame is the JSON.
/// The static calls use one <see cref="MessageFrameCodec"/> per thread; a connection keeps its own.
/// </summary>
public static class JsonEncryptUtil
{
    /// <summary>Width in bytes of the frame's first field, the filler length.</summary>
    public const int msgFirstLength = 1;

    private static readonly char[] randomKeys = "0123456789abcdefghijklmnopqrstuvwxyz".ToCharArray();

    [ThreadStatic]
    private static MessageFrameCodec? threadCodec;

    /// <summary>The application's package identifier, whose length enters the filler length.</summary>
    public static Func<string> PackageNameProvider { get; set; } =
        () => throw new InvalidOperationException("The package name for the frame codec is not configured.");

    public static string NoEncryptJsonProto(object message, Type type) => SerializeUtil.ToJson(message, type);

    /// <summary>The binary-frame body; protoType is the message's wire name (its "type" text).</summary>
    public static byte[] EncryptJsonProto(object message, Type type, string protoType) =>
        Encrypt(protoType.Length, SerializeUtil.ToJson(message, type));

    /// <summary>Builds the frame: n = (protoLength + package-name length) mod 256.</summary>
    public static byte[] Encrypt(int protoLength, string json) =>
        CurrentCodec().Encode(protoLength, EncodeConst.UTF8.GetBytes(json), PackageNameProvider().Length);

    /// <summary>The JSON text of a received binary frame, or null after an error line when the frame is malformed.</summary>
    public static string? DecryptJsonProto(byte[] data) => Decrypt(data);

    public static string? Decrypt(byte[] data)
    {
        if (CurrentCodec().TryDecode(data, out var json, out var problem))
        {
            return Encoding.UTF8.GetString(json);
        }

        LogUtil.LogErrorFormat("[JsonEncryptUtil]Drop Binary Frame: {0}", problem);
        return null;
    }

    /// <summary>A codec under the current key material, for a connection of its own.</summary>
    public static MessageFrameCodec CreateCodec() => new(EncryptConst.AES_Key, EncryptConst.AES_IVector);

    /// <summary>Filler characters drawn from the digits and lower-case letters; empty for 0.</summary>
    public static char[] GetRandomChars(int length)
    {
        var chars = new char[length];
        for (var i = 0; i < length; i++)
        {
            chars[i] = RandomChar();
        }

        return chars;
    }

    /// <summary>Writes filler characters' codes straight into a frame.</summary>
    internal static void FillRandomChars(Span<byte> filler)
    {
        for (var i = 0; i < filler.Length; i++)
        {
            filler[i] = (byte)RandomChar();
        }
    }

    private static char RandomChar() =>
        randomKeys[MathUtil.ClampMinMax(MathUtil.CeilToInt(MathUtil.RandomZeroOne() * randomKeys.Length), 0, randomKeys.Length - 1)];

    // The settings may change between tests or at start-up; the thread's codec follows them.
    private static MessageFrameCodec CurrentCodec()
    {
        var codec = threadCodec;
        if (codec is null || !ReferenceEquals(codec.Key, EncryptConst.AES_Key) || !ReferenceEquals(codec.IVector, EncryptConst.AES_IVector))
        {
            codec?.Dispose();
            codec = threadCodec = CreateCodec();
        }

        return codec;
    }
}
