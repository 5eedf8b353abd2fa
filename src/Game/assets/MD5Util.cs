/*
 * Turns bytes, text or a file's contents into MD5 strings; text is encoded to bytes first, so it
 * matches a file holding exactly those bytes.
 */
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;

namespace Quenzar;

/// <summary>MD5 digests as 32 lower-case hexadecimal digits, the form the download lists carry.</summary>
[SuppressMessage("Security", "CA5351", Justification = "The download lists name files by MD5 to spot damaged copies; nothing is secured by it.")]
public static class MD5Util
{
    public static string HashBytes(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    public static string HashText(string text) => HashBytes(EncodeConst.UTF8.GetBytes(text));

    public static string HashFile(string path)
    {
        // Hashing from the stream avoids holding a large file in memory whole.
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }
}
