/*
 * Covers ResMgr's static and dynamic caches, its start-up messages and the release of engine
 * assets. The cache tests call add, read and delete directly with objects made in memory, so they
 * need no files or frames. The initialisation tests register listeners on AppDispatcher first and
 * then check what was raised inside the call and what needed engine steps. ResMgr is a shared
 * instance, so the engine fixture is created and disposed around each test.
 */
using Engine;
using Game.Tests.Assets.Support;
using Quenzar;

namespace Game.Tests.Assets;

/// <summary>The resource manager's caches and its two asset-initialisation messages.</summary>
[Collection("Engine")]
public sealed class ResMgrTests : IDisposable
{
    /// <summary>
    /// Created before the ResMgr instance is fetched, since field initialisers run in the order
    /// written.
    /// </summary>
    private readonly AssetsEngine engine = new();
    private readonly ResMgr mgr = ResMgr.Instance;

    public void Dispose() => engine.Dispose();

    [Fact]
    public void AnEntryKeepsItsFirstAssetUntilDeleted()
    {
        var first = new TextResource("first", []);
        var second = new TextResource("second", []);
        mgr.AddCache("p", first);
        // Adding under a path already in use neither replaces the asset nor throws; DelCache has
        // to come first for the new one to be taken.
        mgr.AddCache("p", second);
        Assert.Same(first, mgr.GetInCache<TextResource>("p"));

        mgr.DelCache("p");
        mgr.AddCache("p", second);
        Assert.Same(second, mgr.GetInCache<TextResource>("p"));
    }

    [Fact]
    public void ANullEntryCountsAsCachedAndReadsBackAsNull()
    {
        mgr.AddCache("p", null);

        // GetInCache returns null for a null entry and for an absent path alike; only HasCache
        // tells them apart.
        Assert.True(mgr.HasCache("p"));
        Assert.Null(mgr.GetInCache<TextResource>("p"));
    }

    [Fact]
    public void AnEntryAskedAsAnotherTypeOrAnAbsentPathReadsAsNull()
    {
        mgr.AddCache("p", new TextResource("t", []));

        // Asking for the wrong type gives null rather than a cast exception, so callers cannot
        // tell it from an absent path by the result.
        Assert.Null(mgr.GetInCache<SoundClip>("p"));
        Assert.Null(mgr.GetInCache<TextResource>("absent"));
        Assert.Null(mgr.GetInDynamicCache<TextResource>("absent"));
    }

    [Fact]
    public void DeletingAnAbsentPathWritesEachCacheOwnErrorLine()
    {
        using var log = new LogCapture();

        mgr.DelCache("x");
        mgr.DelDynamicCache("y");

        Assert.Equal(["[ResMgr]Del Cache Asset Is Null:x", "[ResMgr]Del Dynamic Asset Cache Is Null:y"], log.Errors);
    }

    [Fact]
    public void ClearingTheDynamicCacheLeavesTheStaticOneAndInfoListsAreCopies()
    {
        mgr.AddCache("s", null);
        mgr.AddDynamicCache("d", null);

        // Changes only the returned list; the check below still finds "s" alone in the cache.
        mgr.GetCacheAssetsInfo().Add("changed");
        mgr.ClearDynamicCache();

        Assert.Equal(["s"], mgr.GetCacheAssetsInfo());
        Assert.Empty(mgr.GetDynamicAssetsCacheInfo());
    }

    [Fact]
    public void AssetInitialisationRaises100InsideTheCallAndALaterListenerHearsNothing()
    {
        var heard = new List<string>();
        AppDispatcher.Instance.AddListener(AppMsg.System_AssetsInitComplete, _ => heard.Add("before"));
        mgr.InitAssets();
        // Added after the message went out. Messages are not replayed, so a listener must be
        // registered before InitAssets is called.
        AppDispatcher.Instance.AddListener(AppMsg.System_AssetsInitComplete, _ => heard.Add("after"));

        Assert.Equal(["before"], heard);
    }

    [Fact]
    public void AnEmptyPermanentSetRaises101InsideTheCall()
    {
        var heard = 0;
        AppDispatcher.Instance.AddListener(AppMsg.System_PermanentAssetsInitComplete, _ => heard++);

        // No permanent set was given, so there is nothing to wait for and the message arrives
        // without an engine step.
        mgr.InitPermanentAssets();

        Assert.Equal(1, heard);
    }

    [Fact]
    public void APermanentSetIsCachedThenGraphicsAndAudioAreFilledBefore101()
    {
        engine.CopyImage("Images/Logo");
        // One asset that exists and one that does not: the missing material must not keep the set
        // from completing.
        mgr.SetPermanentAssets(new Dictionary<string, UAssetType>
        {
            ["Images/Logo"] = UAssetType.Texture,
            ["Materials/Missing"] = UAssetType.Material,
        });
        var order = new List<string>();
        // The hook and the listener write to the same list, which shows that audio is filled
        // before the message tells others that assets are ready.
        ResMgr.InitPermanentAudioClipHook = () => order.Add("audio");
        AppDispatcher.Instance.AddListener(AppMsg.System_PermanentAssetsInitComplete, _ => order.Add("101"));
        using var log = new LogCapture();

        mgr.InitPermanentAssets();
        // With a set to load, nothing may be reported inside the call; the steps below let the
        // assets arrive.
        Assert.Empty(order);
        engine.Step(4);

        Assert.Equal(["audio", "101"], order);
        Assert.NotNull(mgr.GetInCache<Texture>("Images/Logo"));
        Assert.True(mgr.HasCache("Materials/Missing"));
        // The missing material is cached as null, so the graphics manager has nothing to hand out
        // for it.
        Assert.Null(GraphicsMgr.Instance.GetMaterial("Materials/Missing"));
        Assert.Contains("[ResourcesLoader]Load Asset Is Null:Materials/Missing", log.Errors);
    }

    [Fact]
    public void UnloadLeavesTheAssetInEveryCache()
    {
        var asset = new TextResource("t", []);
        mgr.AddCache("p", asset);
        mgr.AddDynamicCache("p", asset);

        // Unload does not touch the cache entries; removing those takes DelCache, DelDynamicCache
        // or a clear.
        mgr.Unload("p");

        Assert.Same(asset, mgr.GetInCache<TextResource>("p"));
        Assert.Same(asset, mgr.GetInDynamicCache<TextResource>("p"));
    }

    [Fact]
    public void UnloadingUnreferencedAssetsCompletesInALaterFrameAndFilesAreReadAgain()
    {
        engine.WriteText("Data/A", ".txt", "a");
        var before = mgr.SyncLoadTextAsset("Data/A");

        var operation = mgr.GCAssets();
        Assert.False(operation.IsDone);
        engine.Step();

        Assert.True(operation.IsDone);
        // The local variable still refers to the old object, yet the load returns a new one: a
        // reference held in C# code does not make the engine keep the asset.
        Assert.NotSame(before, mgr.SyncLoadTextAsset("Data/A"));
    }
}
