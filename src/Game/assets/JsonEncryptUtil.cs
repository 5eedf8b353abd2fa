using System.Security.Cryptography;
using System.Text;

namespace Quenzar;

/// <summary>
/// The websocket frame bodies of game-server messages. A binary frame is: one byte n, n filler characters
/// of "0-9a-z", then the AES ciphertext (zero padded) of the message's compact JSON. A text frame is the JSON.
/// </summary>
public static class JsonEncryptUtil
{
    /// <summary>Width in bytes of the frame's first field, the filler length.</summary>
    public const int msgFirstLength = 1;

    private const int CipherBlockLength = 16;

    private static readonly char[] randomKeys = "0123456789abcdefghijklmnopqrstuvwxyz".ToCharArray();

    // A frame that does not decode is dropped, so the bytes must be strictly UTF-8.
    private static readonly Encoding StrictUtf8 = new UTF8Encoding(false, true);

    /// <summary>The application's package identifier, whose length enters the filler length.</summary>
    public static Func<string> PackageNameProvider { get; set; } =
        () => throw new InvalidOperationException("The package name for the frame codec is not configured.");

    public static string NoEncryptJsonProto(object message, Type type) => SerializeUtil.ToJson(message, type);

    /// <summary>The binary-frame body; protoType is the message's wire name (its "type" text).</summary>
    public static byte[] EncryptJsonProto(object message, Type type, string protoType) =>
        Encrypt(protoType.Length, SerializeUtil.ToJson(message, type));

    /// <summary>Builds the frame: n = (protoLength + package-name length) mod 256.</summary>
    public static byte[] Encrypt(int protoLength, string json)
    {
        var cipher = AESEncryptUtil.Encrypt(json);
        var fillerLength = (byte)(protoLength + PackageNameProvider().Length);
        var frame = new byte[msgFirstLength + fillerLength + cipher.Length];
        frame[0] = fillerLength;
        var filler = GetRandomChars(fillerLength);
        for (var i = 0; i < filler.Length; i++)
        {
            frame[msgFirstLength + i] = (byte)filler[i];
        }

        cipher.CopyTo(frame, msgFirstLength + fillerLength);
        return frame;
    }

    /// <summary>The JSON text of a received binary frame, or null after an error line when the frame is malformed.</summary>
    public static string? DecryptJsonProto(byte[] data) => Decrypt(data);

    public static string? Decrypt(byte[] data)
    {
        var problem = FindLayoutProblem(data);
        if (problem is not null)
        {
            LogUtil.LogErrorFormat("[JsonEncryptUtil]Drop Binary Frame: {0}", problem);
            return null;
        }

        var start = msgFirstLength + data[0];
        try
        {
            var plain = AESEncryptUtil.DecryptToBytes(data[start..], EncryptConst.AES_Key, EncryptConst.AES_IVector);
            return AESEncryptUtil.CutAtFirstNul(StrictUtf8.GetString(plain));
        }
        catch (DecoderFallbackException)
        {
            LogUtil.LogErrorFormat("[JsonEncryptUtil]Drop Binary Frame: {0}", "plaintext is not UTF-8");
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            LogUtil.LogErrorFormat("[JsonEncryptUtil]Drop Binary Frame: {0}", "cannot decrypt: " + e.Message);
        }

        return null;
    }

    /// <summary>Filler characters drawn from the digits and lower-case letters; empty for 0.</summary>
    public static char[] GetRandomChars(int length)
    {
        var chars = new char[length];
        for (var i = 0; i < length; i++)
        {
            var index = MathUtil.ClampMinMax(MathUtil.CeilToInt(MathUtil.RandomZeroOne() * randomKeys.Length), 0, randomKeys.Length - 1);
            chars[i] = randomKeys[index];
        }

        return chars;
    }

    private static string? FindLayoutProblem(byte[]? data)
    {
        if (data is null || data.Length == 0)
        {
            return "empty frame";
        }

        var cipherLength = data.Length - msgFirstLength - data[0];
        if (cipherLength < 0)
        {
            return $"filler length {data[0]} runs past the frame's {data.Length} bytes";
        }

        if (cipherLength == 0)
        {
            return "no ciphertext";
        }

        return cipherLength % CipherBlockLength == 0
            ? null
            : $"ciphertext of {cipherLength} bytes is not a whole number of blocks";
    }
}
