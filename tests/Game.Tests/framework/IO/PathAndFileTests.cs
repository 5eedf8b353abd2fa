/*
 * Pins the path, file and naming rules of the framework's IO helpers against temporary application
 * folders. Each test builds its tree under those folders, calls PathHelper, IOHelper, IOUtil or
 * PathGuard, and checks the outcome with plain File and Directory calls wherever the disk itself
 * matters. The folder rules are tested first on their own through AppFolderAccess, then through
 * the helpers that log a refusal. Two further tests cover the Base64 character mapping and the
 * table of pack rules.
 */
using System.Text;
using Quenzar;

namespace Game.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because the helpers
/// under test are static and shared with other test classes.
/// </summary>
[Collection("Engine")]
public class PathAndFileTests : IDisposable
{
    private readonly TempAppFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Fact]
    public void DataAndPackagePathsEndWithSlashAndTheirUrlsAreWellFormed()
    {
        // The trailing slash lets a caller append a relative name directly, as "lua/lua.zip" is
        // appended below.
        Assert.Equal(folders.Persistent + "/gamedata/", PathHelper.PersistentGameDataPath);
        Assert.Equal("file://" + folders.Persistent + "/gamedata/", PathHelper.PersistentGameDataUrl);
        Assert.Equal(folders.Streaming + "/", PathHelper.PackageDataPath);
        Assert.Equal("file://" + folders.Streaming + "/", PathHelper.PackageDataUrl);
        Assert.Equal("file://" + folders.Streaming + "/lua/lua.zip", PathHelper.GetPackageAssetUrl("lua/lua.zip"));
        Assert.Equal(folders.Streaming + "/lua/lua.zip", PathHelper.GetPackageAssetPath("lua/lua.zip"));
        Assert.False(PathHelper.UseAppSlicing);
        // The space becomes %20, and the path's own leading slash makes the third slash after
        // "file:".
        Assert.Equal("file:///tmp/a%20b/", PathHelper.FileUrl("/tmp/a b/"));
    }

    [Theory]
    [InlineData("data/x.txt", true, true)]
    [InlineData("data/../data/x.txt", true, true)]
    [InlineData("streaming/x.txt", true, false)]
    [InlineData("resources/x.txt", true, false)]
    [InlineData("outside/x.txt", false, false)]
    [InlineData("data/../outside/x.txt", false, false)]
    [InlineData("data-sibling/x.txt", false, false)]
    public void FileOperationsAreConfinedToTheApplicationFolders(string relative, bool readable, bool writable)
    {
        // Path.Combine leaves ".." in place, so the access check has to fold it:
        // "data/../outside/x.txt" ends in outside and is refused. "data-sibling" starts with the
        // same letters as "data", so a bare prefix comparison without the separator would let it
        // in.
        var path = Path.Combine(folders.Root, relative);
        Assert.Equal(readable, AppFolderAccess.IsAllowed(path, FolderAccess.Read));
        // Of the folders listed, only data is writable; streaming and resources can be read but
        // not written.
        Assert.Equal(writable, AppFolderAccess.IsAllowed(path, FolderAccess.Write));
    }

    [Fact]
    public void ARefusedOperationLogsAndTouchesNothing()
    {
        using var log = new LogCapture();
        var outsideFile = Path.Combine(folders.Outside, "keep.txt");
        File.WriteAllText(outsideFile, "keep");

        IOHelper.WriteAllText(outsideFile, "changed");
        IOHelper.DeleteFileOrDirectory(folders.Outside);
        // The streaming folder passes the read check, so this refusal comes from the write rule
        // alone.
        IOHelper.WriteFile(Path.Combine(folders.Streaming, "x.bin"), [1]);

        Assert.Equal("keep", File.ReadAllText(outsideFile));
        Assert.Equal("", IOHelper.ReadAllText(outsideFile));
        Assert.False(IOHelper.ExistsFile(outsideFile));
        Assert.False(File.Exists(Path.Combine(folders.Streaming, "x.bin")));
        // One line per refused helper call: WriteAllText, DeleteFileOrDirectory and WriteFile
        // above, then ReadAllText and ExistsFile in the assertions. The direct File calls add
        // none, so another IOHelper call on a refused path would change this count.
        Assert.Equal(5, log.Errors.Count(line => line.StartsWith("[IOHelper]Refused")));
    }

    [Fact]
    public void TextIsReadTrimmedAndWrittenWithoutByteOrderMark()
    {
        var file = Path.Combine(folders.Persistent, "t.txt");
        IOHelper.WriteAllText(file, " abc \n");

        // Trimming happens on reading only. The file keeps its spaces, and its first byte is the
        // leading space, which also shows that no byte order mark precedes it.
        Assert.Equal("abc", IOHelper.ReadAllText(file));
        Assert.Equal((byte)' ', File.ReadAllBytes(file)[0]);
        Assert.Equal("", IOHelper.ReadAllText(Path.Combine(folders.Persistent, "missing.txt")));
        Assert.Equal(0, IOHelper.GetFileSize(Path.Combine(folders.Persistent, "missing.txt")));
    }

    [Fact]
    public void FolderSizesCountNestedFiles()
    {
        var tree = Path.Combine(folders.Persistent, "tree");
        Directory.CreateDirectory(Path.Combine(tree, "a", "b"));
        File.WriteAllBytes(Path.Combine(tree, "one.bin"), new byte[3]);
        File.WriteAllBytes(Path.Combine(tree, "a", "b", "two.bin"), new byte[4]);

        // 3 bytes at the top plus 4 bytes two levels down give 7.
        Assert.Equal(7, IOHelper.GetDirectorySize(tree));
        Assert.Equal(0, IOHelper.GetDirectorySize(Path.Combine(folders.Persistent, "none")));
        // The two name lists stay at the top level: "b" and "two.bin" are left out, and the names
        // come without their folder.
        Assert.Equal(["one.bin"], IOHelper.GetFileNames(tree));
        Assert.Equal(["a"], IOHelper.GetDirNames(tree));
        // With 1 as the last argument the search descends as well, so a/b/two.bin is counted
        // beside one.bin.
        Assert.Equal(2, IOHelper.GetFiles(tree, "*.bin", 1).Length);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    public void ATreeIsCopiedWithOrWithoutTrailingSlashOnTheSource(string suffix)
    {
        var src = Path.Combine(folders.Streaming, "lua");
        Directory.CreateDirectory(Path.Combine(src, "sub", "deep"));
        File.WriteAllText(Path.Combine(src, "main.lua"), "m");
        File.WriteAllText(Path.Combine(src, "sub", "deep", "x.lua"), "x");
        // The destination exists and ends with a slash in both cases, so the source's suffix is
        // the only thing that varies.
        var des = Directory.CreateDirectory(Path.Combine(folders.Persistent, "lua")).FullName + "/";

        IOHelper.CopyDirectoryRecursive(src + suffix, des);

        Assert.Equal("m", File.ReadAllText(Path.Combine(des, "main.lua")));
        Assert.Equal("x", File.ReadAllText(Path.Combine(des, "sub", "deep", "x.lua")));
    }

    [Fact]
    public void DeletingAMissingPathOnlyLogsAndEmptyingAFolderKeepsIt()
    {
        using var log = new LogCapture();
        var missing = Path.Combine(folders.Persistent, "none");
        // A missing path is reported at info level and does not throw.
        IOHelper.DeleteFileOrDirectory(missing);
        Assert.Contains("file or directory not exist " + missing, log.Infos);

        var folder = Path.Combine(folders.Persistent, "full");
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        File.WriteAllText(Path.Combine(folder, "f.txt"), "f");
        // Removes the nested folder as well as the file, while the folder passed in remains.
        IOUtil.DeleteTargetFolderTheAllFileAndFolder(folder);
        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Fact]
    public void CopyingAFileReplacesOnlyWhenAsked()
    {
        var src = Path.Combine(folders.Persistent, "a.txt");
        var des = Path.Combine(folders.Persistent, "b.txt");
        File.WriteAllText(src, "new");
        File.WriteAllText(des, "old");

        // Without the overwrite flag an existing target raises IOException to the caller; it is
        // not turned into a log line as a refused path is.
        Assert.Throws<IOException>(() => IOHelper.CopyFile(src, des, false));
        IOHelper.CopyFile(src, des, true);
        Assert.Equal("new", File.ReadAllText(des));
    }

    /// <summary>
    /// A null from ResolveInside means refused. "a/../../b.txt" goes down one level and up two, so
    /// it ends one above the folder, and an empty name is refused even though it climbs nowhere.
    /// </summary>
    [Theory]
    [InlineData("a/b.txt", true)]
    [InlineData("../b.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a/../../b.txt", false)]
    [InlineData("", false)]
    public void NamesResolveOnlyInsideTheirFolder(string name, bool inside) =>
        Assert.Equal(inside, PathGuard.ResolveInside(folders.Persistent, name) is not null);

    [Fact]
    public void TheBase64MappingRoundTripsAndLeavesNoCapitalOrSlash()
    {
        // The fixed seed repeats the same arrays in every run, so a failure can be reproduced.
        // Lengths run from 1 to 63, because the upper bound of Next is exclusive.
        var random = new Random(7);
        for (var i = 0; i < 50; i++)
        {
            var bytes = new byte[random.Next(1, 64)];
            random.NextBytes(bytes);
            var base64 = Convert.ToBase64String(bytes);
            var mapped = EncryptionUtils.ConvertBase64ToMappingCharas(new StringBuilder(base64)).ToString();

            Assert.DoesNotContain(mapped, c => char.IsUpper(c) || c == '/');
            Assert.Equal(base64, EncryptionUtils.ConvertMappingCharasToBase64(new StringBuilder(mapped)).ToString());
        }
    }

    [Fact]
    public void PackRulesMapTopFolders()
    {
        // Init comes before the lookups because both tables are declared nullable and are read
        // here with the null check suppressed.
        ABPakConst.Init();
        Assert.Equal(ABBuildPakType.OneShared, ABPakConst.PakTypeDic![ABPakConst.Shader]);
        Assert.Equal(ABBuildPakType.Alone_ObjPath, ABPakConst.PakTypeDic["Texture/"]);
        // The exact count makes an added or removed rule fail here, so the number has to change
        // along with the table.
        Assert.Equal(17, ABPakConst.PakTypeDic.Count);
        Assert.Equal("shared/effectlibshared", ABPakConst.OneSharedPakDic!["EffectLib/"]);
    }
}
