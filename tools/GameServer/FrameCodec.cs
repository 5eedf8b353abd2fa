using System.Security.Cryptography;
using System.Text;

namespace GameServer;

/// <summary>
/// The binary frame: one byte n, n filler characters [0-9a-z], then AES-128-CBC with zero padding of the
/// UTF-8 JSON. The reader skips the filler without looking at it.
/// </summary>
public sealed class FrameCodec
{
    private const string FillerAlphabet = "0123456789abcdefghijklmnopqrstuvwxyz";
    private const int BlockSize = 16;

    private readonly byte[] key;
    private readonly byte[] iv;
    private readonly int packageNameLength;

    public FrameCodec(string key, string iv, string packageName)
    {
        this.key = KeyBytes(key, nameof(key));
        this.iv = KeyBytes(iv, nameof(iv));
        packageNameLength = packageName.Length;
    }

    /// <summary>A frame with the client's filler length rule (type length + package name length, low 8 bits) and random filler.</summary>
    public byte[] Encode(string json, string messageType)
    {
        var length = (messageType.Length + packageNameLength) & 0xFF;
        var filler = new char[length];
        for (var i = 0; i < length; i++)
        {
            filler[i] = FillerAlphabet[RandomNumberGenerator.GetInt32(FillerAlphabet.Length)];
        }

        return Encode(json, Encoding.ASCII.GetBytes(filler));
    }

    public byte[] Encode(string json, byte[] filler)
    {
        if (filler.Length > byte.MaxValue)
        {
            throw new ArgumentException("The filler holds at most 255 bytes.", nameof(filler));
        }

        var cipher = EncryptText(json);
        var frame = new byte[1 + filler.Length + cipher.Length];
        frame[0] = (byte)filler.Length;
        filler.CopyTo(frame, 1);
        cipher.CopyTo(frame, 1 + filler.Length);
        return frame;
    }

    public string Decode(ReadOnlySpan<byte> frame)
    {
        if (frame.IsEmpty)
        {
            throw new FormatException("Empty frame.");
        }

        var start = 1 + frame[0];
        if (start > frame.Length)
        {
            throw new FormatException($"The frame names {frame[0]} filler bytes but holds {frame.Length - 1}.");
        }

        var cipher = frame[start..];
        if (cipher.Length % BlockSize != 0)
        {
            throw new FormatException($"Ciphertext length {cipher.Length} is not a multiple of {BlockSize}.");
        }

        using var aes = CreateAes();
        var text = Encoding.UTF8.GetString(aes.DecryptCbc(cipher, iv, PaddingMode.None));
        var nul = text.IndexOf('\0', StringComparison.Ordinal);
        return nul > 0 ? text[..nul] : text;
    }

    /// <summary>AES-128-CBC with zero padding of the text's UTF-8 bytes (also the settings download's body before Base64).</summary>
    public byte[] EncryptText(string text) => Encrypt(Encoding.UTF8.GetBytes(text));

    private byte[] Encrypt(byte[] plain)
    {
        var padded = new byte[(plain.Length + BlockSize - 1) / BlockSize * BlockSize];
        plain.CopyTo(padded, 0);
        using var aes = CreateAes();
        return aes.EncryptCbc(padded, iv, PaddingMode.None);
    }

    private Aes CreateAes()
    {
        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }

    private static byte[] KeyBytes(string text, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        return bytes.Length == BlockSize ? bytes : throw new ArgumentException($"The AES {name} must be 16 bytes of UTF-8.", name);
    }
}
