using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the protected hooks; each runs under a guard,
/// so an exception is logged and the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    [ThreadStatic]
    private static SceneObject? constructingFor;

    private readonly SceneObject? owner;
    private readonly int frameHooks;
    private bool enabled = true;

    protected Component()
        : base(string.Empty)
    {
        owner = constructingFor;
        ExecutionOrder = GetType().GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
        frameHooks = FrameHookOverrides.Of(GetType());
        CreationIndex = SceneRegistry.NextCreationIndex();
    }

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("A component is made only through AddComponent.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The object's name; components share it.</summary>
    public override string Name
    {
        get => owner?.Name ?? string.Empty;
        set
        {
            if (owner is not null)
            {
                owner.Name = value;
            }
        }
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (value)
            {
                Activate();
            }
            else
            {
                Deactivate();
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal int ExecutionOrder { get; }

    internal long CreationIndex { get; }

    internal bool IsCreated { get; private set; }

    internal bool IsStarted { get; private set; }

    private bool EnableDelivered { get; set; }

    /// <summary>Makes a component for an object so that its constructor already sees its owner.</summary>
    internal static T ConstructFor<T>(SceneObject sceneObject, Func<T> make)
        where T : Component
    {
        var previous = constructingFor;
        constructingFor = sceneObject;
        try
        {
            return make();
        }
        finally
        {
            constructingFor = previous;
        }
    }

    /// <summary>Runs the creation hook on first activation, then the enable hook when enabled.</summary>
    internal void Activate()
    {
        if (this is Transform || IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (!IsCreated)
        {
            IsCreated = true;
            SceneRegistry.Register(this);
            Deliver(LifecycleHook.Create);
            if (IsDestroyed || !SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (!enabled || EnableDelivered)
        {
            return;
        }

        EnableDelivered = true;
        Deliver(LifecycleHook.Enable);
        if (!IsStarted)
        {
            SceneRegistry.QueueStart(this);
        }
    }

    /// <summary>Runs the disable hook when the enable hook ran last.</summary>
    internal void Deactivate()
    {
        if (!EnableDelivered)
        {
            return;
        }

        EnableDelivered = false;
        Deliver(LifecycleHook.Disable);
    }

    internal void StartIfReady()
    {
        if (IsStarted || !IsActiveAndEnabled)
        {
            return;
        }

        IsStarted = true;
        Deliver(LifecycleHook.Start);
    }

    /// <summary>The per-frame hooks reach started, active and enabled components only, and only those whose type has the hook.</summary>
    internal void DeliverFrameHook(LifecycleHook hook)
    {
        if (IsStarted && HasFrameHook(hook) && IsActiveAndEnabled)
        {
            Deliver(hook);
        }
    }

    /// <summary>Whether the component's type overrides this frame hook.</summary>
    internal bool HasFrameHook(LifecycleHook hook) => (frameHooks & FrameHookOverrides.Bit(hook)) != 0;

    internal void Deliver(LifecycleHook hook)
    {
        try
        {
            switch (hook)
            {
                case LifecycleHook.Create: OnCreate(); break;
                case LifecycleHook.Enable: OnEnabled(); break;
                case LifecycleHook.Start: OnStart(); break;
                case LifecycleHook.Update: OnUpdate(); break;
                case LifecycleHook.LateUpdate: OnLateUpdate(); break;
                case LifecycleHook.Gui: OnGui(); break;
                case LifecycleHook.Disable: OnDisabled(); break;
                case LifecycleHook.Destroy: OnDestroyed(); break;
                case LifecycleHook.Quit: OnQuitting(); break;
            }
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    internal void DeliverFocus(bool focused) => Guard.Run(() => OnFocusChanged(focused));

    internal void DeliverPause(bool paused) => Guard.Run(() => OnPauseChanged(paused));

    /// <summary>Ends the component: its destroy hook (when it was created), then it is gone.</summary>
    internal void Finish()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (IsCreated)
        {
            Deliver(LifecycleHook.Destroy);
        }

        EndTasks();
        DelayedCalls.Cancel(this, null);
        SceneRegistry.Unregister(this);
        MarkDestroyed();
    }

    /// <summary>Starts a task; its first step runs inside this call. An inactive host starts nothing.</summary>
    public ResumableTask StartTask(IEnumerator routine)
    {
        var task = new ResumableTask(this, routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            EngineLog.Warning($"A task cannot start on \"{Name}\": the object is inactive.");
            task.Stop();
            return task;
        }

        TaskScheduler.Add(task);
        task.Step();
        return task;
    }

    public void StopTask(ResumableTask? task)
    {
        if (task is not null && ReferenceEquals(task.Host, this))
        {
            task.Stop();
        }
    }

    public void StopAllTasks() => TaskScheduler.StopAll(this);

    /// <summary>Calls a parameterless method by name once the delay has passed, even on an inactive object.</summary>
    public void CallLater(string methodName, float delaySeconds) => DelayedCalls.Schedule(this, methodName, delaySeconds, 0f);

    /// <summary>Calls a method by name after the delay, then every period.</summary>
    public void CallRepeating(string methodName, float delaySeconds, float periodSeconds)
    {
        if (periodSeconds <= 0f)
        {
            EngineLog.Warning($"CallRepeating \"{methodName}\" needs a positive period; it is called once.");
        }

        DelayedCalls.Schedule(this, methodName, delaySeconds, periodSeconds);
    }

    /// <summary>Cancels the pending calls of a method, or every pending call of this component when no name is given.</summary>
    public void CancelCallLater(string? methodName = null) => DelayedCalls.Cancel(this, methodName);

    public bool IsCallPending(string? methodName = null) => DelayedCalls.IsPending(this, methodName);

    /// <summary>Stops the tasks this component runs; its host went inactive or away.</summary>
    internal void EndTasks() => StopAllTasks();

    protected internal override void RunDestruction()
    {
        if (this is Transform)
        {
            EngineLog.Error($"The transform of \"{Name}\" goes with its object; destroy the object instead.");
            return;
        }

        Deactivate();
        Finish();
        owner?.RemoveComponent(this);
    }

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnLateUpdate()
    {
    }

    /// <summary>The frame's GUI pass, after the scene is drawn: place controls through <see cref="ImmediateGui"/>.</summary>
    protected virtual void OnGui()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected virtual void OnFocusChanged(bool focused)
    {
    }

    protected virtual void OnPauseChanged(bool paused)
    {
    }

    protected virtual void OnQuitting()
    {
    }
}
