/*
 * Loads and releases bundles through the loader and the registry, and checks the registry's tables
 * of loaded bundles, dependencies and waiting requests. The constructor packs a chain, in which
 * ui/x needs shared/a and that needs shared/b, plus the independent bundle pinned. Loads raise a
 * bundle's count and UnloadAsset lowers it; at zero the bundle goes, unless it is static or still
 * has requests waiting. Asynchronous requests are delivered only once the engine steps.
 */
using Engine;
using Quenzar;

namespace Game.Tests.Assets.Bundles;

/// <summary>Loads through the bundle registry: dependencies first, counts, shared tasks and the unloads.</summary>
[Collection("Engine")]
public sealed class BundleRegistryTests : IDisposable
{
    private readonly BundleFolder folder = new();

    public BundleRegistryTests()
    {
        folder.Add("shared/b", [], ("B/b.txt", "b"));
        folder.Add("shared/a", ["shared/b"], ("A/a.txt", "a"));
        // Only the direct need is listed; the registry has to work out shared/b through shared/a.
        folder.Add("ui/x", ["shared/a"], ("X/title.txt", "title"), ("X/icon.prefab.json", """{"name": "Icon"}"""));
        folder.Add("pinned", [], ("P/p.txt", "p"));
        folder.Init();
    }

    private static AssetBundleMgr Mgr => BundleFolder.Mgr;

    private static AssetBundleLoader Loader => BundleFolder.Loader;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ASyncLoadBringsEveryDependencyInFirstAndCountsEachBundleThatNeedsIt()
    {
        // The bundle name is given in capitals but is kept under "ui/x", as the lookups below
        // show.
        var text = Loader.SyncLoadTextAsset("UI/X", "X/title");

        Assert.Equal("title", text!.Text);
        Assert.Equal(["shared/a", "shared/b"], Mgr.dependencieDic["ui/x"]);
        // b is needed by a and, through a, by x.
        Assert.Equal((1, 1, 2), (BundleFolder.CountOf("ui/x"), BundleFolder.CountOf("shared/a"), BundleFolder.CountOf("shared/b")));
        // Asking again, this time with the extension, returns the same object and still adds a
        // reference, so each load needs its own release.
        Assert.Same(text, Loader.SyncLoadTextAsset("ui/x", "X/title.txt"));
        Assert.Equal(2, BundleFolder.CountOf("ui/x"));
    }

    [Fact]
    public void ReleasingTheLastReferenceUnloadsTheBundleAndItsDependenciesWithIt()
    {
        var template = Loader.SyncLoadPrefab("ui/x", "X/icon");
        Loader.SyncLoadTextAsset("ui/x", "X/title");

        // Two loads made the count 2, so this release leaves 1 and the whole chain stays; the next
        // one brings it to 0.
        Mgr.UnloadAsset("ui/x", isThorough: true);
        Assert.Equal(["shared/a", "shared/b", "ui/x"], Mgr.loadedABItemDic.Keys.Order());

        Mgr.UnloadAsset("ui/x", isThorough: true);
        folder.Engine.Step();
        Assert.Empty(Mgr.loadedABItemDic);
        Assert.Empty(Mgr.dependencieDic);
        // The variable still holds a reference, so this relies on the engine's own == treating a
        // destroyed object as null. Assert.Null would look at the bare reference and fail.
        Assert.True(template == null);
    }

    [Fact]
    public void AStaticBundleOutlivesAZeroCountUntilEverythingIsUnloaded()
    {
        Mgr.AddStaticAssetBundle("pinned");
        Loader.SyncLoadTextAsset("pinned", "P/p");

        Mgr.UnloadAsset("pinned", isThorough: false);
        // The sweep removes bundles with a count of zero, but the static mark exempts this one.
        // UnloadAllLoadedAB below ignores the mark.
        Mgr.UnloadNullReferenceAB();
        Assert.Equal(0, BundleFolder.CountOf("pinned"));

        Mgr.UnloadAllLoadedAB();
        Assert.Empty(Mgr.loadedABItemDic);
    }

