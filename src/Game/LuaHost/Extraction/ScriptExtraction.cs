/*
 * Runs as a stepped task that brings the data folder in line with the package before the scripts
 * start. Run compares the package's version text with the installed marker, and on a difference
 * deletes the data folder and extracts afresh. ExtractWithoutAppSlicing copies the file map, then
 * the archive, and unpacks it; it reports back through a shared Outcome. The marker is written
 * after that and only on success, so the order of the writes decides what HasExtracted answers at
 * the next start.
 */
using System.Collections;
using Engine;

namespace LuaHost;

/// <summary>
/// Unpacks the shipped scripts into the data folder on the first run and after a new package version.
/// The extraction is marked done ("installVersionFile.txt") only when "files.txt" and "lua.zip" were copied
/// and unpacked; otherwise the scripts start from what is installed and the next start tries again.
/// </summary>
public static class ScriptExtraction
{
    private const string Done = "解包完成!!!";

    /// <summary>The data folder, its "lua/", "files.txt" and "installVersionFile.txt" all exist.</summary>
    public static bool HasExtracted
    {
        get
        {
            // Paths here are joined by plain concatenation, so Util.DataPath must end with a
            // separator.
            var data = Util.DataPath;
            return Directory.Exists(data) && Directory.Exists(data + "lua/")
                && File.Exists(data + AppConst.FileMapName) && File.Exists(data + AppConst.InstallVersionFileName);
        }
    }

    /// <summary>
    /// The result goes to PackageFetch, which reads only absolute file addresses, so the base must
    /// be one and must end with a slash.
    /// </summary>
    public static string PackageUrl(string fileName) => PathHelper.PackageDataUrl + fileName;

    /// <summary>The extraction task; <paramref name="finish"/> starts the scripts.</summary>
    public static IEnumerator Run(Action finish)
    {
        var data = Util.DataPath;
        if (HasExtracted)
        {
            EngineLog.Info("OnExtractLuaBundles HasExtracted");
            var installed = IOHelper.ReadAllText(data + AppConst.InstallVersionFileName);
            var check = PackageFetch.Start(PackageUrl(AppConst.VersionFileName));
            yield return check;
            // Without a readable package version there is nothing to compare, so the installed
            // scripts are kept and started instead of being deleted.
            if (check.Error is not null)
            {
                EngineLog.Error("versionFile.txt is broken===========================");
                finish();
                yield break;
            }

            if (System.Text.Encoding.UTF8.GetString(check.Bytes).Trim() == installed)
            {
                finish();
                yield break;
            }

            // Removes everything under the data folder, not only the scripts. The old marker goes
            // too, so an extraction cut short after this leaves HasExtracted false.
            IOHelper.DeleteFileOrDirectory(data);
        }

        EngineLog.Info("OnExtractLuaBundles not Extracted yet");
        IOHelper.CreateDirectory(data);
        var outcome = new Outcome();
        // The runner must carry the nested iterator to its end before resuming here; otherwise
        // outcome would be read while still false.
        yield return ExtractWithoutAppSlicing(data, outcome);

        var versionUrl = PackageUrl(AppConst.VersionFileName);
        var version = PackageFetch.Start(versionUrl);
        yield return version;
        if (version.Error is not null)
        {
            EngineLog.Error("Copy Lua Zip Error: www.erro:" + version.Error + " versionFilePath:" + versionUrl);
            yield break;
        }

        IOHelper.WriteFile(data + AppConst.VersionFileName, version.Bytes);
        // The same bytes are written under two names: the plain version copy in either case, the
        // marker only after a full unpack.
        if (outcome.Succeeded)
        {
            IOHelper.WriteFile(data + AppConst.InstallVersionFileName, version.Bytes);
        }
        else
        {
            EngineLog.Error("[LuaHost] the scripts were not fully extracted; the next start extracts again");
        }

        yield return null;
        EngineLog.Info(Done);
        yield return new WaitSeconds(0.01f);
        finish();
    }

    private static IEnumerator ExtractWithoutAppSlicing(string data, Outcome outcome)
    {
        EngineLog.Info("ExtractLuaBundlesWithoutAppSlicing");
        var mapPath = data + AppConst.FileMapName;
        // Deleted before the fetch, so that a failed fetch leaves no old map behind and
        // HasExtracted stays false.
        if (File.Exists(mapPath))
        {
            IOHelper.DeleteFileOrDirectory(mapPath);
        }

        var mapUrl = PackageUrl(AppConst.FileMapName);
        var map = PackageFetch.Start(mapUrl);
        yield return map;
        if (map.Error is not null)
        {
            EngineLog.Error("解包files失败: www.erro:" + map.Error + " infile" + mapUrl);
            yield break;
        }

        IOHelper.WriteFile(mapPath, map.Bytes);
        yield return null;
        yield return WaitForFrameEnd.Instance;

        var luaDir = data + "lua/";
        var zipPath = data + AppConst.LuaZipName;
        IOHelper.CreateDirectory(luaDir);
        if (File.Exists(zipPath))
        {
            IOHelper.DeleteFileOrDirectory(zipPath);
        }

        var zipUrl = PackageUrl(AppConst.LuaZipName);
        var zip = PackageFetch.Start(zipUrl);
        yield return zip;
        if (zip.Error is not null)
        {
            EngineLog.Error("Copy Lua Zip Error: www.erro:" + zip.Error + " zipFile:" + zipUrl);
            yield break;
        }

        IOHelper.WriteFile(zipPath, zip.Bytes);
        yield return null;
        outcome.Succeeded = Unpack(zipPath, luaDir);
        // Reached after a failed unpack as well, because Unpack turns exceptions into false. The
        // archive is only a temporary copy.
        IOHelper.DeleteFileOrDirectory(zipPath);
    }

    private static bool Unpack(string zipPath, string luaDir)
    {
        try
        {
            return ZipHelper.UnZip(zipPath, luaDir, null, true);
        }
        catch (Exception ex)
        {
            // A damaged archive already answers false; a missing folder must not end the start-up either.
            EngineLog.Error($"[LuaHost] unpacking {AppConst.LuaZipName} failed: {ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Carries the result out of the iterator, which cannot have ref or out parameters. It starts
    /// false, so each early yield break counts as a failure without further code.
    /// </summary>
    private sealed class Outcome
    {
        public bool Succeeded { get; set; }
    }
}
