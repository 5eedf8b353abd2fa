using Engine;
using Newtonsoft.Json;

namespace LuaHost;

/// <summary>
/// The script host's settings ("Settings/luahost.json" in the resource folder): the bundle extension, the
/// development server address, the streaming-assets folder name, the crash reporter's id and the JIT switch.
/// A missing or broken file leaves the defaults.
/// </summary>
public sealed class LuaHostSettings
{
    public const string ResourceFile = "Settings/luahost.json";

    private static LuaHostSettings? current;

    // A fresh start reads the file again, from the resource folder in use then.
    static LuaHostSettings() => Quenzar.GlobalState.Register(typeof(LuaHostSettings), Quenzar.GlobalStateStage.QuitFlags, static () => current = null);

    public string ExtName { get; set; } = ".bundle";

    public string WebUrl { get; set; } = "http://127.0.0.1:8765/";

    public string AssetDir { get; set; } = "StreamingAssets";

    public string CrashReporterAppId { get; set; } = string.Empty;

    /// <summary>The largest socket frame the scripts' TCP client accepts; a longer announced length disconnects.</summary>
    public int MaxSocketFrameBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>The largest single file the update downloader fetches.</summary>
    public long MaxDownloadFileBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>LuaJIT's compiler stays on on the desktop; false runs "jit.off()".</summary>
    public bool JitEnabled { get; set; } = true;

    /// <summary>The settings read once from the resource folder.</summary>
    public static LuaHostSettings Current
    {
        get => current ??= Load(Path.Combine(AppEnvironment.ResourcePath, ResourceFile));
        set => current = value;
    }

    public static LuaHostSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            return new LuaHostSettings();
        }

        try
        {
            return JsonConvert.DeserializeObject<LuaHostSettings>(File.ReadAllText(path)) ?? new LuaHostSettings();
        }
        catch (JsonException ex)
        {
            EngineLog.Error($"[LuaHost] the settings file {path} is broken, using the defaults: {ex.Message}");
            return new LuaHostSettings();
        }
    }
}