    [Fact]
    public void AsyncLoadsOfOneBundleShareOneTaskAndCallBackInRequestOrder()
    {
        var order = new List<string>();
        Loader.LoadTextAsset("ui/x", "X/title", text => order.Add("first:" + text!.Text), isSyncMode: false);
        Loader.LoadPrefab("ui/x", "X/icon", template =>
        {
            order.Add("second:" + template!.Name);
            // Joins the list the running task is serving.
            Loader.LoadTextAsset("ui/x", "X/title", text => order.Add("third:" + text!.Text), isSyncMode: false);
        }, isSyncMode: false);
        // The requests wait in one list under the bundle's name, and no callback runs before the
        // engine steps.
        Assert.Equal(2, Mgr.loadReqDic["ui/x"].Count);
        Assert.Empty(order);

        folder.Engine.Step(12);

        Assert.Equal(["first:title", "second:Icon", "third:title"], order);
        // Three requests give ui/x a count of 3, while shared/a stays at 1 because the one shared
        // task brought it in once.
        Assert.Equal(3, BundleFolder.CountOf("ui/x"));
        Assert.Equal(1, BundleFolder.CountOf("shared/a"));
        Assert.Empty(Mgr.loadReqDic);
        Assert.Empty(Mgr.loadDepABReqList);
    }

    [Fact]
    public void ABundleWithWaitingRequestsSurvivesItsReleaseAndTheSweep()
    {
        Loader.SyncLoadTextAsset("pinned", "P/p");
        Loader.SyncLoadTextAsset("shared/b", "B/b");
        Mgr.UnloadAsset("shared/b", isThorough: false);
        Assert.False(Mgr.loadedABItemDic.ContainsKey("shared/b"));
        Loader.SyncLoadTextAsset("shared/b", "B/b");
        // Lowering the count directly, without UnloadAsset, leaves a loaded bundle at zero for the
        // sweep to find.
        Mgr.loadedABItemDic["shared/b"].RemoveReferenced();
        // The engine is not stepped, so this request keeps waiting. It alone protects pinned when
        // the release below takes its count from 1 to 0.
        Loader.LoadTextAsset("pinned", "P/p", _ => { }, isSyncMode: false);

        Mgr.UnloadAsset("pinned", isThorough: false);
        Mgr.UnloadNullReferenceAB();

        Assert.Equal(["pinned"], Mgr.loadedABItemDic.Keys);
    }

    [Fact]
    public void ANameTheManifestDoesNotListAnswersNullAtOnceWithAnErrorLine()
    {
        using var log = new LogCapture();
        // The marker fills the first place, so the check after Skip(1) proves that exactly one
        // callback came, with null, and without any engine step.
        var delivered = new List<TextResource?> { new("marker", []) };

        Assert.Null(Loader.SyncLoadTextAsset("nowhere", "X/title"));
        Loader.LoadTextAsset("Nowhere", "X/title", text => delivered.Add(text), isSyncMode: false);

        Assert.Equal([null], delivered.Skip(1));
        Assert.Equal(2, log.Errors.Count(line => line == "[AssetBundleMgr]GetCheckABPakName Error:nowhere"));
        Mgr.UnloadAsset("nowhere", isThorough: false);
    }

    [Fact]
    public void AnAssetMissingFromItsBundleIsAnErrorLineAndNullYetCounts()
    {
        using var log = new LogCapture();

        // The entry is a text file, so asking for a texture finds nothing. The bundle itself did
        // open and keeps the reference, which the caller still has to release.
        Assert.Null(Loader.SyncLoadTexture("pinned", "P/p"));

        Assert.Contains("[AssetBundleLoader]Loaded Asset Is Null:pinned->P/p", log.Errors);
        Assert.Equal(1, BundleFolder.CountOf("pinned"));
    }

    [Fact]
    public void DisposeUnloadsEveryBundleAndForgetsTheManifest()
    {
        Loader.SyncLoadTextAsset("ui/x", "X/title");
        // Keeps the old registry in hand, because Instance returns a different object after
        // Dispose.
        var mgr = Mgr;

        mgr.Dispose();

        Assert.Empty(mgr.loadedABItemDic);
        Assert.NotSame(mgr, AssetBundleMgr.Instance);
        Assert.Null(AssetBundleMgr.Instance.GetCheckABName("ui/x"));
    }
}
