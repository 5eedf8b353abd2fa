using System.Reflection;

namespace Engine;

/// <summary>What the engine runs on. Anything left unset gets the headless choice.</summary>
public sealed class EngineRuntimeOptions
{
    public IClock Clock { get; init; } = new SystemClock();

    public IInputSource Input { get; init; } = new ScriptedInput();

    public IRenderBackend RenderBackend { get; init; } = new HeadlessBackend();

    /// <summary>Draws the frame's scene into the backend between its begin and end.</summary>
    public Action<IRenderBackend> RenderFrame { get; init; } = FrameRenderer.Render;

    public ISoundBackend SoundBackend { get; init; } = new RecordingSoundBackend();

    /// <summary>Searched for static methods marked <see cref="BeforeFirstSceneAttribute"/>.</summary>
    public IReadOnlyList<Assembly> HookAssemblies { get; init; } = [];

    /// <summary>The scene template loaded after the hooks ("Scenes/First" in the player); none loads nothing.</summary>
    public string? FirstScene { get; init; }
}
