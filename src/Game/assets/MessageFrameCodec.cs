using System.Security.Cryptography;

namespace Quenzar;

/// <summary>
/// The binary frame of one connection or thread: keeps its cipher, the key schedule and a plaintext buffer,
/// so a frame is decoded in place without a new cipher or a copy of its ciphertext. Not thread-safe.
/// </summary>
public sealed class MessageFrameCodec : IDisposable
{
    private const int CipherBlockLength = 16;

    private readonly Aes aes = Aes.Create();
    private readonly byte[] vector;
    private byte[] plain = new byte[4 * 1024];

    public MessageFrameCodec(string key, string iVector)
    {
        aes.Key = AESEncryptUtil.KeyBytes(key, nameof(key));
        vector = AESEncryptUtil.KeyBytes(iVector, nameof(iVector));
        Key = key;
        IVector = iVector;
    }

    /// <summary>The key material this codec was made with, so a holder can tell when the settings changed.</summary>
    public string Key { get; }

    public string IVector { get; }

    /// <summary>
    /// The UTF-8 JSON of a received frame, cut at the zero padding, in this codec's buffer (valid until its next
    /// decode); false with the reason when the frame's layout or cipher is broken. Invalid UTF-8 is left in: the
    /// text is read with U+FFFD in its place.
    /// </summary>
    public bool TryDecode(ReadOnlySpan<byte> frame, out ReadOnlySpan<byte> json, out string? problem)
    {
        json = default;
        problem = FindLayoutProblem(frame);
        if (problem is not null)
        {
            return false;
        }

        var cipher = frame[(JsonEncryptUtil.msgFirstLength + frame[0])..];
        if (plain.Length < cipher.Length)
        {
            plain = new byte[Math.Max(cipher.Length, plain.Length * 2)];
        }

        int length;
        try
        {
            length = aes.DecryptCbc(cipher, vector, plain, PaddingMode.None);
        }
        catch (CryptographicException exception)
        {
            problem = "cannot decrypt: " + exception.Message;
            return false;
        }

        var text = plain.AsSpan(0, length);
        var nul = text.IndexOf((byte)0);
        json = nul > 0 ? text[..nul] : text;
        return true;
    }

    /// <summary>The frame of a message: length byte, filler, then the zero-padded ciphertext written in place.</summary>
    public byte[] Encode(int protoLength, ReadOnlySpan<byte> json, int packageNameLength)
    {
        var fillerLength = (byte)(protoLength + packageNameLength);
        var start = JsonEncryptUtil.msgFirstLength + fillerLength;
        var frame = new byte[start + aes.GetCiphertextLengthCbc(json.Length, PaddingMode.Zeros)];
        frame[0] = fillerLength;
        JsonEncryptUtil.FillRandomChars(frame.AsSpan(JsonEncryptUtil.msgFirstLength, fillerLength));
        aes.EncryptCbc(json, vector, frame.AsSpan(start), PaddingMode.Zeros);
        return frame;
    }

    public void Dispose() => aes.Dispose();

    private static string? FindLayoutProblem(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0)
        {
            return "empty frame";
        }

        var cipherLength = data.Length - JsonEncryptUtil.msgFirstLength - data[0];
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
