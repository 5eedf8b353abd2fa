/*
 * Exercises GZipHelper against real zip files in a temporary folder that each test gets for
 * itself. Archives are either built entry by entry with the Archive helper, which allows names a
 * packer would not normally write, or made by ZipAll from a folder tree. The tests then check the
 * returned bool, the files on disk and the error lines held by the log capture, because a failure
 * is reported through these and not by an exception.
 */
using System.IO.Compression;
using System.Text;
using Quenzar;

namespace Game.Tests.Assets.HotUpdate;

/// <summary>Unpacking into a folder (names, folders, refusals, damage) and packing a folder tree.</summary>
[Collection("Engine")]
public sealed class GZipHelperTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("quenzar-gzip-").FullName;
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(root, true);
    }

    [Fact]
    public void AMissingArchiveGivesFalseSilentlyAndCreatesNothing()
    {
        var target = Path.Combine(root, "out");

        Assert.False(GZipHelper.UnZip(Path.Combine(root, "none.zip"), target));
        Assert.False(Directory.Exists(target));
        // A missing archive is an ordinary false without an error line, whereas a damaged one must
        // log.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void EntriesLandUnderANewTargetFolderWithSlashesFoldersAndUtf8Names()
    {
        // The four entries cover a folder entry, a backslash as separator, a nested file whose
        // parent folders have no entries and so must be created while unpacking, and non-ASCII
        // names.
        var archive = Archive(("data/", null), ("a\\b.txt", "back"), ("deep/er/c.txt", "no folder entries"), ("资源/名字.txt", "utf8"));
        var target = Path.Combine(root, "new", "out");

        Assert.True(GZipHelper.UnZip(archive, target));
        Assert.True(Directory.Exists(Path.Combine(target, "data")));
        Assert.Equal("back", File.ReadAllText(Path.Combine(target, "a", "b.txt")));
        Assert.Equal("no folder entries", File.ReadAllText(Path.Combine(target, "deep", "er", "c.txt")));
        Assert.Equal("utf8", File.ReadAllText(Path.Combine(target, "资源", "名字.txt")));
        // No file with the .part ending may be left behind after a successful unpack.
        Assert.Empty(Directory.GetFiles(target, "*.part", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Each name leads out of the target by another route. For example, "inner/../../escaped.txt"
    /// goes down one folder and up two, which would land beside the target folder, in root.
    /// </summary>
    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("inner/../../escaped.txt")]
    [InlineData("/tmp/escaped.txt")]
    [InlineData("..\\escaped.txt")]
    public void AnEntryClimbingOutRefusesTheArchiveBeforeAnythingIsWritten(string name)
    {
        var archive = Archive(("first.txt", "first"), (name, "bad"));
        var target = Path.Combine(root, "out");

        Assert.False(GZipHelper.UnZip(archive, target));
        // first.txt comes before the bad entry, so its absence shows that the names are checked
        // before the first write.
        Assert.False(File.Exists(Path.Combine(target, "first.txt")));
        Assert.False(File.Exists(Path.Combine(root, "escaped.txt")));
        Assert.Contains(log.Errors, line => line.Contains("outside the target folder", StringComparison.Ordinal));
    }

    [Fact]
    public void ATruncatedArchiveGivesFalseWithAnErrorLineAndKeepsTheFilesThere()
    {
        var target = Directory.CreateDirectory(Path.Combine(root, "out")).FullName;
        File.WriteAllText(Path.Combine(target, "a.txt"), "installed");
        var archive = Archive(("a.txt", new string('x', 5000)));
        var bytes = File.ReadAllBytes(archive);
        // A zip keeps its directory at the end, so the first half alone has none and the archive
        // cannot be read.
        File.WriteAllBytes(archive, bytes[..(bytes.Length / 2)]);

        Assert.False(GZipHelper.UnZip(archive, target));
        Assert.Equal("installed", File.ReadAllText(Path.Combine(target, "a.txt")));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ADamagedEntryNeverReplacesTheFileThatWasThere()
    {
        var target = Directory.CreateDirectory(Path.Combine(root, "out")).FullName;
        File.WriteAllText(Path.Combine(target, "a.txt"), "installed");
        // The hex digits of 0 to 1999 compress to far more than 90 bytes. The local header takes
        // 30 bytes and the name 5, so flipping bytes 60 to 89 damages the compressed data only.
        // The directory at the end stays intact, and the failure therefore comes from the entry's
        // content and not from opening the archive.
        var archive = Archive(("a.txt", string.Concat(Enumerable.Range(0, 2000).Select(i => i.ToString("x", System.Globalization.CultureInfo.InvariantCulture)))));
        var bytes = File.ReadAllBytes(archive);
        for (var i = 60; i < 90; i++)
        {
            bytes[i] ^= 0x5a;
        }

        File.WriteAllBytes(archive, bytes);

        Assert.False(GZipHelper.UnZip(archive, target));
        Assert.Equal("installed", File.ReadAllText(Path.Combine(target, "a.txt")));
        // Only the installed file is left, so the failed entry leaves no partial file either.
        Assert.Equal(["a.txt"], Directory.GetFiles(target).Select(Path.GetFileName));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void ZipAllWritesTheRootFolderThenItsFilesThenSubFoldersDepthFirstWithoutMetaFiles()
    {
        var www = Directory.CreateDirectory(Path.Combine(root, "www")).FullName;
        File.WriteAllText(Path.Combine(www, "a.txt"), "a");
        File.WriteAllText(Path.Combine(www, "a.txt.meta"), "meta");
        Directory.CreateDirectory(Path.Combine(www, "linux", "www"));
        File.WriteAllText(Path.Combine(www, "linux", "名字.bytes"), "b");
        File.WriteAllText(Path.Combine(www, "linux", "www", "c.txt"), "c");
        var archive = Path.Combine(root, "www.zip");

        Assert.True(GZipHelper.ZipAll(www, archive));

        using (var zip = ZipFile.OpenRead(archive))
        {
            // The order is part of the check: a folder's own entry, its files, then its
            // subfolders. The packed folder's name is the first part of every entry, so unpacking
            // recreates www under the target.
            Assert.Equal(["www/", "www/a.txt", "www/linux/", "www/linux/名字.bytes", "www/linux/www/", "www/linux/www/c.txt"], zip.Entries.Select(e => e.FullName));
        }

        var target = Path.Combine(root, "out");
        Assert.True(GZipHelper.UnZip(archive, target));
        Assert.Equal("b", File.ReadAllText(Path.Combine(target, "www", "linux", "名字.bytes")));
        Assert.False(File.Exists(Path.Combine(target, "www", "a.txt.meta")));
    }

    [Fact]
    public void ZipAllOfAMissingFolderGivesFalseAndNoArchive()
    {
        var archive = Path.Combine(root, "none.zip");

        Assert.False(GZipHelper.ZipAll(Path.Combine(root, "none"), archive));
        Assert.False(File.Exists(archive));
    }

    // Entries with a null text are folder entries.
    private string Archive(params (string Name, string? Text)[] entries)
    {
        var path = Path.Combine(root, Guid.NewGuid().ToString("N") + ".zip");
        // The archive's directory is written when zip is disposed, which happens before the caller
        // receives the path.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create, Encoding.UTF8);
        foreach (var (name, text) in entries)
        {
            var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
            if (text is not null)
            {
                // The entry's stream has to be closed before the next entry is created, since a
                // zip in create mode allows one open entry at a time.
                using var stream = entry.Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }

        return path;
    }
}
