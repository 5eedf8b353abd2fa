using Game.Tests.Support;
using GameServer;
using Quenzar;
using QuenzarPlugin;

namespace Game.Tests.Assets.HotUpdate;

/// <summary>
/// The hot-update piece of a <see cref="GameTestBed"/> (<c>GameTestBed.With().HotUpdate(mode)</c>), over its assets
/// and game server: the engine outside develop mode, the server serving an update folder built by the test, and a
/// record of what the hot update showed and whether it completed.
/// </summary>
internal sealed class HotUpdatePiece : IDisposable
{
    private readonly GameTestBed bed;
    private readonly List<string> serverList = new();

    public HotUpdatePiece(GameTestBed bed, bool hotUpdateMode)
    {
        this.bed = bed;
        AppConst.IsDevelopMode = false;
        AppConst.IsHotUpdateMode = hotUpdateMode;
        AppConst.IsReleaseApp = false;
        AppConst.HasAssetPackage = true;
        AppConst.LocalAssetVersions = ["0", "0", "0"];
        AppConst.ServerAssetVersions = AppConst.LocalAssetVersions;
        NetConst.AssetsWebUrl = Server.HttpUrl + "/assets/debug/";
        var app = AppDispatcher.Instance;
        app.AddListener(AppMsg.UI_SetLoadingUIInfo, p => Texts.Add((string)p!));
        app.AddListener(AppMsg.UI_SetLoadingUIProgress, p => Progress.Add((int)p!));
        app.AddListener(AppMsg.UI_ShowAffirmUI, p => Dialogs.Add((AffirmUIInfo)p!));
    }

    public GameServerHost Server => bed.Server;

    public LogCapture Log { get; } = new();

    public List<string> Texts { get; } = new();

    public List<int> Progress { get; } = new();

    public List<AffirmUIInfo> Dialogs { get; } = new();

    public int Completions { get; private set; }

    public string Streaming => bed.Folders.Streaming + "/";

    public string Data => PathUtil.DataPath;

    public string Platform => PathUtil.PlatformDataPath;

    public string ServerPlatform => Path.Combine(ServerRoot, "www", "linux") + "/";

    private string ServerRoot => Path.Combine(bed.ServerData, "assets", "debug");

    /// <summary>Marks the environment as unpacked: the data folder's version file and the platform folder's list.</summary>
    public void Installed(string version, params string[] listLines)
    {
        Write(Data + "version.txt", version);
        Write(Platform + "abfiles.txt", string.Join('\n', listLines));
    }

    public void ServerVersion(string text) => Write(Path.Combine(ServerRoot, "version.txt"), text);

    /// <summary>A file on the server and its true list line.</summary>
    public string ServerFile(string name, string content)
    {
        Write(ServerPlatform + name, content);
        var line = name + "=" + MD5Util.HashText(content) + "=" + System.Text.Encoding.UTF8.GetByteCount(content);
        serverList.Add(line);
        return line;
    }

    /// <summary>A line on the server's list, as given.</summary>
    public void ServerLine(string line) => serverList.Add(line);

    public void PublishList() => Write(ServerPlatform + "abfiles.txt", string.Join('\n', serverList) + "\n");

    public static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Start() => VersionUpdateMgr.Instance!.StartUpProcess(() => Completions++);

    /// <summary>Steps frames, each once the downloads started have come back, until the condition holds; fails after a bounded wall-clock time.</summary>
    public void StepUntil(Func<bool> condition, string what) => SettledFrames.StepUntil(bed.Host, condition, what, SettledFrames.HttpAnswers);

    /// <summary>Steps until the sequence completed, asked for confirmation or wrote an error line, then a few frames more.</summary>
    public void StepUntilSettled()
    {
        var dialogs = Dialogs.Count;
        StepUntil(() => Completions > 0 || Dialogs.Count > dialogs || Log.Errors.Any(), "the hot update to settle");
        SettledFrames.StepFrames(bed.Host, SettledFrames.HttpAnswers, 5);
    }

    public void Confirm()
    {
        Dialogs[^1].affirmFunc!();
        StepUntilSettled();
    }

    public void Dispose() => Log.Dispose();
}
