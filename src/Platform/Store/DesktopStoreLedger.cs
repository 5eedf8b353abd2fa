using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Store;

/// <summary>
/// What the desktop store keeps across runs, as a real store does: the purchases paid for and not yet
/// completed, and the transaction counter, so a transaction id is never issued twice. Kept in
/// "desktop-store.json" in the data folder, written whole (a temporary file renamed over it) after every
/// change; without a folder nothing is kept.
/// </summary>
internal sealed class DesktopStoreLedger(Func<string?>? dataFolder)
{
    public const string FileName = "desktop-store.json";

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private State state = new();
    private bool loaded;

    public IReadOnlyList<PendingPurchase> Pending => Loaded().Pending;

    /// <summary>The next transaction's number, counted on from the last run.</summary>
    public int NextTransaction()
    {
        var number = ++Loaded().TransactionCount;
        Save();
        return number;
    }

    public void AddPending(PendingPurchase purchase)
    {
        Loaded().Pending.Add(purchase);
        Save();
    }

    /// <summary>False when no purchase of that transaction is pending.</summary>
    public bool RemovePending(string? transactionId)
    {
        if (Loaded().Pending.RemoveAll(p => p.TransactionId == transactionId) == 0)
        {
            return false;
        }

        Save();
        return true;
    }

    private string? FilePath => dataFolder?.Invoke() is { Length: > 0 } folder ? Path.Combine(folder, FileName) : null;

    private State Loaded()
    {
        if (!loaded)
        {
            loaded = true;
            state = Read() ?? new State();
        }

        return state;
    }

    private State? Read()
    {
        if (FilePath is not { } path || !File.Exists(path))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<State>(File.ReadAllText(path));
        }
        catch (JsonException ex)
        {
            Console.Error.WriteLine($"[DesktopStore] {path} is unreadable ({ex.Message}); starting without pending purchases");
            return null;
        }
    }

    private void Save()
    {
        if (FilePath is not { } path)
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, JsonSerializer.Serialize(state, WriteOptions));
        File.Move(temporary, path, overwrite: true);
    }

    private sealed class State
    {
        [JsonPropertyName("transactionCount")]
        public int TransactionCount { get; set; }

        [JsonPropertyName("pending")]
        public List<PendingPurchase> Pending { get; set; } = [];
    }
}

/// <summary>A purchase paid for and not yet completed: the product, its transaction and its receipt.</summary>
internal sealed record PendingPurchase(
    [property: JsonPropertyName("productId")] string ProductId,
    [property: JsonPropertyName("transactionId")] string TransactionId,
    [property: JsonPropertyName("receipt")] string Receipt);
