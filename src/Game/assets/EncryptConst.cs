namespace Quenzar;

/// <summary>
/// The application's AES key and CBC vector. They are product settings: nothing is built in, the start-up
/// applies them from the settings file before anything encrypts.
/// </summary>
public static class EncryptConst
{
    /// <summary>AES-128 takes a 16-byte key and a 16-byte vector: the UTF-8 bytes of 16-character texts.</summary>
    public const int KeyByteLength = 16;

    public static string AES_Key { get; private set; } = string.Empty;

    public static string AES_IVector { get; private set; } = string.Empty;

    /// <summary>Sets both values; a key or vector that is not 16 UTF-8 bytes is refused and nothing changes.</summary>
    public static void Apply(string key, string iVector)
    {
        AESEncryptUtil.CheckKeyMaterial(key, nameof(key));
        AESEncryptUtil.CheckKeyMaterial(iVector, nameof(iVector));
        AES_Key = key;
        AES_IVector = iVector;
    }
}
