using Engine;
using Game.Tests.Support;
using LuaHost;
using ScriptPacking;

namespace Game.Tests.LuaHost;

/// <summary>
/// Application folders that outlive several player runs: a script set packed into the streaming assets
/// and one persistent data folder, so a second run sees what the first one installed.
/// </summary>
internal sealed class ScriptHostFixture : IDisposable
{
    /// <summary>Scripts that log each entry point, in the order the host reaches them.</summary>
    public static readonly Dictionary<string, string> EntryScripts = new()
    {
        ["Start/Main.lua"] = "Util.Log('[T] Start/Main.lua') function Main() Util.Log('[T] Main') end",
        ["Start/Game.lua"] = """
            Util.Log('[T] Start/Game')
            Game = { OnInitOK = function() Util.Log('[T] Game.OnInitOK') end }
            ResourceManagerAsyn = { Initialize = function()
              Util.Log('[T] ResourceManagerAsyn.Initialize')
              LuaHelper.GetResManagerAsyn():Initialize(function() LuaHelper.GetGameManager():OnInitResCallBack() end)
            end }
            """,
    };

    private readonly TempAppFolders folders = new();

    public ScriptHostFixture(IReadOnlyDictionary<string, string>? scripts = null) => Pack(scripts ?? EntryScripts);

    /// <summary>The script host's settings each run starts with (the defaults unless the test changes them).</summary>
    public LuaHostSettings Settings { get; } = new();

    public string DataPath => Path.Combine(folders.Persistent, "gamedata") + "/";

    public string Streaming => folders.Streaming;

    public string Outside => folders.Outside;

    /// <summary>Packs a script set into the streaming assets (replacing what was there).</summary>
    public void Pack(IReadOnlyDictionary<string, string> scripts)
    {
        var source = Path.Combine(folders.Root, "scripts-" + Guid.NewGuid().ToString("N"));
        foreach (var (name, text) in scripts)
        {
            var path = Path.Combine(source, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        ScriptPacker.Pack(source, folders.Streaming);
    }

    /// <summary>Packs a script set as a bundle file and gives its bytes.</summary>
    public byte[] BundleBytes(IReadOnlyDictionary<string, string> scripts, string bundle)
    {
        var output = Path.Combine(folders.Root, "bundle-" + Guid.NewGuid().ToString("N"));
        var source = Path.Combine(output, "src");
        foreach (var (name, text) in scripts)
        {
            var path = Path.Combine(source, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        ScriptPacker.Pack(source, output);
        using var zip = System.IO.Compression.ZipFile.OpenRead(Path.Combine(output, ScriptPacker.ArchiveName));
        using var stream = zip.GetEntry(bundle + ScriptPacker.DefaultExtension)!.Open();
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    /// <summary>One start of the player: the first scene's script host, run for the given frames; returns the log.</summary>
    public IReadOnlyList<string> Run(int frames = 30)
    {
        using var log = new CapturedLog();
        using (var bed = GameTestBed.With().Start())
        {
            AppEnvironment.PersistentDataPath = folders.Persistent;
            AppEnvironment.StreamingAssetsPath = folders.Streaming;
            LuaHostSettings.Current = Settings;
            new SceneObject(ManagerName.Game).AddComponent<Main>();
            bed.Host.Step(frames);
            RunWhileAlive?.Invoke();
        }

        return log.Lines;
    }

    /// <summary>Runs inside <see cref="Run"/> after the frames, while the engine, the Lua state and the global state live.</summary>
    public Action? RunWhileAlive { get; set; }

    public void Dispose() => folders.Dispose();
}
