using System.Text.Json;
using Engine;

namespace IAPService;

/// <summary>
/// The transaction ids whose grant ran, kept in "iap_granted.json" in the data folder and written whole as
/// soon as one is added, so a purchase the store delivers again (after a crash before its completion) is
/// completed without a second grant.
/// </summary>
internal static class GrantedPurchases
{
    public const string FileName = "iap_granted.json";

    private static string FilePath => Path.Combine(AppEnvironment.PersistentDataPath, FileName);

    public static bool Contains(string transactionId) => Read().Contains(transactionId);

    public static void Add(string transactionId)
    {
        var ids = Read();
        if (!ids.Add(transactionId))
        {
            return;
        }

        var path = FilePath;
        var temporary = path + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(temporary, JsonSerializer.Serialize(ids.Order(StringComparer.Ordinal)));
        File.Move(temporary, path, overwrite: true);
    }

    private static HashSet<string> Read()
    {
        var path = FilePath;
        if (!File.Exists(path))
        {
            return new HashSet<string>(StringComparer.Ordinal);
        }

        try
        {
            return new HashSet<string>(JsonSerializer.Deserialize<string[]>(File.ReadAllText(path)) ?? [], StringComparer.Ordinal);
        }
        catch (JsonException ex)
        {
            // Refusing every purchase would keep paid ones from ever being granted; the file is kept for a look.
            EngineLog.Error($"[IAPService] {path} is unreadable ({ex.Message}); granted purchases are not known");
            return new HashSet<string>(StringComparer.Ordinal);
        }
    }
}
