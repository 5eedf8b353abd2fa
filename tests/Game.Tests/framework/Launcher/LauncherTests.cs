/*
 * Starts the headless engine through the launcher and checks what start-up leaves behind: log
 * lines in order, application constants, registered managers and the log viewer. Launched builds
 * the bed, by default over the repository's content; tests that need another record write it with
 * WriteResources first, since the start reads it at once. Shutdown, malformed records and the
 * crash reporter's start condition have tests of their own. Much of the state is static, so each
 * test disposes its engine, and the one that changes a launcher flag sets it back.
 */
using Engine;
using Game.Tests.Support;
using Quenzar;
using QuenzarPlugin;

namespace Game.Tests.Framework;

[Collection("Engine")]
public sealed class LauncherTests
{
    [Fact]
    public void TheHeadlessStartRunsTheLauncherTheRecordTheEntryAndTheManagersInOrder()
    {
        using var log = new LogCapture();
        using var engine = Launched();
        engine.Host.Step(3);

        // Cutting each line at its first colon drops the timings and values that follow, so the
        // order can be compared exactly.
        var lines = log.Infos.Select(TagOf).ToList();
        // The launcher's own lines, then the entry; the application's start-up has its own tests.
        Assert.Equal(
            ["[EngineLauncher]Log viewer attached", "[EngineLauncher]Awake Time", "[AppInfo]AppInfo", "[EngineLauncher]ParseAppInfo Time",
             "[AppMain]Main Time", "[Application]Init"],
            lines.Where(line => line.StartsWith('[') && !line.StartsWith("[CrashReporterSDK]", StringComparison.Ordinal)).Take(6).ToList());
        Assert.DoesNotContain(log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);

        Assert.Equal("quenzar", AppInfoConst.AppName);
        Assert.Equal("1.0.0", AppInfoConst.AppVersion);
        Assert.Same(EngineLauncher.Instance!.SceneObject, SceneObject.Find(AppObjConst.LauncherGoName));
        Assert.True(EngineLauncher.Instance.SceneObject.IsKeptAcrossSceneLoads);
        // Compares types in registration order, so a manager that is added, removed or moved fails
        // here until the expected list follows.
        Assert.Equal(
            Entry.ExpectedManagers.InOrder,
            GlobalMgr.Instance.AllMgr.Select(m => m.GetType()));
        Assert.Equal(AppProjectInfo.PackageName, AppConst.PackageName);
        Assert.Equal(AppProjectInfo.AESKey, EncryptConst.AES_Key);
        Assert.Equal(["1", "0", "0"], AppConst.AppVersions);
        Assert.True(File.Exists(LogMgr.Instance.Recorder!.ReceivedPath));
    }

    [Fact]
    public void QuittingDisposesTheRegisteredManagers()
    {
        using var engine = Launched();
        engine.Host.Step();
        // Both references are taken before the shutdown, because afterwards LogMgr.Instance
        // returns a different object and the old manager's Recorder is null.
        var logMgr = LogMgr.Instance;
        var recorder = logMgr.Recorder!;

        EngineRuntime.Shutdown();

        Assert.Null(logMgr.Recorder);
        Assert.NotSame(logMgr, LogMgr.Instance);
        Assert.Empty(GlobalMgr.Instance.AllMgr);
        // Disposing the recorder closes it but leaves its file on disk.
        Assert.True(File.Exists(recorder.ReceivedPath));
    }

