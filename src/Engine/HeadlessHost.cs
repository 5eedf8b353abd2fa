using System.Reflection;

namespace Engine;

/// <summary>
/// A fresh engine for tests: a stepped clock, scripted input, the headless render and sound backends, and
/// a temporary persistent data folder removed on dispose.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private HeadlessHost(string dataFolder)
    {
        DataFolder = dataFolder;
    }

    public SteppedClock Clock { get; } = new();

    public ScriptedInput Input { get; } = new();

    public HeadlessBackend RenderBackend { get; } = new();

    public RecordingSoundBackend SoundBackend { get; } = new();

    public string DataFolder { get; }

    /// <summary>Resets all engine state and starts a headless engine.</summary>
    public static HeadlessHost Create(string? firstScene = null, IReadOnlyList<Assembly>? hookAssemblies = null, Action<IRenderBackend>? renderFrame = null)
    {
        EngineRuntime.Reset();
        var dataFolder = Path.Combine(Path.GetTempPath(), "quenzar-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        AppEnvironment.PersistentDataPath = dataFolder;
        var host = new HeadlessHost(dataFolder);
        EngineRuntime.Start(new EngineRuntimeOptions
        {
            Clock = host.Clock,
            Input = host.Input,
            RenderBackend = host.RenderBackend,
            RenderFrame = renderFrame ?? FrameRenderer.Render,
            SoundBackend = host.SoundBackend,
            HookAssemblies = hookAssemblies ?? [],
            FirstScene = firstScene,
        });
        return host;
    }

    /// <summary>Runs frames, advancing the clock by the given seconds before each.</summary>
    public void Step(int frames = 1, float secondsPerFrame = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(secondsPerFrame);
            EngineRuntime.RunFrame();
        }
    }

    public void Dispose()
    {
        EngineRuntime.Shutdown();
        EngineRuntime.Reset();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open in the folder only leaves litter in the temporary folder.
        }
    }
}
