/*
 * Pins down when and how often a load calls back, and what a loader has recorded by then. The
 * tests load through AssetLoader, DynamicAssetLoader or ResMgr directly, against an AssetsEngine
 * that holds a small text asset at Data/Note. Asynchronous results arrive only while engine.Step
 * advances frames, so a check made before the step shows what happened inside the call. ResMgr's
 * caches are shared state, which is why the class sits in the Engine collection and disposes its
 * engine after each test.
 */
using Engine;
using Game.Tests.Assets.Support;
using Quenzar;

namespace Game.Tests.Assets;

/// <summary>When a load calls back: inside the call for a cache hit or a synchronous load, later for an uncached asynchronous one.</summary>
[Collection("Engine")]
public sealed class LoaderTimingTests : IDisposable
{
    private readonly AssetsEngine engine = new();

    public LoaderTimingTests()
    {
        engine.WriteText("Data/Note", ".txt", "hello");
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The label is more than a description: the test picks the loader from its first word, so a
    /// row whose label does not start with "static" runs with DynamicAssetLoader. The middle row
    /// shows that a view loader also finds assets in the static cache.
    /// </summary>
    public static TheoryData<string, bool> CacheHits => new()
    {
        { "static loader, static cache", false },
        { "view loader, static cache", false },
        { "view loader, dynamic cache", true },
    };

    [Theory]
    [MemberData(nameof(CacheHits))]
    public void ACacheHitCallsBackInsideTheCallAndRecordsNothing(string loaderKind, bool dynamicCache)
    {
        // A separate object from the Data/Note file, whose text is "hello", so Assert.Same proves
        // that the cache and not the file answered.
        var cached = new TextResource("cached", []);
        if (dynamicCache)
        {
            ResMgr.Instance.AddDynamicCache("Data/Note", cached);
        }
        else
        {
            ResMgr.Instance.AddCache("Data/Note", cached);
        }

        OwnedAssetLoader loader = loaderKind.StartsWith("static", StringComparison.Ordinal) ? new AssetLoader() : new DynamicAssetLoader();
        TextResource? delivered = null;
        loader.LoadTextAsset("Data/Note", asset => delivered = asset);

        Assert.Same(cached, delivered);
        // Only paths a loader really loads are recorded; a cache hit leaves nothing for its owner
        // to delete later.
        Assert.Empty(loader.LoadedPaths);
    }

    [Fact]
    public void AnUncachedAsynchronousLoadRecordsThePathAtOnceAndCallsBackInALaterFrame()
    {
        var loader = new AssetLoader();
        // Counting calls, rather than setting a flag, also catches a callback that runs twice.
        var calls = 0;
        TextResource? delivered = null;
        loader.LoadTextAsset("Data/Note", asset =>
        {
            calls++;
            delivered = asset;
        });

        Assert.Equal(0, calls);
        // The path is recorded when the load starts, before the asset arrives, so an owner that
        // clears early already knows about it.
        Assert.Equal(["Data/Note"], loader.LoadedPaths);

        engine.Step(2);
        Assert.Equal(1, calls);
        Assert.Equal("hello", delivered?.Text);
        // AssetLoader's asynchronous load delivers the asset without adding it to the static
        // cache.
        Assert.False(ResMgr.Instance.HasCache("Data/Note"));
    }

    [Fact]
    public void AnAsynchronousLoadOfAnAssetTheEngineAlreadyHoldsStillCallsBackLater()
    {
        // This synchronous load makes the engine hold the asset first. ResMgr's own cache stays
        // empty, so the next load is not a cache hit and must still wait for a frame.
        Assert.NotNull(ResourceFolder.Load<TextResource>("Data/Note"));
        var called = false;
        ResMgr.Instance.LoadTextAsset("Data/Note", _ => called = true);

        Assert.False(called);
        engine.Step(2);
        Assert.True(called);
    }

    [Fact]
    public void ASynchronousCallbackLoadCallsBackBeforeThePathIsRecorded()
    {
        var loader = new AssetLoader();
        // Starts at -1 so that a callback that never ran cannot pass for one that saw an empty
        // list.
        var recordedAtCallback = -1;
        loader.LoadTextAsset("Data/Note", _ => recordedAtCallback = loader.LoadedPaths.Count, isSync: true);

        Assert.Equal(0, recordedAtCallback);
        Assert.Equal(["Data/Note"], loader.LoadedPaths);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMissingAssetArrivesAsNullAfterOneErrorLine(bool isSync)
    {
        using var log = new LogCapture();
        var calls = 0;
        // Starts as a real object, so the null checked below can only have come from the callback.
        TextResource? delivered = new("placeholder", []);
        new AssetLoader().LoadTextAsset("Data/Missing", asset =>
        {
            calls++;
            delivered = asset;
        }, isSync);
        // Needed for the asynchronous case; in the synchronous one it gives a second, late
        // callback the chance to show up in calls.
        engine.Step(2);

        Assert.Equal(1, calls);
        Assert.Null(delivered);
        Assert.Single(log.Errors, "[ResourcesLoader]Load Asset Is Null:Data/Missing");
    }

    [Fact]
    public void APathHoldingAnotherKindDeliversNullWithTheErrorLine()
    {
        using var log = new LogCapture();
        Texture? delivered = null;
        var called = false;
        // Data/Note exists but holds text. Asking for a texture therefore ends like a missing
        // file: the callback runs with null and the same error line is logged.
        ResMgr.Instance.LoadTexture("Data/Note", texture =>
        {
            called = true;
            delivered = texture;
        }, isSync: true);

        Assert.True(called);
        Assert.Null(delivered);
        Assert.Contains("[ResourcesLoader]Load Asset Is Null:Data/Note", log.Errors);
    }

    [Fact]
    public void ATextAssetLoadsAsAnEngineObjectAndAsATextAsset()
    {
        // Loading as UAssetType.Object must give the very instance that a typed text load returns,
        // not a second copy.
        EngineObject? asObject = null;
        new AssetLoader().LoadTypeAsset("Data/Note", UAssetType.Object, asset => asObject = asset, isSync: true);

        Assert.Same(ResMgr.Instance.SyncLoadTextAsset("Data/Note"), asObject);
    }

    [Fact]
    public void TemplatesLoadOnceWhileGameObjectsAreFreshCopiesFromEitherCache()
    {
        engine.WriteTemplate("Prefabs/Box", "Box");
        var prefabs = new List<SceneObject?>();
        ResMgr.Instance.LoadPrefab("Prefabs/Box", prefabs.Add, isSync: true);
        ResMgr.Instance.LoadPrefab("Prefabs/Box", prefabs.Add, isSync: true);
        Assert.Same(prefabs[0], prefabs[1]);

        // The template goes into both caches because the two loader kinds look in different ones.
        // All three LoadGameObject calls below are then cache hits, which call back inside the
        // call, so no engine step is needed.
        ResMgr.Instance.AddCache("Prefabs/Box", prefabs[0]);
        ResMgr.Instance.AddDynamicCache("Prefabs/Box", prefabs[0]);
        var copies = new List<SceneObject?>();
        new AssetLoader().LoadGameObject("Prefabs/Box", copies.Add);
        new DynamicAssetLoader().LoadGameObject("Prefabs/Box", copies.Add);
        new DynamicAssetLoader().LoadGameObject("Prefabs/Box", copies.Add);

        Assert.Equal(3, copies.Count);
        Assert.All(copies, copy => Assert.NotSame(prefabs[0], copy));
        // Compares the copies with each other as well: 3 distinct objects means that no call
        // returned an earlier call's copy.
        Assert.Equal(3, copies.Distinct().Count());
        Assert.All(copies, copy => Assert.Equal("Box(Clone)", copy!.Name));
    }

    [Fact]
    public void ASpriteComesFromTheDrawerOfItsTemplateTheSameEitherWay()
    {
        // The sprite template refers to Images/Icon, so the image is copied in first.
        engine.CopyImage("Images/Icon");
        engine.WriteSpriteTemplate("Prefabs/Icon", "Images/Icon");
        Sprite? loaded = null;
        ResMgr.Instance.LoadSprite("Prefabs/Icon", sprite => loaded = sprite);
        engine.Step(2);

        Assert.NotNull(loaded);
        Assert.Same(loaded, ResMgr.Instance.SyncLoadSprite("Prefabs/Icon"));
    }

    [Fact]
    public void ANullCallbackIsRefused()
    {
        // Data/Note exists, so the exception can only be about the null callback, and it is thrown
        // inside the call rather than at delivery.
        Assert.Throws<ArgumentNullException>(() => ResMgr.Instance.LoadTextAsset("Data/Note", null!));
    }
}
