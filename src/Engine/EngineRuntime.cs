using System.Reflection;

namespace Engine;

/// <summary>
/// The frame loop's engine side. <see cref="RunFrame"/> runs one frame in a fixed order: time, input,
/// posted messages and actions, starts, updates, delayed calls and tasks, late updates, rendering (the
/// scene, then the GUI pass), end-of-frame waits, destruction.
/// </summary>
public static class EngineRuntime
{
    private static EngineRuntimeOptions options = new();

    public static bool IsRunning { get; private set; }

    public static IRenderBackend RenderBackend => options.RenderBackend;

    /// <summary>Clears all engine state (objects, queues, time, input, quit request) without running hooks.</summary>
    public static void Reset()
    {
        SceneRegistry.Clear();
        ImmediateGui.BeginPass();
        FrameRenderer.Reset();
        ScenePicking.Reset();
        TaskScheduler.Clear();
        DelayedCalls.Clear();
        MessageBus.Clear();
        MainThreadQueue.Clear();
        EngineTime.Reset(new SystemClock());
        EngineInput.Reset();
        ScreenInfo.Reset();
        AppEnvironment.ResetQuit();
        PreferenceStore.Reload();
        SceneLoader.Reset();
        EngineRandom.Source = new Random();
        options = new EngineRuntimeOptions();
        IsRunning = false;
    }

    /// <summary>Binds the main thread and the backends, runs the before-first-scene hooks, then loads the first scene.</summary>
    public static void Start(EngineRuntimeOptions startOptions)
    {
        if (IsRunning)
        {
            throw new InvalidOperationException("The engine is running already.");
        }

        options = startOptions;
        EngineLog.BindMainThread();
        EngineTime.Reset(options.Clock);
        ScreenInfo.SetWindow(options.RenderBackend.Width, options.RenderBackend.Height);
        SoundSystem.Backend = options.SoundBackend;
        IsRunning = true;
        foreach (var hook in BeforeFirstSceneHooks.Find(options.HookAssemblies))
        {
            Guard.Run(() => MethodDispatch.Call(hook, null!, null));
        }

        if (options.FirstScene is not null)
        {
            SceneLoader.Load(options.FirstScene);
        }
    }

    public static void RunFrame()
    {
        EngineTime.BeginFrame();
        EngineInput.BeginFrame(options.Input);
        MainThreadQueue.Drain();
        MessageBus.Drain();
        SceneRegistry.RunStarts();
        DeliverFrameHook(LifecycleHook.Update);
        DelayedCalls.RunDue();
        TaskScheduler.RunTaskStep();
        DeliverFrameHook(LifecycleHook.LateUpdate);
        Render();
        TaskScheduler.RunFrameEnd();
        SceneRegistry.RunDueDestructions(EngineTime.Time);
        Guard.Run(static sound => sound.Update(), options.SoundBackend);
        Guard.Run(static () => PreferenceStore.SaveAtFrameEnd(EngineTime.UnscaledTime));
    }

    /// <summary>Tells every component the window gained or lost focus; losing it saves the preferences, as the process may not come back.</summary>
    public static void SetFocus(bool focused)
    {
        foreach (var component in SceneRegistry.OrderedComponents())
        {
            component.DeliverFocus(focused);
        }

        if (!focused)
        {
            Guard.Run(PreferenceStore.Save);
        }
    }

    /// <summary>Tells every component the application was paused or resumed; a pause saves the preferences.</summary>
    public static void SetPaused(bool paused)
    {
        foreach (var component in SceneRegistry.OrderedComponents())
        {
            component.DeliverPause(paused);
        }

        if (paused)
        {
            Guard.Run(PreferenceStore.Save);
        }
    }

    /// <summary>Quit reaches every component, the preferences are saved (whatever a quit hook did), then every object is destroyed.</summary>
    public static void Shutdown()
    {
        if (!IsRunning)
        {
            return;
        }

        try
        {
            foreach (var component in SceneRegistry.OrderedComponents())
            {
                component.Deliver(LifecycleHook.Quit);
            }
        }
        finally
        {
            Guard.Run(PreferenceStore.Save);
            SceneRegistry.DestroyAll();
            IsRunning = false;
        }
    }

    private static void DeliverFrameHook(LifecycleHook hook)
    {
        foreach (var component in SceneRegistry.WithFrameHook(hook))
        {
            component.DeliverFrameHook(hook);
        }
    }

    private static void Render()
    {
        Guard.Run(static backend =>
        {
            backend.BeginFrame(Color.Black);
            try
            {
                options.RenderFrame(backend);
                PaintGui(backend);
            }
            finally
            {
                backend.EndFrame();
            }
        }, options.RenderBackend);
    }

    /// <summary>The GUI pass: every component places its controls, then the backend paints them over the scene.</summary>
    private static void PaintGui(IRenderBackend backend)
    {
        ImmediateGui.BeginPass();
        DeliverFrameHook(LifecycleHook.Gui);
        backend.DrawGui(ImmediateGui.Controls);
    }

    internal static Type[] SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t is not null).ToArray()!;
        }
    }
}
