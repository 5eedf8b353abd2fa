using Engine;

namespace Quenzar;

/// <summary>
/// Per-frame callbacks for code that is not a component: a general list, run first and unguarded, then five
/// priority buckets for each of the update, late-update and fixed-step phases.
/// </summary>
public sealed class TickUpdateMgr : BaseMonoMgr<TickUpdateMgr>
{
    public const int maxUpdatesPriority = 5;
    public const int maxLateUpdatesPriority = 5;
    public const int maxFixedUpdatesPriority = 5;

    /// <summary>Seconds of game time per fixed step.</summary>
    public const float FixedTimeStep = 0.02f;

    private readonly List<Action> generalList = new();
    private readonly TickBuckets updatesList = new(maxUpdatesPriority);
    private readonly TickBuckets lateUpdatesList = new(maxLateUpdatesPriority);
    private readonly TickBuckets fixedUpdatesList = new(maxFixedUpdatesPriority);
    private float fixedStepTime;

    public void AddUpdate(Action action) => generalList.Add(action);

    public void RemoveUpdate(Action action) => generalList.Remove(action);

    /// <summary>Adds to a phase's bucket; a priority above the last bucket goes to the last one.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative priority or an unknown phase.</exception>
    public void Add(Action action, TickUpdateType type, int priority)
    {
        var buckets = Phase(type);
        buckets.Add(action, Bucket(buckets, priority));
    }

    public void Remove(Action action, TickUpdateType type, int priority)
    {
        var buckets = Phase(type);
        buckets.Remove(action, Bucket(buckets, priority));
    }

    protected override void OnUpdate()
    {
        RunFixedSteps();

        // Unguarded by design: a failure here ends this frame's walk, the update buckets included.
        for (var i = 0; i < generalList.Count; i++)
        {
            generalList[i]();
        }

        updatesList.Run();
    }

    protected override void OnLateUpdate() => lateUpdatesList.Run();

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        generalList.Clear();
        updatesList.Clear();
        lateUpdatesList.Clear();
        fixedUpdatesList.Clear();
    }

    private static int Bucket(TickBuckets buckets, int priority)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(priority);
        return Math.Min(priority, buckets.Count - 1);
    }

    // The engine has no fixed step of its own, so the steps due are run at the start of this update:
    // as many as whole steps of game time have passed, zero or more a frame.
    private void RunFixedSteps()
    {
        fixedStepTime += EngineTime.DeltaTime;
        while (fixedStepTime >= FixedTimeStep)
        {
            fixedStepTime -= FixedTimeStep;
            fixedUpdatesList.Run();
        }
    }

    private TickBuckets Phase(TickUpdateType type) => type switch
    {
        TickUpdateType.Update => updatesList,
        TickUpdateType.LateUpdate => lateUpdatesList,
        TickUpdateType.FixedUpdate => fixedUpdatesList,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a tick phase."),
    };
}
