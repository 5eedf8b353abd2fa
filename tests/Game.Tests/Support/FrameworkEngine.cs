using Engine;
using Quenzar;
using QuenzarPlugin;

namespace Game.Tests.Framework;

/// <summary>A fresh headless engine with the game layer's global state reset (<see cref="GlobalState.ResetAll"/>) before and after.</summary>
public sealed class FrameworkEngine : IDisposable
{
    private readonly string oldResources = AppEnvironment.ResourcePath;

    private FrameworkEngine(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quenzar.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("Repository root not found.");
    }

    public static string ContentResources => Path.Combine(RepositoryRoot(), "content", "Resources");

    /// <summary>
    /// Starts the engine; with <paramref name="runLauncher"/> its before-first-scene hook starts the framework chain.
    /// <paramref name="afterReset"/> runs between the reset of the global state and the engine's start.
    /// </summary>
    public static FrameworkEngine Start(bool runLauncher = false, string? resources = null, Action? afterReset = null)
    {
        ClearFrameworkState();
        afterReset?.Invoke();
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
        GlobalState.ResetAll();
        LogUtil.EnableLog(true);
    }
}
