using System.Collections;
using System.Globalization;

namespace Quenzar;

/// <summary>The server's version, its file list, the comparison with the local list and the confirmation.</summary>
public sealed partial class VersionUpdateMgr
{
    private const char FieldSeparator = '=';

    /// <summary>
    /// The version part of a "name=x.y.z" text split at "."; empty when the text has no "=". Only the third
    /// number takes part in the comparison.
    /// </summary>
    internal static string[] GetVersionData(string versionText)
    {
        var fields = versionText.Trim().Split(FieldSeparator);
        return fields.Length < 2 ? [] : fields[1].Split('.');
    }

    /// <summary>
    /// The server lines whose file the local list lacks or names with another checksum, in server order. A name
    /// that does not stay inside <paramref name="localPath"/> is refused with an error line; a line with fewer
    /// than three fields is skipped with one.
    /// </summary>
    internal static List<FileUpdateData> GetUpdateFileDatas(string servUrl, string localPath, IEnumerable<string> servFiles, IEnumerable<string> localFiles)
    {
        var local = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var fields in localFiles.Select(line => line.Trim().Split(FieldSeparator)).Where(fields => fields.Length >= 2))
        {
            local[fields[0]] = fields[1];
        }

        var selected = new List<FileUpdateData>();
        foreach (var line in servFiles.Select(line => line.Trim()).Where(line => line.Length > 0))
        {
            var fields = line.Split(FieldSeparator);
            if (fields.Length < 3)
            {
                LogUtil.LogError("[VersionUpdateMgr]Skipped a malformed list line: " + line);
                continue;
            }

            if (PathGuard.ResolveInside(localPath, fields[0]) is null)
            {
                LogUtil.LogError("[VersionUpdateMgr]Refused a file outside the update folder: " + fields[0]);
                continue;
            }

            if (!local.TryGetValue(fields[0], out var md5) || md5 != fields[1])
            {
                selected.Add(new FileUpdateData { abName = fields[0], md5 = fields[1], length = fields[2].ToInt(), downServUrl = servUrl, saveLoaclPath = localPath });
            }
        }

        return selected;
    }

    /// <summary>Bytes below 1024, kilobytes rounded up below 1048576, else megabytes rounded down.</summary>
    internal static string GetFileSizeInfo(long size) => size switch
    {
        < 1024 => size.ToString(CultureInfo.InvariantCulture) + "B",
        < 1048576 => ((size + 1023) / 1024).ToString(CultureInfo.InvariantCulture) + "K",
        _ => (size / 1048576).ToString(CultureInfo.InvariantCulture) + "M",
    };

    private IEnumerator HotUpdateAsset()
    {
        if (!AppConst.IsHotUpdateMode)
        {
            OnHotUpdateComplete();
            yield break;
        }

        App.SetLoadingUIInfo("检测资源...");
        LogUtil.Log("[VersionUpdateMgr]HotUpdateAsset");
        Directory.CreateDirectory(platformDataPath);
        StartTask(CheckAssetVersionUpdate());
    }

    private IEnumerator CheckAssetVersionUpdate()
    {
        LogUtil.Log("[VersionUpdateMgr]Check AssetVersion");
        LogUtil.Log("[VersionUpdateMgr]Downing " + servVersionFileUrl);
        var request = HotUpdateRequest.Get(servVersionFileUrl);
        yield return request;
        if (request.IsFailed)
        {
            OnHotUpdateFailed(request);
            yield break;
        }

        var server = GetVersionData(request.Text);
        if (server.Length < 3)
        {
            ShowFailed("[VersionUpdateMgr]Bad Version File: " + servVersionFileUrl + " Text: " + request.Text);
            yield break;
        }

        servVerData = request.Bytes;
        AppConst.ServerAssetVersions = server.ToList();
        var isNeedUpdate = CheckLocalVersion(request.Text, VersionMgr.Instance.GetSmallVersion(server));
        yield return YieldConst.WaitForEndOfFrame;
        if (!isNeedUpdate)
        {
            OnHotUpdateComplete();
            yield break;
        }

        yield return StartTask(GetUpdateFile());
        OpenHotUpdateView();
    }

    // Whether the local small version is below the server's; a missing local file always asks for the update.
    private bool CheckLocalVersion(string serverText, int serverSmallVersion)
    {
        if (!File.Exists(outVersionFileUrl))
        {
            LogUtil.Log("[VersionUpdateMgr]Curr AssetVersion:No Have LocalVersion File");
            return true;
        }

        var localText = File.ReadAllText(outVersionFileUrl);
        var local = GetVersionData(localText);
        AppConst.LocalAssetVersions = local.ToList();
        LogUtil.Log("[VersionUpdateMgr]AssetVersion Info:LocalVersion: " + localText + " | ServerVersion: " + serverText);
        return VersionMgr.Instance.GetSmallVersion(local) < serverSmallVersion;
    }

    private IEnumerator GetUpdateFile()
    {
        LogUtil.Log("[VersionUpdateMgr]Downing:" + servABFilesTxtUrl);
        var request = HotUpdateRequest.Get(servABFilesTxtUrl);
        yield return request;
        if (request.IsFailed)
        {
            OnHotUpdateFailed(request);
            yield break;
        }

        servCompleteABFilesTxtBytes = request.Bytes;
        var servFiles = request.Text.Trim().Split('\n');
        var localFiles = File.Exists(localABFilesTxtUrl) ? File.ReadAllLines(localABFilesTxtUrl) : [];
        updateDatas.AddRange(GetUpdateFileDatas(webPlatformAssetsUrl, platformDataPath, servFiles, localFiles));
        yield return YieldConst.WaitForEndOfFrame;
    }

    // Summed in 64 bits, so a large update never wraps to a negative total that would skip it.
    private void OpenHotUpdateView()
    {
        var total = updateDatas.Sum(data => (long)data.length);
        if (total <= 0)
        {
            OnHotUpdateComplete();
            return;
        }

        var text = string.Format(CultureInfo.InvariantCulture, "检测到有{0}资源更新，是否更新？", GetFileSizeInfo(total));
        App.ShowAffirmUI(text, "更新", "退出", () => StartTask(OnHotUpdateDown()), GameMgr.Instance.QuitGame);
    }
}
