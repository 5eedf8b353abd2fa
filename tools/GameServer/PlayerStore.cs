using System.Text.Json;
using System.Text.Json.Nodes;

namespace GameServer;

/// <summary>One player as the server keeps it.</summary>
public sealed class PlayerRecord
{
    public string Uid { get; set; } = string.Empty;

    public string InviteCode { get; set; } = string.Empty;

    public int LoginCount { get; set; }

    public int LoginDays { get; set; }

    public string LastLoginDay { get; set; } = string.Empty;

    public long RegTime { get; set; }

    public int Credit { get; set; }

    public double Usd { get; set; }

    /// <summary>The last day of the check-in round claimed, 0 before the first claim.</summary>
    public int CheckInDay { get; set; }

    /// <summary>Unix seconds from which the next check-in may be claimed; 0 at once.</summary>
    public long CheckInNextTime { get; set; }

    public JsonObject Preferences { get; set; } = new();

    public JsonObject Personal { get; set; } = new();
}

/// <summary>The players, kept in "players.json" in the data folder and written atomically after every change.</summary>
public sealed class PlayerStore
{
    public const string FileName = "players.json";

    private readonly object gate = new();
    private readonly string path;
    private readonly Dictionary<string, PlayerRecord> players;

    public PlayerStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        path = Path.Combine(dataDir, FileName);
        players = Load(path);
    }

    public PlayerRecord? Find(string? uid)
    {
        lock (gate)
        {
            return uid != null && players.TryGetValue(uid, out var player) ? player : null;
        }
    }

    public PlayerRecord Create(int credit, double usd)
    {
        var uid = Guid.NewGuid().ToString("N");
        var player = new PlayerRecord
        {
            Uid = uid,
            InviteCode = uid[..8].ToUpperInvariant(),
            RegTime = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            Credit = credit,
            Usd = usd,
        };
        Update(player, _ => { });
        return player;
    }

    /// <summary>Changes a player under the store's lock and saves the file.</summary>
    public void Update(PlayerRecord player, Action<PlayerRecord> change)
    {
        lock (gate)
        {
            change(player);
            players[player.Uid] = player;
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(players, WriteOptions));
        }
    }

    private static Dictionary<string, PlayerRecord> Load(string path)
    {
        if (!File.Exists(path))
        {
            return new Dictionary<string, PlayerRecord>();
        }

        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, PlayerRecord>>(File.ReadAllText(path)) ?? new();
        }
        catch (JsonException exception)
        {
            // Keep the unreadable file for inspection and start empty rather than overwrite it.
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            File.Move(path, aside);
            Console.Error.WriteLine($"[GameServer] {path} could not be read ({exception.Message}); moved to {aside}");
            return new Dictionary<string, PlayerRecord>();
        }
    }

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };
}
