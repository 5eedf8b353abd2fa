/*
 * Makes an archive for a named case, writes it to a temporary folder, runs a reader over it and
 * compares folders and log lines with what is expected. Craft does more than build bytes: for some
 * cases it lowers the static ArchiveLimits.Current or puts a symbolic link into the target, so it
 * has to run before the folder is listed and before the reader starts. Cross pairs the cases with
 * both unzip readers, while the bundle tests call BundleArchive directly. Dispose restores the
 * limits and removes what the test set up.
 */
using Engine;
using Quenzar;
using static Game.Tests.Hostile.CraftedArchive;

namespace Game.Tests.Hostile;

/// <summary>
/// Crafted archives through each reader: the script-facing unzip, the hot-update unzip and the bundle reader.
/// A refused archive leaves the target exactly as it was (no partial file, no staging folder) and nothing
/// outside it; the readers answer false or null with an error line and never throw.
/// </summary>
[Collection("Engine")]
public sealed class HostileArchiveTests : IDisposable
{
    private readonly TempAppFolders folders = new();
    private readonly LogCapture log = new();
    private readonly string target;
    private readonly string archive;

    public HostileArchiveTests()
    {
        target = Directory.CreateDirectory(Path.Combine(folders.Persistent, "target")).FullName;
        // A file that was there beforehand, to show that neither a refusal nor a successful unpack
        // disturbs it.
        File.WriteAllText(Path.Combine(target, "kept.txt"), "kept");
        // Lies beside the target, not in it, so it does not appear in Listing(target).
        archive = Path.Combine(folders.Persistent, "crafted.zip");
    }

    public void Dispose()
    {
        // The limits are static, so values lowered by one case would otherwise carry over into
        // later tests.
        ArchiveLimits.Current = new ArchiveLimits();
        log.Dispose();
        folders.Dispose();
    }

    public static TheoryData<string, string> RefusedByTheUnzips => Cross(["link to outside in the target", "bomb", "entry past its size", "many entries", "truncated", "cut between entries", "duplicate names", "climbing name"]);

    public static TheoryData<string, string> AcceptedByTheUnzips => Cross(["link to inside the target", "within the limits"]);

