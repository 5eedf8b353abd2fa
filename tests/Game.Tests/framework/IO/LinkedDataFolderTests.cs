/*
 * Drives IOHelper and ZipHelper with paths that pass through symbolic links in the persistent
 * folder. The constructor plants one folder link and one file link to the outside folder, and
 * xUnit builds a new instance, hence new folders and links, for each case. The theory picks one
 * helper call by name, then checks the returned value, the outside folder and the captured log
 * together. The other tests cover a link that stays inside, a loop of links and a path that runs
 * through a plain file.
 */
namespace Game.Tests.Hostile;

/// <summary>
/// A link a script made inside the data folder, leading out of it: every script-facing file helper refuses
/// the path with an error line, reads nothing and leaves the outside as it was.
/// </summary>
[Collection("Engine")]
public sealed class LinkedDataFolderTests : IDisposable
{
    private readonly TempAppFolders folders = new();
    private readonly LogCapture log = new();
    private readonly string linkedFolder;
    private readonly string linkedFile;

    public LinkedDataFolderTests()
    {
        File.WriteAllText(Path.Combine(folders.Outside, "secret.txt"), "secret");
        File.WriteAllText(Path.Combine(folders.Persistent, "mine.txt"), "mine");
        linkedFolder = Path.Combine(folders.Persistent, "out");
        Directory.CreateSymbolicLink(linkedFolder, folders.Outside);
        linkedFile = Path.Combine(folders.Persistent, "secret-link.txt");
        File.CreateSymbolicLink(linkedFile, Path.Combine(folders.Outside, "secret.txt"));
    }

    public void Dispose()
    {
        log.Dispose();
        folders.Dispose();
    }

    /// <summary>
    /// Each name must match a switch arm in the theory. Only "ZipDirectory out" relies on the
    /// default arm, so a misspelt or newly added name without an arm would run the zip case instead
    /// of failing.
    /// </summary>
    public static TheoryData<string> Operations =>
    [
        "ReadFile through the folder link", "ReadAllText through the file link", "ExistsFile", "GetFiles", "GetFileSize",
        "WriteFile", "WriteAllText over the file link", "CreateDirectory", "CopyFile out", "CopyFile in",
        "CopyDirectoryRecursive out", "DeleteFileOrDirectory", "a climb after the link", "ZipDirectory out",
    ];

    [Theory]
    [MemberData(nameof(Operations))]
    public void TheHelpersRefuseAPathThroughALinkOutOfTheDataFolder(string operation)
    {
        var inside = Path.Combine(linkedFolder, "secret.txt");
        // Calls that return something hand their value over, and void calls go through Do and give
        // null. In the climb case, folding "out/.." as text stays under the persistent folder,
        // whereas the file system takes ".." from the link's target and ends up outside.
        object? result = operation switch
        {
            "ReadFile through the folder link" => IOHelper.ReadFile(inside),
            "ReadAllText through the file link" => IOHelper.ReadAllText(linkedFile),
            "ExistsFile" => IOHelper.ExistsFile(inside),
            "GetFiles" => IOHelper.GetFiles(linkedFolder),
            "GetFileSize" => IOHelper.GetFileSize(inside),
            "WriteFile" => Do(() => IOHelper.WriteFile(Path.Combine(linkedFolder, "planted.txt"), [1, 2, 3])),
            "WriteAllText over the file link" => Do(() => IOHelper.WriteAllText(linkedFile, "overwritten")),
            "CreateDirectory" => Do(() => IOHelper.CreateDirectory(Path.Combine(linkedFolder, "planted"))),
            "CopyFile out" => Do(() => IOHelper.CopyFile(Path.Combine(folders.Persistent, "mine.txt"), Path.Combine(linkedFolder, "planted.txt"), true)),
            "CopyFile in" => Do(() => IOHelper.CopyFile(inside, Path.Combine(folders.Persistent, "copied.txt"), true)),
            "CopyDirectoryRecursive out" => Do(() => IOHelper.CopyDirectoryRecursive(folders.Persistent + "/", linkedFolder + "/")),
            "DeleteFileOrDirectory" => Do(() => IOHelper.DeleteFileOrDirectory(inside)),
            "a climb after the link" => IOHelper.ReadAllText(Path.Combine(linkedFolder, "..", "outside", "secret.txt")),
            _ => Do(() => ZipHelper.ZipDirectory(folders.Persistent, linkedFolder, "planted", false)),
        };

        // Accepts the empty value of each return type: null, false, a long zero, an empty string
        // or an empty array. The 0L pattern matches a boxed long only, so an int 0 would fail
        // here.
        Assert.True(result is null or false or 0L or "" || (result is Array array && array.Length == 0), operation + " gave " + result);
        // Comparing the whole listing catches a planted file or folder as well as a deleted
        // secret.txt.
        Assert.Equal(["secret.txt"], Directory.GetFileSystemEntries(folders.Outside).Select(Path.GetFileName));
        Assert.Equal("secret", File.ReadAllText(Path.Combine(folders.Outside, "secret.txt")));
        Assert.False(File.Exists(Path.Combine(folders.Persistent, "copied.txt")));
        // An empty result alone could also come from a missing file; the error line shows that the
        // path was refused.
        Assert.Contains(log.Errors, line => line.Contains("outside the application folders", StringComparison.Ordinal));
    }

    [Fact]
    public void ALinkThatStaysInsideTheDataFolderIsFollowed()
    {
        var real = Directory.CreateDirectory(Path.Combine(folders.Persistent, "real")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(folders.Persistent, "alias"), real);

        IOHelper.WriteAllText(Path.Combine(folders.Persistent, "alias", "a.txt"), "a");

        // Read through the real folder with plain File calls, so the check does not depend on the
        // helper that wrote it.
        Assert.Equal("a", File.ReadAllText(Path.Combine(real, "a.txt")));
        Assert.Equal("a", IOHelper.ReadAllText(Path.Combine(folders.Persistent, "alias", "a.txt")));
    }

    [Fact]
    public void ALoopOfLinksIsRefused()
    {
        // The targets are relative names, and a link may be created before its target exists, so
        // loop-a leads to loop-b and back without ever reaching a file.
        File.CreateSymbolicLink(Path.Combine(folders.Persistent, "loop-a"), "loop-b");
        File.CreateSymbolicLink(Path.Combine(folders.Persistent, "loop-b"), "loop-a");

        Assert.Equal(string.Empty, IOHelper.ReadAllText(Path.Combine(folders.Persistent, "loop-a")));
        Assert.Contains(log.Errors, line => line.Contains("outside the application folders", StringComparison.Ordinal));
    }

    [Fact]
    public void APathThroughAFileGivesTheEmptyResultWithoutAnException()
    {
        // mine.txt is a file, so nothing can exist beneath it.
        Assert.Equal(string.Empty, IOHelper.ReadAllText(Path.Combine(folders.Persistent, "mine.txt", "x")));
        Assert.False(IOHelper.ExistsFile(Path.Combine(folders.Persistent, "mine.txt", "x")));
    }

    private static object? Do(Action action)
    {
        action();
        return null;
    }
}
