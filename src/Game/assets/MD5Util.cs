using System.Security.Cryptography;

namespace Quenzar;

/// <summary>MD5 digests as 32 lower-case hexadecimal digits, the form the download lists carry.</summary>
public static class MD5Util
{
    public static string HashBytes(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    public static string HashText(string text) => HashBytes(EncodeConst.UTF8.GetBytes(text));

    public static string HashFile(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }
}
