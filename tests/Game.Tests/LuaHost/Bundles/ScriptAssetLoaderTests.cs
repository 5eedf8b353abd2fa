/*
 * Tests the bundle loader mostly as Lua scripts see it, through the object rm. A test puts bundles
 * on the shelf, calls Init, which reads the manifest and records "ready", issues requests with
 * Run, and lets Settle finish the pending ones. The script function got(label) records one line
 * per answer: the label, a name or nil per asset, and "+bundle" when a bundle came along. The
 * tests then compare those lines, in order, with the loader's reference counts and maps.
 */
using Engine;
using Game.Tests.Support;
using LuaHost;

namespace Game.Tests.LuaHost.Bundles;

[Collection("Engine")]
public sealed class ScriptAssetLoaderTests : IDisposable
{
    private readonly BundleShelf shelf = new();

    public void Dispose() => shelf.Dispose();

    [Fact]
    public void ShortNamesInAnyCaseFindTheManifestNamesAndTheLaterOfTwoWins()
    {
        shelf.Add("prefab/ui", [], ["Panel"]);
        // List only names a bundle in the manifest, which is enough for testing name lookup.
        shelf.List("z/shared");
        shelf.List("a/shared");
        shelf.Init();

        Assert.Equal(["ready"], shelf.Calls);
        Assert.Equal("prefab/ui", shelf.Loader.GetRealAssetPath("UI", true));
        Assert.Equal(["a/shared", "prefab/ui", "z/shared"], shelf.Loader.m_AllManifestPackage);
        // Both z/shared and a/shared shorten to shared. The manifest names are sorted, so z/shared
        // comes later and wins although it was listed first.
        Assert.Equal("z/shared", shelf.Loader.GetRealAssetPath("Shared", true));
        // Package is returned unchanged and only in this exact case; the lower-case form below is
        // looked up like any other name and fails.
        Assert.Equal("Package", shelf.Loader.GetRealAssetPath("Package", true));
        // With false the name is only put in lower case and not looked up, so the folder prefix is
        // missing.
        Assert.Equal("ui", shelf.Loader.GetRealAssetPath("UI", false));
        using var log = new CapturedLog();
        Assert.Null(shelf.Loader.GetRealAssetPath("package", true));
        Assert.Contains("GetRealAssetPath Error:>>package Log AB Name:package", log.Errors);
    }