    /// <summary>
    /// In turn: a channel type given as text, a missing IsRelease, a numeric AppName, an array
    /// instead of an object, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"AppName":"qz","ChannelType":"1","IsRelease":false,"BundleVersionCode":1}""")]
    [InlineData("""{"AppName":"qz","ChannelType":1,"BundleVersionCode":1}""")]
    [InlineData("""{"AppName":7,"ChannelType":1,"IsRelease":false,"BundleVersionCode":1}""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""{not json""")]
    public void AMalformedRecordStopsTheLauncherBeforeTheEntry(string record)
    {
        using var folders = new TempAppFolders();
        WriteResources(folders.Resources, record);
        using var log = new LogCapture();
        using var engine = Launched(folders.Resources);

        // The failure shows up as a logged exception and does not escape from Start, so the
        // absence of AppMain lines and managers is what proves that the launcher stopped.
        Assert.Contains(log.Entries, e => e.Kind == LogKind.Exception && e.Message.Contains("Application-info", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Infos, line => line.StartsWith("[AppMain]", StringComparison.Ordinal));
        Assert.Empty(GlobalMgr.Instance.AllMgr);
    }

    [Fact]
    public void ARecordWithoutAnAppNameStillStartsWithANullName()
    {
        using var folders = new TempAppFolders();
        // AppName may be missing, whereas a value of the wrong type stops the start in the test
        // above.
        WriteResources(folders.Resources, """{"ChannelType":2,"ChannelName":"c","IsRelease":true,"AppVersion":"2.3.4","BundleVersionCode":9}""");
        using var engine = Launched(folders.Resources);

        Assert.Null(AppInfoConst.AppName);
        Assert.Equal(("c", true, 9L), (AppInfoConst.ChannelName, AppInfoConst.IsRelease, AppInfoConst.BundleVersionCode));
        Assert.Equal(ChannelType.LocalDebug, AppInfoConst.ChannelType); // the desktop's debug channel overwrites the record's 2
        Assert.NotEmpty(GlobalMgr.Instance.AllMgr);
    }

    [Fact]
    public void WithDebugLoggingOffTheLogViewerIsAttachedInactive()
    {
        // Set before Launched, because the viewer is attached during the start.
        LauncherConst.IsEnabledDebugLog = false;
        try
        {
            using var engine = Launched();

            var reporter = EngineLauncher.Reporter!;
            // The viewer is still created and parented to the launcher; only its scene object is
            // switched off.
            Assert.False(reporter.SceneObject.ActiveSelf);
            Assert.Same(EngineLauncher.Instance!.Transform, reporter.Transform.Parent);
            Assert.Equal(LauncherConst.ShowEngineLogsViewerReporterCount, reporter.numOfCircleToShow);
        }
        finally
        {
            LauncherConst.IsEnabledDebugLog = true;
        }
    }

    [Fact]
    public void TheLogViewerKeepsTheLastLinesAndTogglesWithItsKey()
    {
        using var engine = Launched();
        var reporter = EngineLauncher.Reporter!;
        reporter.maxLines = 2;
        LogUtil.Log("one");
        LogUtil.Log("two");
        LogUtil.Log("three");
        // With room for two lines, the third pushes out "one", the oldest.
        Assert.Equal(["two", "three"], reporter.Lines);

        engine.Host.Input.PressKey(LogViewerReporter.ToggleKey);
        // The key press takes effect only when the host runs its next frame.
        engine.Host.Step();
        Assert.True(reporter.IsShowing);
    }

    [Theory]
    [InlineData("No-id", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("abc123", true)]
    public void TheCrashReporterStartsOnlyWithARealId(string? androidId, bool starts)
    {
        using var engine = GameTestBed.With().Start();
        // SetInfo comes before Init, since the setup that Init starts with carries these three
        // values.
        CrashReporterSDK.SetInfo("debug_en", "1.0.0", "user");

        CrashReporterSDK.Init(androidId, null);

        Assert.Equal(starts, CrashReporterSDK.Started is not null);
        if (starts)
        {
            Assert.Equal(new CrashReporterSetup("abc123", "debug_en", "1.0.0", "user", 3450), CrashReporterSDK.Started);
        }
    }

    [Fact]
    public void PlatformNameAndResolutionText()
    {
        Assert.Equal("linux", PlatformUtil.PlatformName);
        Assert.Equal("1080x1920", ScreenConst.FormatResolution(new(1080, 1920)));
    }

    /// <summary>The engine started from the launcher over the repository's content or the given resource folder.</summary>
    private static GameTestBed Launched(string? resources = null) => GameTestBed.With().Resources(resources).Launcher().Start();

    /// <summary>
    /// A line without a colon comes back whole.
    /// </summary>
    private static string TagOf(string line) => line.Split(':')[0];

    private static void WriteResources(string resources, string record)
    {
        var info = Path.Combine(resources, "Preset", "VersionMgr");
        Directory.CreateDirectory(info);
        File.WriteAllText(Path.Combine(info, "AppInfo.json"), record);
        var settings = Path.Combine(resources, "Settings");
        Directory.CreateDirectory(settings);
        // Only the record varies between tests; the product settings are copied from the
        // repository's content so that the start finds a valid file.
        File.Copy(Path.Combine(Repository.ContentResources, ProductSettings.ResourceFile), Path.Combine(settings, "product.json"));
    }
}
