/*
 * Gives a test a headless engine host that begins from cleared static state. Start clears the
 * statics first, then sets the resource path, and creates the host last, so launcher hooks meet
 * both already in place. Dispose ends the host before it clears the statics again. This state
 * belongs to the whole process, so two live instances would disturb each other.
 */
using Engine;
using Quenzar;
using QuenzarPlugin;

namespace Game.Tests.Framework;

/// <summary>A fresh headless engine with the framework's static state (singletons, root objects, manager list) cleared.</summary>
public sealed class FrameworkEngine : IDisposable
{
    private readonly string oldResources = AppEnvironment.ResourcePath;

    private FrameworkEngine(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder until a folder holds Quenzar.sln; above the drive
        // root Parent is null, which ends the loop and leads to the exception below.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quenzar.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("Repository root not found.");
    }

    public static string ContentResources => Path.Combine(RepositoryRoot(), "content", "Resources");

    /// <summary>Starts the engine; with <paramref name="runLauncher"/> its before-first-scene hook starts the framework chain.</summary>
    public static FrameworkEngine Start(bool runLauncher = false, string? resources = null)
    {
        ClearFrameworkState();
        AppEnvironment.ResourcePath = resources ?? ContentResources;
        var host = HeadlessHost.Create(hookAssemblies: runLauncher ? [typeof(MainLauncher).Assembly] : []);
        return new FrameworkEngine(host);
    }

    public void Dispose()
    {
        Host.Dispose();
        ClearFrameworkState();
        AppEnvironment.ResourcePath = oldResources;
    }

    private static void ClearFrameworkState()
    {
        GlobalMgr.Instance.Dispose();
        FApplication.ResetQuitFlag();
        SingletonQuitFlags.ResetAll();
        AppObjConst.EngineSingletonGo = null;
        AppObjConst.ManagerGo = null;
        AppObjConst.DispatcherGo = null;
        AppObjConst.LoaderGo = null;
        CrashReporterSDK.Reset();
        LogUtil.EnableLog(true);
    }
}
