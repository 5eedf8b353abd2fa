namespace Quenzar;

public static class IOUtil
{
    /// <summary>Deletes every file and sub-folder inside the folder; the folder itself stays.</summary>
    public static void DeleteTargetFolderTheAllFileAndFolder(string path)
    {
        var folder = new DirectoryInfo(path);
        foreach (var file in folder.GetFiles())
        {
            file.Delete();
        }

        foreach (var child in folder.GetDirectories())
        {
            child.Delete(true);
        }
    }
}
