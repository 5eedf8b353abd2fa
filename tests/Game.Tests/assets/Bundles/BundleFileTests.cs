/*
 * Feeds the bundle loader damaged, mislabelled and incomplete files and checks that it answers
 * with null and an error line instead of throwing or waiting. Most tests write bundles into a
 * BundleFolder, list them, call Init and then load through the static loader, stepping the engine
 * so that asynchronous loads can finish. The manager's tables are then checked for requests left
 * behind. The last two tests read prefixed files through ABDecryptUtil and point the streaming
 * folder at a temporary one.
 */
using System.Text;
using Engine;
using Quenzar;

namespace Game.Tests.Assets.Bundles;

/// <summary>Bundle files from outside: broken, hostile, behind a prefix, or missing a dependency.</summary>
[Collection("Engine")]
public sealed class BundleFileTests : IDisposable
{
    private readonly BundleFolder folder = new();

    private static AssetBundleMgr Mgr => BundleFolder.Mgr;

    private static AssetBundleLoader Loader => BundleFolder.Loader;

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> BrokenBundles => ["garbage", "truncated", "empty", "no manifest", "bad manifest"];

    [Theory]
    [MemberData(nameof(BrokenBundles))]
    public void ABrokenBundleGivesAnErrorLineAndNullOnBothPaths(string kind)
    {
        var sound = BundleFolder.Pack("x", ("X/t.txt", "text"));
        // A zip keeps its directory at the end, so cutting the file in half makes it unreadable.
        // The "no manifest" and "bad manifest" kinds are sound zips that fail one step later, when
        // the manifest is read.
        folder.Write("x", kind switch
        {
            "garbage" => Encoding.UTF8.GetBytes("not a zip at all"),
            "truncated" => sound[..(sound.Length / 2)],
            "empty" => [],
            "no manifest" => ZipOf(("X/t.txt", "text")),
            _ => ZipOf((BundleArchive.ManifestEntry, "{not json")),
        });
        // A broken bundle is listed like a good one, so the loader does try to open it.
        folder.List("x");
        folder.Init();
        using var log = new LogCapture();
        var delivered = new List<TextResource?> { new("marker", []) };

        Assert.Null(Loader.SyncLoadTextAsset("x", "X/t"));
        Loader.LoadTextAsset("x", "X/t", text => delivered.Add(text), isSyncMode: false);
        folder.Engine.Step(5);

        // After the marker there must be exactly one element, a null: the callback comes once even
        // on failure.
        Assert.Equal([null], delivered.Skip(1));
        Assert.Contains(log.Errors, line => line.StartsWith("[AssetBundle]", StringComparison.Ordinal) && line.Contains("/www/linux/x", StringComparison.Ordinal));
        // One error line is expected from the synchronous load and the next from the asynchronous
        // one, so neither path may fail silently.
        Assert.Contains("[AssetBundleLoader]SyncGetAssetBundle Error: x", log.Errors);
        Assert.Contains("[AssetBundleLoader]OnGetAssetBundle Error: Dependency Incomplete x", log.Errors);
        // A failed bundle must neither count as loaded nor leave a pending request, which later
        // loads of the same name would find.
        Assert.Empty(Mgr.loadedABItemDic);
        Assert.Empty(Mgr.loadReqDic);
    }

    /// <summary>
    /// The rows climb directly, start at the root, climb after a harmless first folder, and use
    /// backslashes as separators.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/etc/outside.txt")]
    [InlineData("X/../../outside.txt")]
    [InlineData("X\\..\\outside.txt")]
    public void AnEntryThatClimbsOutOfItsBundleIsRefusedAndTheRestIsKept(string hostile)
    {
        // The good entry is packed beside the hostile one, so the test can tell a refused entry
        // from a refused bundle.
        folder.Write("x", BundleFolder.PackUnchecked("x", ("X/t.txt", "text"), (hostile, "evil")));
        folder.List("x");
        folder.Init();
        using var log = new LogCapture();

        Assert.Equal("text", Loader.SyncLoadTextAsset("x", "X/t")!.Text);

        Assert.DoesNotContain(Mgr.loadedABItemDic["x"].GetAssetBundle()!.AllAssetNames, name => name.Contains("outside", StringComparison.Ordinal));
        Assert.Contains(log.Errors, line => line.Contains("refuses the entry " + hostile, StringComparison.Ordinal));
    }

