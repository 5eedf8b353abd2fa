/*
 * Checks ZipHelper from packing a folder or file to unpacking it, with the password, the size
 * limit and the folder rules in play. Archives come either from ZipHelper itself, for round trips,
 * or from CraftArchive, which can give entries names that climb out of the target. Most tests
 * unpack into an "out" folder under the persistent folder and then inspect the disk. The password
 * and the archive limits are static settings, so Dispose puts them back after each test.
 */
using System.IO.Compression;
using System.Text;
using Quenzar;

namespace Game.Tests;

[Collection("Engine")]
public class ZipTests : IDisposable
{
    private readonly TempAppFolders folders = new();
    private readonly string oldPassword = AppProjectInfo.ZipPassword;

    public void Dispose()
    {
        AppProjectInfo.ZipPassword = oldPassword;
        ArchiveLimits.Current = new ArchiveLimits();
        folders.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFolderRoundTripsWithAndWithoutPassword(bool encrypt)
    {
        // Packing takes the password from this static setting, while UnZip receives it as an
        // argument.
        AppProjectInfo.ZipPassword = "q123456";
        var source = Directory.CreateDirectory(Path.Combine(folders.Persistent, "src")).FullName;
        File.WriteAllText(Path.Combine(source, "a.txt"), "alpha");
        File.WriteAllText(Path.Combine(source, "a.txt.meta"), "meta");
        Directory.CreateDirectory(Path.Combine(source, "sub"));
        File.WriteAllText(Path.Combine(source, "sub", "b.txt"), "beta");
        Directory.CreateDirectory(Path.Combine(source, "empty"));

        // The archive is written beside the source folder and not inside it, so it cannot become
        // part of its own content. The ".zip" ending is added to the name given.
        ZipHelper.ZipDirectory(source, folders.Persistent, "pack", encrypt);
        var target = Directory.CreateDirectory(Path.Combine(folders.Persistent, "out")).FullName;
        ZipHelper.UnZip(Path.Combine(folders.Persistent, "pack.zip"), target, encrypt ? "q123456" : null, true);

        Assert.Equal("alpha", File.ReadAllText(Path.Combine(target, "a.txt")));
        Assert.Equal("beta", File.ReadAllText(Path.Combine(target, "sub", "b.txt")));
        // Files ending in .meta are skipped, and a folder without files leaves no trace after the
        // round trip.
        Assert.False(File.Exists(Path.Combine(target, "a.txt.meta")));
        Assert.False(Directory.Exists(Path.Combine(target, "empty")));
    }

    [Fact]
    public void AnEncryptedArchiveDoesNotOpenWithoutItsPassword()
    {
        AppProjectInfo.ZipPassword = "q123456";
        var file = Path.Combine(folders.Persistent, "secret.txt");
        File.WriteAllText(file, "hidden");
        // With an empty name the archive is named after the source file, so secret.txt becomes
        // secret.zip.
        ZipHelper.ZipFile(file, folders.Persistent, "", 6, 4096, true);
        var target = Directory.CreateDirectory(Path.Combine(folders.Persistent, "out")).FullName;

        // A missing password gives false rather than an exception and leaves no partial file.
        // Unpacking the same archive with the password then shows that the archive itself is
        // sound.
        Assert.False(ZipHelper.UnZip(Path.Combine(folders.Persistent, "secret.zip"), target, null, true));
        Assert.Empty(Directory.GetFileSystemEntries(target));
        ZipHelper.UnZip(Path.Combine(folders.Persistent, "secret.zip"), target, "q123456", true);
        Assert.Equal("hidden", File.ReadAllText(Path.Combine(target, "secret.txt")));
    }

    [Fact]
    public void EncryptingWithoutAConfiguredPasswordIsRefusedBeforeAnyFileIsMade()
    {
        AppProjectInfo.ZipPassword = "";
        var file = Path.Combine(folders.Persistent, "a.txt");
        File.WriteAllText(file, "x");

        // The password is checked before the output is opened, so a refused call leaves no empty
        // a.zip behind.
        Assert.Throws<InvalidOperationException>(() => ZipHelper.ZipFile(file, folders.Persistent, "a", 6, 4096, true));
        Assert.False(File.Exists(Path.Combine(folders.Persistent, "a.zip")));
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("/abs.txt")]
    [InlineData("a/../../x.txt")]
    [InlineData("..\\evil.txt")]
    public void AnEntryThatClimbsOutOfTheTargetRefusesTheWholeArchive(string hostile)
    {
        using var log = new LogCapture();
        // The hostile entry sits between two harmless ones. If entries were checked only as they
        // were written, sub/a.txt would already be on disk when the bad name turned up.
        var archive = CraftArchive(("sub\\a.txt", "safe"), (hostile, "x"), ("ok/../fine.txt", "fine"));
        var target = Directory.CreateDirectory(Path.Combine(folders.Persistent, "out")).FullName;

        Assert.False(ZipHelper.UnZip(archive, target, null, true));

        Assert.Empty(Directory.GetFileSystemEntries(target));
        // "../evil.txt" would land in the persistent folder, next to the archive. Expecting
        // exactly one file and one folder there catches that, and also any working folder left
        // over.
        Assert.Equal([archive], Directory.GetFiles(folders.Persistent));
        Assert.Single(Directory.GetDirectories(folders.Persistent));
        Assert.False(File.Exists("/abs.txt"));
        Assert.Contains(log.Errors, line => line.StartsWith("[ZipHelper]Cannot unpack", StringComparison.Ordinal));
    }

    [Fact]
    public void BackslashesAndFoldedNamesLandInsideTheTarget()
    {
        // A backslash counts as a separator, giving sub/a.txt. A ".." is accepted when the folded
        // name stays inside, so "ok/../fine.txt" becomes fine.txt.
        var archive = CraftArchive(("sub\\a.txt", "safe"), ("ok/../fine.txt", "fine"));
        var target = Directory.CreateDirectory(Path.Combine(folders.Persistent, "out")).FullName;

        Assert.True(ZipHelper.UnZip(archive, target, null, true));

        Assert.Equal("safe", File.ReadAllText(Path.Combine(target, "sub", "a.txt")));
        Assert.Equal("fine", File.ReadAllText(Path.Combine(target, "fine.txt")));
    }

    [Fact]
    public void ATargetWithoutSlashGetsOneAndSaysSo()
    {
        using var log = new LogCapture();
        var archive = CraftArchive(("a.txt", "a"));
        var target = Directory.CreateDirectory(Path.Combine(folders.Persistent, "out")).FullName;

        // The empty password behaves like null here: the plain archive still unpacks.
        ZipHelper.UnZip(archive, target, "", true);

        // The message carries the target as it was passed in, before the slash is added.
        Assert.Contains("TargetDirectory Add = " + target, log.Infos);
        Assert.True(File.Exists(Path.Combine(target, "a.txt")));
    }

    [Fact]
    public void WithoutOverwriteAnExistingFileStaysAndTheEntryFolderIsStillMade()
    {
        var archive = CraftArchive(("sub/a.txt", "new"));
        var target = Directory.CreateDirectory(Path.Combine(folders.Persistent, "out")).FullName;
        var existing = Directory.CreateDirectory(Path.Combine(target, "sub")).FullName;
        File.WriteAllText(Path.Combine(existing, "a.txt"), "old");
        var otherArchive = CraftArchive(("other/b.txt", "b"));

        // With overwrite off, the existing a.txt keeps "old", while the second archive still gets
        // its new folder and file.
        ZipHelper.UnZip(archive, target + "/", null, false);
        ZipHelper.UnZip(otherArchive, target + "/", null, false);

        Assert.Equal("old", File.ReadAllText(Path.Combine(existing, "a.txt")));
        Assert.True(File.Exists(Path.Combine(target, "other", "b.txt")));
    }

    [Fact]
    public void AnArchivePastTheSizeLimitStopsAndKeepsTheFileThatWasThere()
    {
        ArchiveLimits.Current = new ArchiveLimits { MaxTotalBytes = 1000 };
        // 5000 repeated letters pack into far fewer than 1000 bytes, so the limit can only be
        // passed by counting unpacked bytes.
        var archive = CraftArchive(("a.txt", new string('z', 5000)));
        var target = Directory.CreateDirectory(Path.Combine(folders.Persistent, "out")).FullName;
        File.WriteAllText(Path.Combine(target, "a.txt"), "kept");

        Assert.False(ZipHelper.UnZip(archive, target, null, true));

        Assert.Equal("kept", File.ReadAllText(Path.Combine(target, "a.txt")));
        // A single file means that no partly written copy stays beside the kept one.
        Assert.Single(Directory.GetFiles(target));
    }

    [Fact]
    public void MissingSourcesAndTargetsAreFileNotFoundErrors()
    {
        Assert.Throws<FileNotFoundException>(() => ZipHelper.ZipFile(Path.Combine(folders.Persistent, "none.txt"), folders.Persistent, "", 6, 1024, false));
        // A missing folder is reported as FileNotFoundException too, for a source and for a target
        // alike, so callers need to catch only one type.
        Assert.Throws<FileNotFoundException>(() => ZipHelper.ZipDirectory(Path.Combine(folders.Persistent, "none"), folders.Persistent, "", false));
        Assert.Throws<FileNotFoundException>(() => ZipHelper.UnZip("x.zip", Path.Combine(folders.Persistent, "none"), null, true));
    }

    [Fact]
    public void UnzippingOutsideTheApplicationFoldersIsRefused()
    {
        using var log = new LogCapture();
        var archive = CraftArchive(("a.txt", "a"));

        // A refused target is logged and not thrown, unlike the missing target in the test above.
        ZipHelper.UnZip(archive, folders.Outside, null, true);

        Assert.Empty(Directory.GetFiles(folders.Outside));
        Assert.Contains(log.Errors, line => line.Contains("outside the application folders"));
    }

    /// <summary>
    /// Writes entry names exactly as given, including ".." and backslashes. The random file name
    /// lets one test make several archives without a clash.
    /// </summary>
    private string CraftArchive(params (string Name, string Text)[] entries)
    {
        var path = Path.Combine(folders.Persistent, Guid.NewGuid().ToString("N") + ".zip");
        // The block closes the archive before the path is returned, because the zip directory is
        // written on disposal and the file cannot be read without it.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            foreach (var (name, text) in entries)
            {
                // In create mode only one entry may be open at a time, so the stream has to close
                // at the end of each pass.
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }

        return path;
    }
}