    [Fact]
    public void WithoutAManifestBundleTheLoaderIsReadyAFrameLaterWithNoBundles()
    {
        using var log = new CapturedLog();
        shelf.Run("rm:Initialize(function() calls[#calls + 1] = 'ready' end)");
        // The callback must not run inside Initialize, even when there is nothing to load; it
        // takes one step of the host.
        Assert.Empty(shelf.Calls);

        shelf.Step();

        Assert.Equal(["ready"], shelf.Calls);
        Assert.Empty(shelf.Loader.m_AllManifestPackage);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TwoLoadsBeforeTheBundleIsOpenShareOneOpenAndAreServedInCallOrder()
    {
        shelf.Add("audio/fx", [], [], ["click", "pop"]);
        shelf.Init();

        shelf.Run("rm:LoadAudioClip('FX', {'Sounds/click'}, got('first')) rm:LoadAudioClip('fx', {'Sounds/pop'}, got('second'))");
        // FX and fx resolve to the same manifest name, so both requests wait under one key.
        Assert.Equal(["audio/fx"], shelf.Loader.m_LoadingMap.Keys);
        shelf.Settle();

        Assert.Equal(["ready", "first click +bundle", "second pop +bundle"], shelf.Calls);
        // The count follows requests served, not times opened: one open and two answers give 2.
        Assert.Equal(2, shelf.CountOf("audio/fx"));
    }

    [Fact]
    public void EachNameGetsItsPlaceAndAMissingOneIsNil()
    {
        shelf.Add("prefab/ui", [], ["Shop", "Bag"]);
        shelf.Init();

        shelf.Run("rm:LoadPrefab('ui', {'Prefabs/Shop', 'Prefabs/None', 'Prefabs/Bag'}, got('ui'))");
        shelf.Settle();

        // A name that isn't found leaves nil in its own position, so the script can match results
        // to its request by index.
        Assert.Equal("ui Shop nil Bag +bundle", shelf.Calls[^1]);
    }

    [Fact]
    public void RequestsQueuedOnOneBundleAreEachServedWithTheirOwnType()
    {
        // The bundle holds a template and a clip, both called Hero, so only the requested type can
        // tell them apart. If queued requests shared the type of the first, the second would get
        // the wrong asset.
        shelf.Add("mixed", [], ["Hero"], ["Hero"]);
        shelf.Init();

        shelf.Run("rm:LoadPrefab('mixed', {'Prefabs/Hero'}, got('template')) rm:LoadAudioClip('mixed', {'Sounds/Hero'}, got('clip'))");
        shelf.Settle();

        Assert.Equal(["ready", "template Hero +bundle", "clip Hero +bundle"], shelf.Calls);
        var clip = shelf.Loader.LoadAsset<SoundClip>("mixed", "Sounds/Hero");
        Assert.NotNull(clip);
    }

    [Fact]
    public void ATemplateRequestWhileItsBundleDownloadsIsIssuedAgainAndServed()
    {
        shelf.Add("prefab/a", ["prefab/b"], ["A"], ["a"]);
        shelf.Add("prefab/b", [], ["B"]);
        shelf.Init();

        shelf.Run("rm:LoadAudioClip('a', {'Sounds/a'}, got('clip'))");
        // The first request has begun the download and Settle has not run, so the requests below
        // arrive while the bundle is still loading.
        Assert.Equal("prefab/a", shelf.Loader.GetLoadingDep("prefab/a"));
        // The second request passes its asset name as a plain string instead of a table; both
        // forms must be answered in call order.
        shelf.Run("rm:LoadPrefab('a', {'Prefabs/A'}, got('deferred')) rm:LoadPrefab('a', 'Prefabs/A', got('host callback'))");
        shelf.Settle();

        Assert.Equal(["ready", "clip a +bundle", "deferred A +bundle", "host callback A +bundle"], shelf.Calls);
        // One count for each of the three answered requests, including the two that arrived during
        // the download.
        Assert.Equal(3, shelf.CountOf("prefab/a"));
    }

    [Fact]
    public void ABundleOpenedAtOnceWhileItDownloadsKeepsOneRecord()
    {
        shelf.Add("shop", [], ["Shop"]);
        shelf.Init();

        shelf.Run("rm:LoadPrefab('shop', {'Prefabs/Shop'}, got('async'))");
        // Opens the bundle at once while the request above is still pending, and answers before
        // Run returns.
        shelf.Run("rm:LoadPrefabSyn('shop', {'Prefabs/Shop'}, function(found) calls[#calls + 1] = 'sync ' .. found[0].Name end)");
        var opened = shelf.Loader.GetLoadedAssetBundle("shop")!.m_AssetBundle;
        shelf.Settle();

        Assert.Equal(["ready", "sync Shop", "async Shop +bundle"], shelf.Calls);
        // The pending request must take over the bundle that is already open. A second record
        // would replace the object the synchronous caller's assets came from.
        Assert.Same(opened, shelf.Loader.GetLoadedAssetBundle("shop")!.m_AssetBundle);
        // Only the asynchronous request counts; the synchronous load adds nothing.
        Assert.Equal(1, shelf.CountOf("shop"));
    }

    [Fact]
    public void ABundleHoldsItsDependenciesUntilItIsUnloaded()
    {
        shelf.Add("prefab/a", ["prefab/b"], ["A"]);
        shelf.Add("prefab/b", [], ["B"]);
        shelf.Init();
        shelf.Run("rm:LoadPrefab('a', {'Prefabs/A'}, got('1')) rm:LoadPrefab('a', {'Prefabs/A'}, got('2'))");
        shelf.Settle();
        Assert.Equal(2, shelf.CountOf("prefab/a"));
        // A dependency is counted once for the open bundle that needs it, not once per load: two
        // loads of a leave b at 1.
        Assert.Equal(1, shelf.CountOf("prefab/b"));

        // Takes a from 2 to 1. As a stays open, b keeps its count.
        shelf.Loader.UnloadAssetBundle("a", false);
        Assert.Equal(1, shelf.CountOf("prefab/a"));
        Assert.Equal(1, shelf.CountOf("prefab/b"));
        shelf.Run("rm:LoadPrefab('a', {'Prefabs/A'}, got('3'))");
        shelf.Settle();
        Assert.Equal("3 A +bundle", shelf.Calls[^1]);

        // The third load brought a back to 2, so two unloads reach 0. Only then is a dropped, and
        // with it its hold on b, whose count falls from 1 to 0.
        shelf.Loader.UnloadAssetBundle("a", true);
        shelf.Loader.UnloadAssetBundle("a", true);
        Assert.False(shelf.IsLoaded("prefab/a"));
        Assert.False(shelf.IsLoaded("prefab/b"));
        Assert.Empty(shelf.Loader.m_Dependencies);
    }

    [Fact]
    public void ForcedUnloadIgnoresTheCountButWaitsForAPendingRequest()
    {
        shelf.Add("prefab/ui", [], ["Shop"]);
        shelf.Init();
        shelf.Run("rm:LoadPrefab('ui', {'Prefabs/Shop'}, got('1')) rm:LoadPrefab('ui', {'Prefabs/Shop'}, got('2'))");
        shelf.Settle();

        shelf.Run("rm:LoadPrefab('ui', {'Prefabs/Shop'}, got('pending'))");
        // The count is above zero and a request is pending. Force overrides the count but not the
        // request, so the bundle must stay until that request is answered.
        shelf.Loader.forceUnloadAB("ui", true);
        Assert.True(shelf.IsLoaded("prefab/ui"));

        shelf.Settle();
        shelf.Loader.forceUnloadAB("ui", true);
        Assert.False(shelf.IsLoaded("prefab/ui"));
        Assert.Equal(0, shelf.Loader.assetBundleCount() - 1);
    }

    [Fact]
    public void ABundleThatCannotBeOpenedAnswersOnceWithNothing()
    {
        using var log = new CapturedLog();
        // The manifest lists this bundle but no bundle is added for it, so the name resolves and
        // the opening fails.
        shelf.List("prefab/gone");
        shelf.Init();

        shelf.Run("rm:LoadPrefab('gone', {'Prefabs/A', 'Prefabs/B'}, got('gone'))");
        shelf.Settle();

        // One callback for the whole request, with a nil for each of the two names and no bundle.
        // The emptied loading map shows that the failed entry doesn't linger.
        Assert.Equal(["ready", "gone nil nil"], shelf.Calls);
        Assert.Contains("OnLoadAsset--->>>prefab/gone", log.Errors);
        Assert.Empty(shelf.Loader.m_LoadingMap);
    }

    [Fact]
    public void AnUnknownNameIsAnErrorLineAndNoScriptError()
    {
        shelf.Init();
        using var log = new CapturedLog();

        // A name missing from the manifest ends in log lines only: no Lua error is raised, and the
        // load's callback is not called, so Calls stays at "ready".
        shelf.Run("rm:LoadPrefab('nothing', {'x'}, got('x')) rm:UnloadAssetBundle('nothing', false) rm:forceUnloadAB('nothing', false)");
        shelf.Settle();

        Assert.Equal(["ready"], shelf.Calls);
        Assert.Contains("GetRealAssetPath Error:>>nothing Log AB Name:nothing", log.Errors);
        Assert.Contains("There is not ab nothing", log.Lines);
    }

    [Fact]
    public void TheDataFolderWinsOverThePackageAndANameLeavingTheFoldersIsRefused()
    {
        shelf.Add("here", [], ["Data"]);
        shelf.Add("there", [], ["Package"], folder: shelf.PackageFolder);
        shelf.Init();
        using var log = new CapturedLog();

        // GetFinalLoadPath returns the URL prefix of the folder that holds the file: the data
        // folder for here, the package folder for there.
        Assert.Equal(shelf.Loader.m_BaseDownloadingURL + "here", shelf.Loader.GetFinalLoadPath("here"));
        Assert.Equal(shelf.Loader.m_streamAssetURL + "there", shelf.Loader.GetFinalLoadPath("there"));
        Assert.StartsWith("file:///", shelf.Loader.m_BaseDownloadingURL);
        // A name that climbs out with .. gives null and an error line instead of a path.
        Assert.Null(shelf.Loader.GetFinalLoadPath("../../etc/passwd"));
        Assert.Contains(log.Errors, line => line.Contains("leaves the bundle folders", StringComparison.Ordinal));

        shelf.Run("rm:LoadPrefab('there', {'Prefabs/Package'}, got('package'))");
        shelf.Settle();
        Assert.Equal("package Package +bundle", shelf.Calls[^1]);
    }

    [Fact]
    public void PreloadingOpensTheBundleAndItsNeedsThenCallsTheFunction()
    {
        shelf.Add("prefab/a", ["prefab/b"], ["A"]);
        shelf.Add("prefab/b", [], ["B"]);
        shelf.Init();

        shelf.Run("rm:PreLoadAssetBundle('a', function() calls[#calls + 1] = 'preloaded' end)");
        shelf.Settle();
        Assert.Equal(["ready", "preloaded"], shelf.Calls);
        Assert.True(shelf.IsLoaded("prefab/a"));

        // The bundle is already open, so the callback runs before Run returns and no Settle is
        // needed.
        shelf.Run("rm:PreLoadAssetBundle('A', function() calls[#calls + 1] = 'at once' end)");
        Assert.Equal("at once", shelf.Calls[^1]);
    }

    [Fact]
    public void TheSynchronousPathCallsBeforeReturningWithWhatItFound()
    {
        shelf.Add("shop", ["base"], ["Shop"]);
        shelf.Add("base", [], ["Base"]);
        shelf.Init();

        // Unlike the asynchronous calls, this one drops names it can't find: two names asked, one
        // found, Length 1. A script can't match these results to its request by index.
        shelf.Run("""
            rm:LoadPrefabSyn('Shop', {'Prefabs/Shop', 'Prefabs/None'}, function(found)
              calls[#calls + 1] = 'sync ' .. found.Length .. ' ' .. found[0].Name
            end)
            """);

        Assert.Equal("sync 1 Shop", shelf.Calls[^1]);
        // A synchronous load leaves no count on the bundle or on its dependency.
        Assert.Equal(0, shelf.CountOf("shop"));
        Assert.Equal(0, shelf.CountOf("base"));
    }

    [Fact]
    public void AHotUpdateReadsTheNewManifest()
    {
        shelf.Add("prefab/ui", [], ["Shop"]);
        shelf.Init();
        // Added after Init, so the loader learns of it only when the rewritten manifest is read
        // again by OnHotUpdateSucc.
        shelf.Add("prefab/extra", [], ["New"]);
        shelf.WriteManifest();

        shelf.Run("rm:OnHotUpdateSucc(function() calls[#calls + 1] = 'updated' end)");
        shelf.Settle();

        Assert.Equal("updated", shelf.Calls[^1]);
        Assert.Equal("prefab/extra", shelf.Loader.GetRealAssetPath("extra", true));
    }
}
