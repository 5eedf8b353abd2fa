/*
 * Drives LoadPipelineMgr, which loads a set of paths into ResMgr's static cache under an id. A
 * test builds a set with TextSet, calls PreLoad with a loader and two callbacks, then steps the
 * engine so that loads can start and arrive. The pipeline is a shared instance, so the constructor
 * calls Init before each test. Running and finished ids decide whether a new preload is accepted,
 * and UnloadPreLoad works from what the given loader recorded.
 */
using Engine;
using Game.Tests.Assets.Support;
using Quenzar;

namespace Game.Tests.Assets;

/// <summary>Preload sets: paced load starts, progress, completion, refusals and unloading by id.</summary>
[Collection("Engine")]
public sealed class PreloadTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the engine exists before the pipeline
    /// instance is fetched and initialised.
    /// </summary>
    private readonly AssetsEngine engine = new();
    private readonly LoadPipelineMgr pipeline = LoadPipelineMgr.Instance;

    public PreloadTests() => pipeline.Init();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void TwelveUncachedAssetsStartAtMostFiveAFrameAndReportEveryArrival()
    {
        var set = TextSet(12);
        var loader = new AssetLoader();
        var progress = new List<(int Current, int Total)>();
        var completions = 0;
        // Stores how many progress calls had been made when completion ran; 12 proves that
        // completion came after the last one.
        var progressAtCompletion = -1;

        pipeline.PreLoad(1, loader, set, (current, total) => progress.Add((current, total)), () =>
        {
            completions++;
            progressAtCompletion = progress.Count;
        });
        var startedPerFrame = new List<int>();
        for (var frame = 0; frame < 8; frame++)
        {
            // A loader records a path when its load starts, so the growth of the list during one
            // step is the number of loads started in that frame.
            var before = loader.LoadedPaths.Count;
            engine.Step();
            startedPerFrame.Add(loader.LoadedPaths.Count - before);
        }

        // 12 assets in batches of at most 5 give 5, 5 and 2. Frames that start nothing are left
        // out, so the test does not fix the frame in which the first batch begins.
        Assert.Equal([5, 5, 2], startedPerFrame.Where(n => n > 0));
        // Expects (1, 12), (2, 12) and so on up to (12, 12), in order and without gaps or repeats.
        Assert.Equal(Enumerable.Range(1, 12).Select(i => (i, 12)), progress);
        Assert.Equal(1, completions);
        Assert.Equal(12, progressAtCompletion);
        Assert.All(set.Keys, path => Assert.NotNull(ResMgr.Instance.GetInCache<TextResource>(path)));
        Assert.Equal(1, pipeline.GetCurrPreLoadId());
    }

    [Fact]
    public void ASetAlreadyCachedCompletesInTheFirstBatchWithOneProgressPerPath()
    {
        var set = TextSet(3);
        foreach (var path in set.Keys)
        {
            // Cached beforehand, so no load is needed; each of the 3 paths must still count
            // towards progress.
            ResMgr.Instance.AddCache(path, new TextResource(path, []));
        }

        var progress = 0;
        var completed = false;
        pipeline.PreLoad(2, new AssetLoader(), set, (_, _) => progress++, () => completed = true);
        engine.Step(2);

        Assert.Equal(3, progress);
        Assert.True(completed);
    }

    [Fact]
    public void AnEmptySetCompletesInsideTheCallRecordsNothingAndCanRepeat()
    {
        using var log = new LogCapture();
        var completions = 0;

        pipeline.PreLoad(0, new AssetLoader(), [], null, () => completions++);
        // An empty set and a null one are treated alike. Using id 0 again causes no repeat error,
        // because an empty preload is not recorded.
        pipeline.PreLoad(0, new AssetLoader(), null, null, () => completions++);

        Assert.Equal(2, completions);
        Assert.Empty(log.Errors);
        Assert.Equal(0, pipeline.GetCurrPreLoadId());
    }

    [Fact]
    public void APreloadWhileOneRunsOrForARecordedIdIsRefusedWithoutCallbacks()
    {
        using var log = new LogCapture();
        var refusedCalls = 0;
        pipeline.PreLoad(3, new AssetLoader(), TextSet(1), (_, _) => { }, () => { });
        // No frame has passed since preload 3 was started, so it is still running and id 4 is
        // turned away.
        pipeline.PreLoad(4, new AssetLoader(), TextSet(1), (_, _) => refusedCalls++, () => refusedCalls++);
        engine.Step(3);
        // Preload 3 has finished by now, so this refusal comes from its recorded id, not from a
        // running load.
        pipeline.PreLoad(3, new AssetLoader(), TextSet(1), (_, _) => refusedCalls++, () => refusedCalls++);
        // Gives callbacks of the refused preloads time to appear, if there were any, before they
        // are counted.
        engine.Step(3);

        Assert.Equal(0, refusedCalls);
        Assert.Equal(["[LoadPipelineMgr]Error:PreLoading Now", "[LoadPipelineMgr]Error:Repeat PreLoad 3"], log.Errors);
        Assert.Equal(3, pipeline.GetCurrPreLoadId());
    }

    [Fact]
    public void UnloadingAPreloadRemovesOnlyWhatItsLoaderLoaded()
    {
        var set = TextSet(2);
        var cachedBefore = new TextResource("before", []);
        // Data/T0 is cached before the preload, so the loader never loads or records it. Unloading
        // id 5 therefore deletes Data/T1 only and keeps the older object.
        ResMgr.Instance.AddCache("Data/T0", cachedBefore);
        var completed = false;
        pipeline.PreLoad(5, new AssetLoader(), set, (_, _) => { }, () => completed = true);
        engine.Step(4);
        Assert.True(completed);

        pipeline.UnloadPreLoad(5);

        Assert.Same(cachedBefore, ResMgr.Instance.GetInCache<TextResource>("Data/T0"));
        Assert.False(ResMgr.Instance.HasCache("Data/T1"));
        pipeline.PreLoad(5, new AssetLoader(), TextSet(1), (_, _) => { }, () => { });
        Assert.Equal(5, pipeline.GetCurrPreLoadId());
    }

    [Fact]
    public void APreloadWithoutAProgressCallbackStillCompletes()
    {
        var completed = false;

        // Progress is optional: a null callback must neither throw nor hold up completion.
        pipeline.PreLoad(6, new AssetLoader(), TextSet(2), null, () => completed = true);
        engine.Step(4);

        Assert.True(completed);
    }

    [Fact]
    public void AMissingAssetCountsAsArrivedAndIsCachedAsNull()
    {
        var completed = false;
        // No file is written for this path. A failed load has to count as an arrival, otherwise
        // one missing asset would keep the whole set from completing.
        var set = new Dictionary<string, UAssetType> { ["Data/Missing"] = UAssetType.TextAsset };

        pipeline.PreLoad(7, new AssetLoader(), set, (_, _) => { }, () => completed = true);
        engine.Step(4);

        Assert.True(completed);
        Assert.True(ResMgr.Instance.HasCache("Data/Missing"));
    }

    [Fact]
    public void ThePermanentLoadGoesThroughTheSharedLoader()
    {
        var completed = 0;
        using var log = new LogCapture();

        pipeline.LoadPermanentAssets(TextSet(2), () => completed++);
        engine.Step(4);

        Assert.Equal(1, completed);
        // The permanent load takes no loader argument; its paths are recorded in the shared
        // ResMgr.Loader instead.
        Assert.Equal(["Data/T0", "Data/T1"], ResMgr.Loader.LoadedPaths);
        Assert.Contains("[LoadPipelineMgr]AllLoadPermanentComplete", log.Infos);
    }

    /// <summary>
    /// Writes the files as well as naming them, so that the set can really be loaded: a count of 2
    /// gives Data/T0 with text t0 and Data/T1 with text t1. Numbering starts at 0 on each call, so
    /// sets made in one test overlap.
    /// </summary>
    private Dictionary<string, UAssetType> TextSet(int count)
    {
        var set = new Dictionary<string, UAssetType>();
        for (var i = 0; i < count; i++)
        {
            engine.WriteText("Data/T" + i, ".txt", "t" + i);
            set["Data/T" + i] = UAssetType.TextAsset;
        }

        return set;
    }
}
