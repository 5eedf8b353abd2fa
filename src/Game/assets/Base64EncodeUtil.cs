/*
 * Converts text to Base64 and back through the bytes of a chosen encoding, with shortcuts that fix
 * the encoding and a pair that works on raw bytes.
 */
using System.Text;

namespace Quenzar;

/// <summary>Standard Base64 (RFC 4648, "=" padding, no line breaks). Decoding skips white space and rejects anything else.</summary>
public static class Base64EncodeUtil
{
    public static string Base64Encode(string text) => Base64Encode(EncodeConst.UTF8, text);

    /// <summary>
    /// Decode with the same encoding: "A" is one byte in UTF-8 and gives "QQ==".
    /// </summary>
    public static string Base64Encode(Encoding encoding, string text) => Convert.ToBase64String(encoding.GetBytes(text));

    public static string Base64Decode(string base64) => Base64Decode(EncodeConst.UTF8, base64);

    public static string Base64Decode(Encoding encoding, string base64) => encoding.GetString(Convert.FromBase64String(base64));

    public static string Base64EncodeUTF8NoBOM(string text) => Base64Encode(EncodeConst.UTF8_NoBOM, text);

    public static string Base64DecodeUTF8NoBOM(string base64) => Base64Decode(EncodeConst.UTF8_NoBOM, base64);

    public static string Base64EncodeString(byte[] data) => Convert.ToBase64String(data);

    /// <summary>
    /// Malformed input throws FormatException; an empty string gives an empty array.
    /// </summary>
    public static byte[] Base64DecodeBytes(string base64) => Convert.FromBase64String(base64);
}
