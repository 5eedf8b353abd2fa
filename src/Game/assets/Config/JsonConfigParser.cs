using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using QuenzarPlugin;

namespace Quenzar;

/// <summary>
/// Reads and decrypts the configuration blob once per process into <see cref="AllConfigDict"/>, and turns one
/// named table of it into rows. Every load is synchronous: the callback has run, or the failure has been
/// reported and raised, when the constructor returns.
/// </summary>
public sealed class JsonConfigParser : IDisposable
{
    // Dates stay texts and decimals keep their digits, so every table gets its own JSON back.
    private static readonly JsonSerializerSettings BlobSettings = new()
    {
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Decimal,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
    };

    private readonly string assetPath;
    private readonly string configName;
    private Action<JsonConfigParser>? onLoadedFunc;

    public JsonConfigParser(string assetPath, string configName, Action<JsonConfigParser> onLoadedFunc)
    {
        this.assetPath = assetPath;
        this.configName = configName;
        this.onLoadedFunc = onLoadedFunc;
        EngineLoadConfig();
    }

    /// <summary>Every table of the blob by name; null until the blob has been read, then kept for the process.</summary>
    public static IReadOnlyDictionary<string, JToken>? AllConfigDict { get; private set; }

    /// <summary>
    /// Sets the websocket manager's state to its configuration-parse error (13) before the failure is raised;
    /// installed by <c>GameHooks</c> (the game-server client owns that state).
    /// </summary>
    public static Action? ConfigParseErrorStateHook { get; set; }

    /// <summary>The rows of this parser's table; a missing table, a null row or a row that does not fit is reported and raised.</summary>
    public List<T> ParseConfig<T>()
    {
        try
        {
            var tables = AllConfigDict ?? throw new InvalidOperationException("The configuration blob has not been read");
            if (!tables.TryGetValue(configName, out var table))
            {
                throw new KeyNotFoundException("No table " + configName + " in the configuration blob");
            }

            var rows = SerializeUtil.ToObject<List<T>>(table.ToString(Formatting.None))
                ?? throw new InvalidDataException("Table " + configName + " is not an array of rows");
            var empty = rows.FindIndex(row => row is null);
            return empty < 0 ? rows : throw new InvalidDataException("Table " + configName + " row " + empty + " is null");
        }
        catch (Exception ex)
        {
            NotificationErrorMsg(ex);
            throw;
        }
    }

    /// <summary>Loads again; the callback has run by then, so only a blob not yet read is read.</summary>
    public void Load() => EngineLoadConfig();

    public void Dispose()
    {
        onLoadedFunc = null;
    }

    /// <summary>Forgets the tables read so far, so the next parser reads the blob again.</summary>
    internal static void ForgetAllConfig() => AllConfigDict = null;

    private void EngineLoadConfig()
    {
        if (AllConfigDict is null)
        {
            ReadConfig(CachedBlob() ?? ResourceBlob());
        }

        onLoadedFunc?.Invoke(this);
        Dispose();
    }

    /// <summary>The downloaded cache named by the server's configuration version, when it exists.</summary>
    private static string? CachedBlob()
    {
        if (PlatformUtil.IsEditor || AppConst.ConfigServerVersion is not { } version || ConfigCachePath.For(version) is not { } path || !File.Exists(path))
        {
            return null;
        }

        return File.ReadAllText(path);
    }

    /// <summary>The built-in blob through the shared loader; null when the resource is missing.</summary>
    private string? ResourceBlob()
    {
        string? text = null;
        ResMgr.Loader.LoadTextAsset(assetPath, asset => text = asset?.Text, isSync: true);
        return text;
    }

    private void ReadConfig(string? text)
    {
        try
        {
            var json = ConfigBlob.Decode(text ?? throw new InvalidDataException("No configuration blob at " + assetPath));
            AllConfigDict = JsonConvert.DeserializeObject<Dictionary<string, JToken>>(json, BlobSettings)
                ?? throw new InvalidDataException("The configuration blob holds no tables");
        }
        catch (Exception ex)
        {
            NotificationErrorMsg(ex);
            throw;
        }
    }

    private void NotificationErrorMsg(Exception ex)
    {
        ConfigParseErrorStateHook?.Invoke();
        AppDispatcher.Instance.Dispatch(AppMsg.System_ConfigInitError, null);
        LogUtil.LogErrorFormat("[JsonConfigParser]{0} Error: {1}", configName, ex.Message);
    }
}