    [Theory]
    [MemberData(nameof(RefusedByTheUnzips))]
    public void ARefusedArchiveLeavesTheTargetAsItWasAndNothingBesideOrOutsideIt(string reader, string kind)
    {
        File.WriteAllBytes(archive, Craft(kind));
        // Taken after Craft, which may itself have added a link to the target; taken earlier, the
        // comparison would fail on that link.
        var before = Listing(target);

        Assert.False(Unzip(reader));

        Assert.Equal(before, Listing(target));
        // Listing compares names and link targets only, so the content is checked separately.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(target, "kept.txt")));
        // A staging folder left beside the target would show up here as a third name.
        Assert.Equal(["crafted.zip", "target"], Directory.GetFileSystemEntries(folders.Persistent).Select(Path.GetFileName).Order());
        Assert.Empty(Directory.GetFileSystemEntries(folders.Outside));
        Assert.Empty(Directory.GetFileSystemEntries(AppEnvironment.TemporaryCachePath));
        Assert.Contains(log.Errors, line => line.Contains("Cannot unpack " + archive, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(AcceptedByTheUnzips))]
    public void ASoundArchiveLandsWholeAndALinkInsideTheTargetIsFollowed(string reader, string kind)
    {
        File.WriteAllBytes(archive, Craft(kind));

        Assert.True(Unzip(reader));

        // In the link case "sub" points to "real", so sub/a.txt must turn up as real/a.txt; in the
        // plain case "sub" is an ordinary folder.
        Assert.Equal("a", File.ReadAllText(Path.Combine(target, kind == "within the limits" ? "sub" : "real", "a.txt")));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(target, "kept.txt")));
        Assert.Equal(["crafted.zip", "target"], Directory.GetFileSystemEntries(folders.Persistent).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// The case "entry past its size" is absent because such a bundle still opens; it has its own
    /// test below.
    /// </summary>
    public static TheoryData<string> RefusedBundles => ["bomb", "many entries", "truncated", "cut between entries", "duplicate names"];

    [Theory]
    [MemberData(nameof(RefusedBundles))]
    public void ARefusedBundleOpensAsNullWithAnErrorLine(string kind)
    {
        File.WriteAllBytes(archive, Craft(kind, asBundle: true));

        Assert.Null(BundleArchive.Open(archive, 0, "[Crafted]"));

        Assert.Contains(log.Errors, line => line.StartsWith("[Crafted]", StringComparison.Ordinal) && line.Contains(archive, StringComparison.Ordinal));
    }

    [Fact]
    public void ABundleEntryPastItsSizeIsLeftOutAndTheOthersStillRead()
    {
        File.WriteAllBytes(archive, Craft("entry past its size", asBundle: true));

        var bundle = BundleArchive.Open(archive, 0, "[Crafted]")!;

        // The size limit acts per entry when it is read: big.bin has 32 KiB against a limit of 16
        // KiB and gives null, while sub/a.txt is unaffected.
        Assert.Null(bundle.Read("big.bin"));
        Assert.Equal("a", System.Text.Encoding.UTF8.GetString(bundle.Read("sub/a.txt")!));
        Assert.Contains(log.Errors, line => line.EndsWith("lacks a sound copy of big.bin", StringComparison.Ordinal));
    }

    [Fact]
    public void OpeningABundleInflatesNothingUntilAnEntryIsRead()
    {
        const int EntryBytes = 4 * 1024 * 1024;
        // Zeros compress to almost nothing, so the file stays small although its entries inflate
        // to 8 * 4 = 32 MiB.
        File.WriteAllBytes(archive, Bundle([.. Enumerable.Range(0, 8).Select(i => ($"e{i}.bin", Zeros(EntryBytes)))]));

        // The counter covers this thread only, so work on other threads does not disturb the
        // measurement.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var bundle = BundleArchive.Open(archive, 0, "[Crafted]")!;
        var openCost = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        // The bound is the size of one entry: inflating even a single one into memory here would
        // exceed it.
        Assert.True(openCost < EntryBytes, $"opening allocated {openCost} bytes");
        Assert.Equal(EntryBytes, bundle.Read("e3.bin")!.Length);
    }

    /// <summary>
    /// Gives one row per reader and kind, so eight kinds make sixteen test cases. The reader names
    /// must match what Unzip compares against.
    /// </summary>
    private static TheoryData<string, string> Cross(string[] kinds)
    {
        var data = new TheoryData<string, string>();
        foreach (var reader in new[] { "ZipHelper", "GZipHelper" })
        {
            foreach (var kind in kinds)
            {
                data.Add(reader, kind);
            }
        }

        return data;
    }

    /// <summary>
    /// A name other than "ZipHelper" goes to GZipHelper, so a new reader needs a branch here as
    /// well as an entry in Cross.
    /// </summary>
    private bool Unzip(string reader) =>
        reader == "ZipHelper" ? ZipHelper.UnZip(archive, target, null, true) : GZipHelper.UnZip(archive, target);

    // The archive of a case; the limits are set small so each fixture stays a few kilobytes.
    private byte[] Craft(string kind, bool asBundle = false)
    {
        // Bundle puts a manifest in front of the entries, so an archive made that way holds one
        // entry more than the case lists.
        Func<(string, byte[])[], byte[]> pack = asBundle ? Bundle : Zip;
        switch (kind)
        {
            case "link to outside in the target":
                // Following this link, sub/evil.txt would be written to the outside folder, which
                // the test expects to stay empty.
                Directory.CreateSymbolicLink(Path.Combine(target, "sub"), folders.Outside);
                return pack([("a.txt", Text("a")), ("sub/evil.txt", Text("evil"))]);
            case "link to inside the target":
                Directory.CreateDirectory(Path.Combine(target, "real"));
                // The link target is relative, so it resolves against the folder holding the link
                // and stays inside the target.
                Directory.CreateSymbolicLink(Path.Combine(target, "sub"), "real");
                return pack([("sub/a.txt", Text("a"))]);
            case "bomb":
                // Each file of 40 KiB is below the total of 64 KiB; only their sum of 80 KiB
                // passes it, so the reader has to add up across entries.
                ArchiveLimits.Current = new ArchiveLimits { MaxTotalBytes = 64 * 1024 };
                return pack([("one.bin", Zeros(40 * 1024)), ("two.bin", Zeros(40 * 1024))]);
            case "entry past its size":
                ArchiveLimits.Current = new ArchiveLimits { MaxEntryBytes = 16 * 1024 };
                // The small entry comes first, so an unzip that wrote entries as it went would
                // leave sub/a.txt behind when big.bin is refused.
                return pack([("sub/a.txt", Text("a")), ("big.bin", Zeros(32 * 1024))]);
            case "many entries":
                ArchiveLimits.Current = new ArchiveLimits { MaxEntries = 20 };
                // 21 files against a limit of 20, one more than allowed.
                return pack([.. Enumerable.Range(0, 21).Select(i => ($"f{i}.txt", Text("x")))]);
            case "truncated":
                var whole = pack([("a.txt", Noise(4096, 1)), ("b.txt", Noise(4096, 2))]);
                // A zip keeps its central directory at the end, so the first half lacks it and
                // breaks off early.
                return whole[..(whole.Length / 2)];
            case "cut between entries":
                var both = pack([("a.txt", Noise(4096, 1)), ("b.txt", Noise(4096, 2))]);
                // The search skips the first four bytes, which are the first entry's own header
                // signature, and adds them back to the index found. The cut thus falls right
                // before the second entry: one complete entry remains, with no central directory.
                return both[..(4 + both.AsSpan(4).IndexOf("PK\u0003\u0004"u8))];
            case "duplicate names":
                // ZipArchive lets two entries share a name when creating, so no hand-made bytes
                // are needed.
                return pack([("a.txt", Text("one")), ("a.txt", Text("two"))]);
            case "climbing name":
                // The harmless entry comes first; it must not stay behind once the climbing one is
                // refused.
                return pack([("a.txt", Text("a")), ("../evil.txt", Text("evil"))]);
            default:
                return pack([("sub/a.txt", Text("a")), ("sub/b.txt", Text("b"))]);
        }
    }

    /// <summary>
    /// AttributesToSkip = 0 includes hidden and system entries, which are skipped by default, so
    /// leftovers of that kind are seen. Links are listed with their target, as in "sub -&gt; real",
    /// so a replaced or redirected link changes the list. Sorting makes two listings comparable,
    /// since the file system promises no order.
    /// </summary>
    private static List<string> Listing(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Select(path => Path.GetRelativePath(folder, path) + (new FileInfo(path).LinkTarget is { } link ? " -> " + link : string.Empty))
            .Order(StringComparer.Ordinal)];
}
