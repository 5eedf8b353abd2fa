using Engine;
using Game.Tests.Support;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Entry;

/// <summary>
/// A fresh headless engine on the real resource folder that runs the application's start-up, with the log
/// and the loading bar's stages recorded from before the entry.
/// </summary>
internal sealed class EntryEngine : IDisposable
{
    private readonly GameTestBed engine;
    private string? lastLoadingText;

    private EntryEngine(bool fromLauncher)
    {
        Log = new LogCapture();
        var pieces = GameTestBed.With().Resources().Listening(ListenToLoadingBar);
        engine = (fromLauncher ? pieces.Launcher() : pieces).Start();
    }

    public LogCapture Log { get; }

    public HeadlessHost Host => engine.Host;

    /// <summary>"Name:value" of every stage shown, in order.</summary>
    public List<string> LoadingBar { get; } = new();

    /// <summary>Ids of the asset-initialisation messages, in order.</summary>
    public List<uint> AssetMessages { get; } = new();

    /// <summary>The engine's before-first-scene hook runs the whole chain from the launcher.</summary>
    public static EntryEngine FromLauncher() => new(fromLauncher: true);

    /// <summary>An engine without the launcher; <paramref name="beforeMain"/> prepares the preferences, then the entry runs.</summary>
    public static EntryEngine FromEntry(Action? beforeMain = null)
    {
        var entry = new EntryEngine(fromLauncher: false);
        beforeMain?.Invoke();
        AppMain.Main();
        return entry;
    }

    /// <summary>Lines that start with a bracketed tag, cut at the first colon, in order.</summary>
    public List<string> TaggedLines() =>
        Log.Infos.Where(line => line.StartsWith('[')).Select(line => line.Split(':')[0]).ToList();

    /// <summary>The dispatchers are emptied by a restart; the recording listens again.</summary>
    public void ListenToLoadingBar()
    {
        var app = AppDispatcher.Instance;
        app.AddListener(AppMsg.UI_SetLoadingUIInfo, p => lastLoadingText = (string?)p);
        app.AddListener(AppMsg.UI_SetLoadingUIProgress, p => LoadingBar.Add(lastLoadingText + ":" + p));
        app.AddListener(AppMsg.System_AssetsInitComplete, _ => AssetMessages.Add(AppMsg.System_AssetsInitComplete));
        app.AddListener(AppMsg.System_PermanentAssetsInitComplete, _ => AssetMessages.Add(AppMsg.System_PermanentAssetsInitComplete));
    }

    /// <summary>Steps until the line has been logged <paramref name="count"/> times; fails after a simulated minute.</summary>
    public void StepUntilLogged(string line, int count = 1)
    {
        for (var frame = 0; frame < 3600; frame++)
        {
            if (Log.Infos.Count(l => l == line) >= count)
            {
                return;
            }

            Host.Step();
        }

        Assert.Fail("Never logged: " + line);
    }

    public void Dispose()
    {
        engine.Dispose();
        Log.Dispose();
    }
}
