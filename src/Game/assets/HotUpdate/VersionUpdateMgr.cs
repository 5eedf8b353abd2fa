using Engine;

namespace Quenzar;

/// <summary>
/// Brings the framework's downloadable files up to date before the game starts: the install check, the first
/// unpacking of the package's "www.zip", the server's version and file list, the confirmed download, then the
/// caller's completion action. The steps are resumable tasks on this component; a step that fails ends the
/// sequence without the completion action and leaves the loading screen's last text.
/// </summary>
public sealed partial class VersionUpdateMgr : BaseMonoMgr<VersionUpdateMgr>
{
    private const string BeforeInstallCodeKey = "VersionUpdateMgr_beforeInstallCode";
    private const string StagingFolderName = "hotupdate/";

    private readonly string wwwZipName = "www.zip";
    private readonly string abFilesTxtName = "abfiles.txt";
    private readonly string versionTxtName = "version.txt";
    private readonly List<FileUpdateData> updateDatas = new();
    private readonly int firstBundleVersionCode = 1;

    private string streamingPath = string.Empty;
    private string dataPath = string.Empty;
    private string platformDataPath = string.Empty;
    private string webAssetsUrl = string.Empty;
    private string webPlatformAssetsUrl = string.Empty;
    private string inReadZipUrl = string.Empty;
    private string inVersionFileUrl = string.Empty;
    private string outVersionFileUrl = string.Empty;
    private string servVersionFileUrl = string.Empty;
    private string localABFilesTxtUrl = string.Empty;
    private string servABFilesTxtUrl = string.Empty;
    private HotUpdateStaging staging = new(string.Empty);
    private Action? onCompleteFunc;
    private byte[]? servVerData;
    private byte[]? servCompleteABFilesTxtBytes;

    /// <summary>The download root of the file update, read at each start; installed by <c>GameHooks</c>, none while unset.</summary>
    public static Func<string>? AssetsWebUrlHook { get; set; }

    /// <summary>Starts the sequence and returns at once; <paramref name="onCompleteFunc"/> runs when it completes.</summary>
    public void StartUpProcess(Action onCompleteFunc)
    {
        Init(onCompleteFunc);
        HandleInstallApkProcess();
        StartTask(HandleAssetProcess());
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        updateDatas.Clear();
    }

    private void Init(Action onCompleteFunc)
    {
        streamingPath = PathUtil.StreamingAssetsPath;
        dataPath = PathUtil.DataPath;
        webAssetsUrl = AssetsWebUrlHook?.Invoke() ?? string.Empty;
        webPlatformAssetsUrl = webAssetsUrl + PathUtil.PlatformSubDataPath;
        platformDataPath = PathUtil.PlatformDataPath;
        inReadZipUrl = streamingPath + wwwZipName;
        inVersionFileUrl = streamingPath + versionTxtName;
        outVersionFileUrl = dataPath + versionTxtName;
        servVersionFileUrl = webAssetsUrl + versionTxtName;
        localABFilesTxtUrl = platformDataPath + abFilesTxtName;
        servABFilesTxtUrl = webPlatformAssetsUrl + abFilesTxtName;
        staging = new HotUpdateStaging(dataPath + StagingFolderName);
        this.onCompleteFunc = onCompleteFunc;
    }

    // In develop mode the data folder is the package's own folder, whose files are never cleared or replaced.
    private bool IsPackageFolder => dataPath == streamingPath;

    // A stored code below the first code any package carries (absent, or not a number) means no earlier install.
    private void HandleInstallApkProcess()
    {
        if (!AppConst.IsReleaseApp)
        {
            return;
        }

        var before = PrefsUtil.ReadString(BeforeInstallCodeKey).ToLong();
        var current = VersionMgr.Instance.BundleVersionCode;
        if (before < firstBundleVersionCode)
        {
            StoreInstallCode(current);
            LogUtil.Log("[VersionUpdateMgr]首次安装包");
        }
        else if (before != current)
        {
            ClearEnviroment();
            StoreInstallCode(current);
            LogUtil.Log("[VersionUpdateMgr]覆盖安装不同包");
        }

        LogUtil.LogFormat("[VersionUpdateMgr]InstallApkInfo:BeforeCode:{0} CurrCode:{1}", before, current);
    }

    private static void StoreInstallCode(long code) =>
        PrefsUtil.WriteString(BeforeInstallCodeKey, code.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void ClearEnviroment()
    {
        if (IsPackageFolder)
        {
            EngineLog.Warning("[VersionUpdateMgr]The data folder is the package folder; nothing is cleared");
            return;
        }

        Directory.CreateDirectory(dataPath);
        if (Directory.Exists(platformDataPath))
        {
            IOUtil.DeleteTargetFolderTheAllFileAndFolder(platformDataPath);
        }

        File.Delete(outVersionFileUrl);
    }

    /// <summary>One file of the server's list to download.</summary>
    public sealed class FileUpdateData
    {
        /// <summary>The path relative to the platform folder, as the list gives it.</summary>
        public string abName = string.Empty;
        public string md5 = string.Empty;
        public int length;

        /// <summary>The server folder the file is fetched from.</summary>
        public string downServUrl = string.Empty;

        /// <summary>The local folder the file is stored into.</summary>
        public string saveLoaclPath = string.Empty;
    }
}
