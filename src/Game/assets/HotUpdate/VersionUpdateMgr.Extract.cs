/*
 * Decides at start-up whether the package's archive must be unpacked, then hands over to the
 * server check. HandleAssetProcess relies on the paths set by Init; when an installed piece is
 * missing it clears the old data and looks for the archive. ExtractAll then unpacks it on a worker
 * thread and copies the version file before it starts HotUpdateAsset.
 */
using System.Collections;

namespace Quenzar;

/// <summary>The first unpacking of the package's asset archive into the data folder.</summary>
public sealed partial class VersionUpdateMgr
{
    private bool IsExtracted =>
        Directory.Exists(dataPath) && File.Exists(outVersionFileUrl) && Directory.Exists(platformDataPath) && File.Exists(localABFilesTxtUrl);

    private IEnumerator HandleAssetProcess()
    {
        var extracted = IsExtracted;
        if (!extracted)
        {
            ClearEnviroment();
            yield return StartTask(CopyAssetPackage());
        }

        // Evaluated after the copy step, which may have set HasAssetPackage to false. The
        // condition groups as (no package or extracted), so a first start without the archive goes
        // straight to the server check.
        StartTask(!AppConst.HasAssetPackage || extracted ? HotUpdateAsset() : ExtractAll());
    }

    // The desktop package is a plain folder, so nothing is copied out of it; only its archive's presence counts.
    private IEnumerator CopyAssetPackage()
    {
        LogUtil.Log("[VersionUpdateMgr]Start Copy Asset Package");
        App.SetLoadingUI("载入资源包...", 5, false);
        if (!File.Exists(inReadZipUrl))
        {
            SetNoHasAssetPackage();
        }

        yield break;
    }

    private static void SetNoHasAssetPackage()
    {
        AppConst.HasAssetPackage = false;
        LogUtil.Log("[VersionUpdateMgr]App Has Asset Package : " + AppConst.HasAssetPackage);
    }

    private IEnumerator ExtractAll()
    {
        LogUtil.Log("[VersionUpdateMgr]Start Extract Asset");
        App.SetLoadingUI("解压资源包...", 10, false);
        var archive = inReadZipUrl;
        var folder = dataPath;
        var result = false;
        // If UnZip throws, the wait still ends and result keeps its false, so the check below
        // stops the sequence.
        yield return new WaitForThreadedTask(() => result = GZipHelper.UnZip(archive, folder), ThreadPriority.AboveNormal);
        LogUtil.Log("[VersionUpdateMgr]Extract " + wwwZipName + " Inside Asset Complete Result : " + result);
        yield return YieldConst.WaitForEndOfFrame;
        if (!result || !CopyPackageVersionFile())
        {
            yield break;
        }

        LogUtil.Log("[VersionUpdateMgr]Extract Local " + versionTxtName + " Complete");
        yield return YieldConst.WaitForEndOfFrame;
        LogUtil.Log("[VersionUpdateMgr]All Extract Complete");
        StartTask(HotUpdateAsset());
    }

    // An unreadable package version file is a failure like an unreadable package file: the sequence stops.
    private bool CopyPackageVersionFile()
    {
        // Both paths name the same file here, so the delete below would remove the package's own
        // version file.
        if (IsPackageFolder)
        {
            return true;
        }

        try
        {
            // Deleted first, so a copy that fails on a missing source leaves no version file;
            // IsExtracted is then false at the next start and unpacking runs again.
            File.Delete(outVersionFileUrl);
            File.Copy(inVersionFileUrl, outVersionFileUrl, true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            OnHotUpdateFailed(inVersionFileUrl, ex.Message, string.Empty);
            return false;
        }
    }
}
