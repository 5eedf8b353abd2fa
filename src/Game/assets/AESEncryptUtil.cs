using System.Security.Cryptography;

namespace Quenzar;

/// <summary>
/// AES-128-CBC with zero padding over the UTF-8 bytes of a text. The stored configuration blobs and the game
/// server rely on this exact form, so it stays as it is; transport security comes from TLS.
/// </summary>
public static class AESEncryptUtil
{
    /// <summary>Where a decrypted text is cut: the zero padding starts at the first NUL.</summary>
    public const string zeroString = "\0";

    public static byte[] Encrypt(string text) => Encrypt(text, EncryptConst.AES_Key, EncryptConst.AES_IVector);

    public static byte[] Encrypt(string text, string key, string iVector)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var aes = CreateCipher(key);
        return aes.EncryptCbc(EncodeConst.UTF8.GetBytes(text), KeyBytes(iVector, nameof(iVector)), PaddingMode.Zeros);
    }

    public static string Decrypt(byte[] data) => Decrypt(data, EncryptConst.AES_Key, EncryptConst.AES_IVector);

    public static string Decrypt(byte[] data, string key, string iVector) =>
        CutAtFirstNul(EncodeConst.UTF8.GetString(DecryptToBytes(data, key, iVector)));

    /// <summary>The plaintext bytes, padding included; a length that is not whole blocks is an error.</summary>
    public static byte[] DecryptToBytes(byte[] data, string key, string iVector)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var aes = CreateCipher(key);
        return aes.DecryptCbc(data, KeyBytes(iVector, nameof(iVector)), PaddingMode.None);
    }

    /// <summary>The text before its first NUL; the whole text when it has none or begins with one.</summary>
    public static string CutAtFirstNul(string text)
    {
        var index = text.IndexOf(zeroString, StringComparison.Ordinal);
        return index > 0 ? text[..index] : text;
    }

    internal static void CheckKeyMaterial(string value, string name) => KeyBytes(value, name);

    private static Aes CreateCipher(string key)
    {
        var aes = Aes.Create();
        aes.Key = KeyBytes(key, nameof(key));
        return aes;
    }

    // The message names the argument only: key material never goes into a log line.
    internal static byte[] KeyBytes(string value, string name)
    {
        ArgumentNullException.ThrowIfNull(value, name);
        var bytes = EncodeConst.UTF8.GetBytes(value);
        if (bytes.Length != EncryptConst.KeyByteLength)
        {
            throw new ArgumentException(
                $"AES {name} must be {EncryptConst.KeyByteLength} UTF-8 bytes, got {bytes.Length}", name);
        }

        return bytes;
    }
}
