using System.Collections;
using System.Globalization;

namespace Quenzar;

/// <summary>
/// The confirmed download. Each body is checked against the list's length and MD5 before it is staged; the
/// staged files replace the installed ones only once every file has arrived, and the server's version file
/// and list are written last, so a failed or refused download changes nothing that is installed.
/// </summary>
public sealed partial class VersionUpdateMgr
{
    private const string DownloadFailedText = "下载失败，请检查网络状态。";

    private IEnumerator OnHotUpdateDown()
    {
        LogUtil.Log("[VersionUpdateMgr]Start Hot Update Down");
        App.SetLoadingUIInfo("资源更新中...");
        var count = updateDatas.Count;
        staging.Clear();
        for (var i = 0; i < count; i++)
        {
            var data = updateDatas[i];
            App.SetLoadingUIInfo(string.Format(CultureInfo.InvariantCulture, "更新资源{0} {1}", data.abName, GetFileSizeInfo(data.length)));
            var url = data.downServUrl + data.abName;
            LogUtil.Log("[VersionUpdateMgr]Hot Downing " + url);
            var request = HotUpdateRequest.Get(url);
            yield return request;
            if (request.IsFailed)
            {
                OnHotUpdateFailed(request);
                staging.Clear();
                yield break;
            }

            var refusal = staging.Stage(data, request.Bytes);
            if (refusal is not null)
            {
                ShowFailed("[VersionUpdateMgr]Refused Download: " + url + " Error: " + refusal);
                staging.Clear();
                yield break;
            }

            App.SetLoadingUIProgress((int)((i + 1) / (float)count * 79f) + 10, false);
        }

        if (!InstallUpdate())
        {
            yield break;
        }

        yield return YieldConst.WaitForEndOfFrame;
        OnHotUpdateComplete();
    }

    // The staged files first, then the version file and the list exactly as the server sent them.
    private bool InstallUpdate()
    {
        try
        {
            staging.Apply(updateDatas);
            WriteWhole(outVersionFileUrl, servVerData ?? []);
            WriteWhole(localABFilesTxtUrl, servCompleteABFilesTxtBytes ?? []);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            ShowFailed("[VersionUpdateMgr]Install Update Failed: " + ex.Message);
            return false;
        }
        finally
        {
            servVerData = null;
            servCompleteABFilesTxtBytes = null;
            staging.Clear();
        }
    }

    // Through a temporary file, so a failed write never leaves half a version file or list.
    private static void WriteWhole(string path, byte[] bytes)
    {
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, true);
    }

    private void OnHotUpdateComplete()
    {
        LogUtil.Log("[VersionUpdateMgr]Hot Update Complete");
        AppConst.LocalAssetVersions = AppConst.ServerAssetVersions;
        onCompleteFunc?.Invoke();
    }

    private static void OnHotUpdateFailed(HotUpdateRequest request) =>
        ShowFailed("[VersionUpdateMgr]WebRequest Failed: " + request.Url + " Error: " + request.Error + " Code: " + request.StatusCode + " Text: " + request.Text);

    private static void OnHotUpdateFailed(string url, string error, string text) =>
        ShowFailed("[VersionUpdateMgr]WWW Failed: " + url + " Error: " + error + " Text: " + text);

    private static void ShowFailed(string errorLine)
    {
        App.SetLoadingUIInfo(DownloadFailedText);
        LogUtil.LogError(errorLine);
    }
}