    [Fact]
    public void AnEntryWhoseBytesDifferFromItsManifestIsLeftOut()
    {
        // The listed size of 4 matches "text", so the checksum is the one thing that differs and
        // has to be what excludes the entry.
        folder.Write("x", ZipOf(
            (BundleArchive.ManifestEntry, """{"Name": "x", "Entries": [{"Path": "X/t.txt", "Md5": "00000000000000000000000000000000", "Size": 4}]}"""),
            ("X/t.txt", "text")));
        folder.List("x");
        folder.Init();
        using var log = new LogCapture();

        Assert.Null(Loader.SyncLoadTextAsset("x", "X/t"));
        Assert.Contains(log.Errors, line => line.EndsWith("lacks a sound copy of X/t.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAsyncLoadWhoseDependencyNeverArrivesAnswersNullInsteadOfWaitingForEver()
    {
        // The name is listed but no file is written for it, so the dependency is known and yet
        // cannot be loaded.
        folder.List("gone");
        folder.Add("x", ["gone"], ("X/t.txt", "text"));
        folder.Init();
        var delivered = new List<string>();

        Loader.LoadTextAsset("x", "X/t", text => delivered.Add(text?.Text ?? "null"), isSyncMode: false);
        // The second request arrives while the first is pending, and each caller must get its own
        // answer.
        Loader.LoadTextAsset("x", "X/t", text => delivered.Add(text?.Text ?? "null"), isSyncMode: false);
        folder.Engine.Step(10);

        Assert.Equal(["null", "null"], delivered);
        Assert.Empty(Mgr.loadReqDic);
        // The list of waiting dependency requests must be emptied too, not just the table of main
        // requests.
        Assert.Empty(Mgr.loadDepABReqList);
    }

    [Fact]
    public void ADependencyAnotherLoadIsBringingInIsAwaitedNotLoadedTwice()
    {
        folder.Add("dep", [], ("D/d.txt", "d"));
        folder.Add("x", ["dep"], ("X/t.txt", "x"));
        folder.Add("y", ["dep"], ("Y/t.txt", "y"));
        folder.Init();
        var delivered = new List<string>();

        Loader.LoadTextAsset("x", "X/t", text => delivered.Add(text!.Text), isSyncMode: false);
        // No frame has passed since the first request, so "dep" is still on its way when "y" asks
        // for it.
        Loader.LoadTextAsset("y", "Y/t", text => delivered.Add(text!.Text), isSyncMode: false);
        folder.Engine.Step(10);

        // The results are sorted because the test does not fix which load finishes first.
        Assert.Equal(["x", "y"], delivered.Order());
        // The count of 2 matches the two dependants, "x" and "y", although the bundle is loaded
        // once.
        Assert.Equal(2, BundleFolder.CountOf("dep"));
        Assert.Empty(Mgr.loadDepABReqList);
    }

    [Fact]
    public void BundlesListedAsNeedingEachOtherFailWithAnErrorLineInsteadOfLooping()
    {
        folder.Add("p", ["q"], ("P/t.txt", "p"));
        folder.Add("q", ["p"], ("Q/t.txt", "q"));
        folder.Init();
        using var log = new LogCapture();
        var delivered = new List<string>();

        // The loop is entered from "p" synchronously and from "q" asynchronously, so both paths
        // have to break out of it.
        Loader.SyncLoadTextAsset("p", "P/t");
        Loader.LoadTextAsset("q", "Q/t", text => delivered.Add(text?.Text ?? "null"), isSyncMode: false);
        folder.Engine.Step(10);

        Assert.Contains("[AssetBundleLoader]Circular Dependency: p <-> q", log.Errors);
        // This fixes that the callback comes once; the delivered value is left open.
        Assert.Single(delivered);
        Assert.Empty(Mgr.loadReqDic);
    }

    [Fact]
    public void AnOffsetBundleIsReadPastAPrefixAsLongAsItsHash()
    {
        // The hash has 32 characters and so takes 32 bytes in UTF-8; the archive starts right
        // behind it, at offset 32.
        const string hash = "0123456789abcdef0123456789abcdef";
        using var streaming = new StreamingFolder();
        Directory.CreateDirectory(ABDecryptUtil.outputPath);
        File.WriteAllBytes(ABDecryptUtil.outputPath + "tex", [.. Encoding.UTF8.GetBytes(hash), .. BundleFolder.Pack("tex", ("T/t.txt", "inside"))]);

        var bundle = ABDecryptUtil.LoadOffsetAssetBundle("tex", hash);

        Assert.Equal("inside", bundle!.LoadAsset<TextResource>("T/t")!.Text);
        using var log = new LogCapture();
        // A plain load of the same file fails, which shows that the success above came from
        // skipping the prefix.
        Assert.Null(AssetBundle.LoadFromFile(ABDecryptUtil.outputPath + "tex"));
        // The name points outside the bundle folder and must be refused with its own error line.
        Assert.Null(ABDecryptUtil.LoadOffsetAssetBundle("../tex", hash));
        Assert.Contains("[ABDecryptUtil]Refused A Bundle Outside Pak: ../tex", log.Errors);
    }

    [Fact]
    public void TheTextureMapIsReadFromBehindIts111BytePrefix()
    {
        using var streaming = new StreamingFolder();
        Directory.CreateDirectory(ABDecryptUtil.outputPath);
        var map = """{"abDict": {"a": "b"}, "pathMapDict": {"Texture/bg": "bg_001"}}""";
        // Just the length of the prefix matters here: the archive begins at offset 111.
        File.WriteAllBytes(ABDecryptUtil.mapJsonPath, [.. new byte[111], .. BundleFolder.Pack("map", (ABDecryptUtil.MapAssetName, map))]);

        var read = ABDecryptUtil.GetABDecryptMap();

        Assert.Equal("bg_001", read!.pathMapDict["Texture/bg"]);
        Assert.Equal("b", read.abDict["a"]);
    }

    /// <summary>
    /// Builds a zip from exactly the given entries and adds no manifest, so a caller can leave it
    /// out or supply a wrong one.
    /// </summary>
    private static byte[] ZipOf(params (string Path, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive writes its directory when it is disposed, so this block must close before
        // the bytes are taken; leaveOpen keeps the memory stream usable afterwards.
        using (var archive = new System.IO.Compression.ZipArchive(memory, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, text) in entries)
            {
                // The writer is disposed in each round because a zip being created allows one open
                // entry at a time.
                using var writer = new StreamWriter(archive.CreateEntry(path).Open());
                writer.Write(text);
            }
        }

        return memory.ToArray();
    }

    /// <summary>Points the streaming assets at a temporary folder for one test.</summary>
    private sealed class StreamingFolder : IDisposable
    {
        private readonly string old = AppEnvironment.StreamingAssetsPath;
        private readonly string path = Path.Combine(Path.GetTempPath(), "quenzar-streaming-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// The path is set without creating the folder; the tests create what they need below it.
        /// </summary>
        public StreamingFolder() => AppEnvironment.StreamingAssetsPath = path;

        public void Dispose()
        {
            AppEnvironment.StreamingAssetsPath = old;
            // A test that stops before creating the folder leaves nothing to delete, and deleting
            // a missing folder would throw.
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
        }
    }
}
