namespace Quenzar;

/// <summary>
/// The configuration blob: Base64 of AES-128-CBC (zero padding, the application's key and vector) over the
/// UTF-8 JSON object of the tables. The built-in blob and the downloaded caches share this form.
/// </summary>
public static class ConfigBlob
{
    public static string Encode(string json) => Base64EncodeUtil.Base64EncodeString(AESEncryptUtil.Encrypt(json));

    /// <summary>The JSON text; white space in the Base64 is skipped, anything else that is not Base64 throws.</summary>
    public static string Decode(string blob) => AESEncryptUtil.Decrypt(Base64EncodeUtil.Base64DecodeBytes(blob));
}
