using System.Text;

/// <summary>
/// The asset-bundle name mapping and a form of Base64 text that survives file systems which ignore letter
/// case: each capital letter and "/" becomes "_" and a lower-case letter or digit.
/// </summary>
public class EncryptionUtils
{
    public static string[] GUID_KEY = ["_guid"];

    // Capitals first, "/" last. Base64 never holds "_", and no replacement ends in a capital or "/", so
    // undoing the pairs in the same order restores the text exactly.
    private static readonly (string Plain, string Mapped)[] CHARS_MAPPING = BuildMapping();

    public static string GetEncryptBundleName(string name) => name;

    public static string GetDecryptBundleName(string name) => name;

    public static StringBuilder ConvertBase64ToMappingCharas(StringBuilder text)
    {
        foreach (var (plain, mapped) in CHARS_MAPPING)
        {
            text.Replace(plain, mapped);
        }

        return text;
    }

    public static StringBuilder ConvertMappingCharasToBase64(StringBuilder text)
    {
        foreach (var (plain, mapped) in CHARS_MAPPING)
        {
            text.Replace(mapped, plain);
        }

        return text;
    }

    private static (string, string)[] BuildMapping()
    {
        var pairs = new List<(string, string)>();
        for (var c = 'A'; c <= 'Z'; c++)
        {
            pairs.Add((c.ToString(), "_" + char.ToLowerInvariant(c)));
        }

        pairs.Add(("/", "_0"));
        return pairs.ToArray();
    }
}
