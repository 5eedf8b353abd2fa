using Quenzar;

namespace LuaHost;

/// <summary>
/// Applies the downloader's staged files ("download/") over the data folder. A staged file is applied only
/// when its MD5 matches its line in the fetched list ("tmp_files.txt") or the installed one ("files.txt");
/// any other staged file is deleted, never applied.
/// </summary>
public static class StagedUpdate
{
    public const string FetchedListName = "tmp_files.txt";

    public static void Apply(string dataPath)
    {
        var staging = dataPath + AppConst.DownLoadDir + "/";
        if (!Directory.Exists(staging))
        {
            return;
        }

        var lists = new[] { FileMap.Read(dataPath + FetchedListName), FileMap.Read(dataPath + AppConst.FileMapName) };
        foreach (var file in Directory.GetFiles(staging, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(staging, file).Replace('\\', '/');
            if (!PassesCheck(file, relative, lists))
            {
                LogUtil.LogErrorFormat("[LuaHost]Staged file {0} failed its check and is deleted", relative);
                File.Delete(file);
            }
        }

        IOHelper.CopyDirectoryRecursive(staging, dataPath);
        IOHelper.DeleteFileOrDirectory(staging);
    }

    private static bool PassesCheck(string file, string relative, IEnumerable<Dictionary<string, FileMap.Line>> lists)
    {
        var md5 = MD5Util.HashBytes(File.ReadAllBytes(file));
        return lists.Any(list => list.TryGetValue(relative, out var line) && string.Equals(line.Md5, md5, StringComparison.OrdinalIgnoreCase));
    }
}
