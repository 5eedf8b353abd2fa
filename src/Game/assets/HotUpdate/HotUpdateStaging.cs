namespace Quenzar;

/// <summary>
/// The folder where downloaded files wait until the whole update has arrived. A file is staged only when its
/// length and MD5 match the server's list, and the staged set is moved into the platform folder only when every
/// file of the update is staged, so a failed update leaves the installed files as they were.
/// </summary>
internal sealed class HotUpdateStaging(string stagingPath)
{
    public string StagingPath { get; } = stagingPath;

    /// <summary>Checks the body against the list's entry; null when it is staged, else why it was refused.</summary>
    public string? Stage(VersionUpdateMgr.FileUpdateData data, byte[] bytes)
    {
        if (bytes.Length != data.length)
        {
            return "length " + bytes.Length + " instead of " + data.length;
        }

        var md5 = MD5Util.HashBytes(bytes);
        if (!string.Equals(md5, data.md5, StringComparison.OrdinalIgnoreCase))
        {
            return "MD5 " + md5 + " instead of " + data.md5;
        }

        var staged = StagedPath(data);
        if (staged is null)
        {
            return "the file lies outside the staging folder";
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(staged)!);
            File.WriteAllBytes(staged, bytes);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (File.Exists(staged))
            {
                File.Delete(staged);
            }

            return ex.Message;
        }
    }

    /// <summary>Moves every staged file over its installed one, in list order.</summary>
    public void Apply(IEnumerable<VersionUpdateMgr.FileUpdateData> datas)
    {
        foreach (var data in datas)
        {
            var target = PathGuard.ResolveInside(data.saveLoaclPath, data.abName)
                ?? throw new InvalidDataException("The file lies outside the update folder: " + data.abName);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(StagedPath(data)!, target, true);
        }
    }

    public void Clear()
    {
        if (Directory.Exists(StagingPath))
        {
            Directory.Delete(StagingPath, true);
        }
    }

    private string? StagedPath(VersionUpdateMgr.FileUpdateData data) => PathGuard.ResolveInside(StagingPath, data.abName);
}
