/*
 * Checks the list of paths that a loader keeps for its owner, and what ClearCache, Release and
 * Dispose do with it. AssetLoader works with ResMgr's static cache and DynamicAssetLoader also
 * fills the dynamic one, so most tests compare LoadedPaths with the cache contents after a load.
 * The engine fixture supplies Data/A and Data/B as real files; Data/Missing has none. The last
 * test ties a loader's release to the life of a scene object through DynamicAssetLoaderComponent.
 */
using Engine;
using Game.Tests.Assets.Support;
using Quenzar;

namespace Game.Tests.Assets;

/// <summary>What a per-owner loader records, and how its owner deletes or forgets those paths.</summary>
[Collection("Engine")]
public sealed class OwnerLoaderTests : IDisposable
{
    private readonly AssetsEngine engine = new();

    public OwnerLoaderTests()
    {
        engine.WriteText("Data/A", ".txt", "a");
        engine.WriteText("Data/B", ".txt", "b");
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void ClearCacheDeletesEachRecordedPathOncePerRecordAndKeepsTheList()
    {
        var loader = new AssetLoader();
        // Neither load fills the static cache, so the second is a real load too and the path is
        // recorded twice.
        loader.SyncLoadTextAsset("Data/A");
        loader.SyncLoadTextAsset("Data/A");
        ResMgr.Instance.AddCache("Data/A", ResMgr.Instance.SyncLoadTextAsset("Data/A"));
        // This loader never recorded Data/Other, so ClearCache must leave it; a null entry is
        // enough, because it counts as cached.
        ResMgr.Instance.AddCache("Data/Other", null);
        using var log = new LogCapture();

        loader.ClearCache();

        Assert.False(ResMgr.Instance.HasCache("Data/A"));
        Assert.True(ResMgr.Instance.HasCache("Data/Other"));
        // Two records meet one cache entry: the first deletion removes it and the second finds
        // nothing, which gives exactly one error line. The list still holds both records
        // afterwards.
        Assert.Equal(["[ResMgr]Del Cache Asset Is Null:Data/A"], log.Errors);
        Assert.Equal(["Data/A", "Data/A"], loader.LoadedPaths);
    }

    [Fact]
    public void ReleaseForgetsThePathsAndLeavesEveryCacheAlone()
    {
        var loader = new DynamicAssetLoader();
        var asset = loader.SyncLoadTextAsset("Data/A");

        loader.Release();

        Assert.Empty(loader.LoadedPaths);
        // The synchronous load put the asset in the dynamic cache. Release only empties the
        // loader's list, so other views can still use the entry.
        Assert.Same(asset, ResMgr.Instance.GetInDynamicCache<TextResource>("Data/A"));
    }

    [Fact]
    public void GetCacheOfAMissingPathCachesNullAndLoadsItOnce()
    {
        var loader = new AssetLoader();
        using var log = new LogCapture();

        Assert.Null(loader.GetCache<TextResource>("Data/Missing", UAssetType.TextAsset));
        // The first call cached null under the path, and the second is answered by that entry.
        // Hence one recorded path and one error line for two calls.
        Assert.Null(loader.GetCache<TextResource>("Data/Missing", UAssetType.TextAsset));

        Assert.True(ResMgr.Instance.HasCache("Data/Missing"));
        Assert.Equal(["Data/Missing"], loader.LoadedPaths);
        Assert.Single(log.Errors, "[ResourcesLoader]Load Asset Is Null:Data/Missing");
    }

    [Fact]
    public void AViewLoaderSynchronousLoadServesAnotherViewLoaderFromTheDynamicCache()
    {
        var first = new DynamicAssetLoader();
        var asset = first.SyncLoadTextAsset("Data/B");
        var second = new DynamicAssetLoader();

        Assert.Same(asset, second.SyncLoadTextAsset("Data/B"));
        Assert.Equal(["Data/B"], first.LoadedPaths);
        // The second loader was served from the dynamic cache, so the path belongs to the first
        // loader's list alone.
        Assert.Empty(second.LoadedPaths);
        Assert.False(ResMgr.Instance.HasCache("Data/B"));

        // With the shared entry gone, the second loader has to load the file itself, and only now
        // records the path.
        ResMgr.Instance.ClearDynamicCache();
        Assert.False(second.SyncLoadTextAsset("Data/B") is null);
        Assert.Equal(["Data/B"], second.LoadedPaths);
    }

    [Fact]
    public void ASceneLoaderSynchronousLoadFillsNoCache()
    {
        new AssetLoader().SyncLoadTextAsset("Data/A");

        Assert.Empty(ResMgr.Instance.GetCacheAssetsInfo());
        Assert.Empty(ResMgr.Instance.GetDynamicAssetsCacheInfo());
    }

    [Fact]
    public void ADisposedLoaderUsedAgainStartsFromAnEmptyList()
    {
        var loader = new AssetLoader();
        loader.SyncLoadTextAsset("Data/A");
        loader.Dispose();

        // Dispose empties the list but does not close the loader; a later load works and is
        // recorded as usual.
        loader.SyncLoadTextAsset("Data/B");

        Assert.Equal(["Data/B"], loader.LoadedPaths);
    }

    /// <summary>
    /// Covers a named kind that has no typed load and a number outside the enum. The callback must
    /// still run, with null and inside the call, or the caller would wait for ever.
    /// </summary>
    [Theory]
    [InlineData(UAssetType.Generic)]
    [InlineData((UAssetType)42)]
    public void AKindWithoutATypedLoadIsAnErrorLineAndANullNotASilentWait(UAssetType kind)
    {
        using var log = new LogCapture();
        var calls = new List<EngineObject?>();

        new AssetLoader().LoadTypeAsset("Data/A", kind, calls.Add);

        Assert.Equal([null], calls);
        // Counted before the synchronous call below, so only the callback load's error line is
        // included.
        Assert.Single(log.Errors);
        Assert.Null(new AssetLoader().SyncLoadTypeAsset("Data/A", kind));
    }

    [Fact]
    public void TheLoaderComponentReleasesItsLoaderWhenDestroyedButNotAfterAQuit()
    {
        var released = new DynamicAssetLoader();
        released.SyncLoadTextAsset("Data/A");
        var holder = new SceneObject("View");
        holder.AddComponent<DynamicAssetLoaderComponent>().Set(released);
        SceneObject.Destroy(holder);
        // Lets the engine carry out the destruction before the list is read.
        engine.Step();
        Assert.Empty(released.LoadedPaths);

        var kept = new DynamicAssetLoader();
        kept.SyncLoadTextAsset("Data/B");
        new SceneObject("View").AddComponent<DynamicAssetLoaderComponent>().Set(kept);
        // Shutting down while the second holder is still alive must not release its loader, so the
        // path stays listed.
        EngineRuntime.Shutdown();
        Assert.Equal(["Data/B"], kept.LoadedPaths);
    }
}
