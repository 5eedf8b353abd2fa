using Engine;

namespace Quenzar;

/// <summary>
/// Owns the global timers: one <see cref="SimpleTimer"/>, <see cref="Timer"/> and <see cref="HeavyTimer"/> on the
/// game clock and one <see cref="SimpleTimer"/> and <see cref="Timer"/> on real time (for the connection, which
/// must keep beating while a game stops its clock), each on its own child object, made in <see cref="Init"/>.
/// More timers of each kind can be added on the same roots.
/// </summary>
public sealed class TimerMgr : BaseMonoMgr<TimerMgr>
{
    private SceneObject? simpleTimersRoot;
    private SceneObject? timersRoot;
    private SceneObject? heavyTimersRoot;

    public SimpleTimer? GlobalSimpleTimer { get; private set; }

    public Timer? GlobalTimer { get; private set; }

    public HeavyTimer? GlobalHeavyTimer { get; private set; }

    public SimpleTimer? RealTimeSimpleTimer { get; private set; }

    public Timer? RealTimeTimer { get; private set; }

    public override void Init()
    {
        base.Init();
        GlobalSimpleTimer = CreateSimpleTimer();
        GlobalTimer = CreateTimer();
        GlobalHeavyTimer = CreateHeavyTimer();
        RealTimeSimpleTimer = CreateSimpleTimer();
        RealTimeSimpleTimer.UsesRealTime = true;
        RealTimeTimer = CreateTimer();
        RealTimeTimer.UsesRealTime = true;
    }

    public SimpleTimer CreateSimpleTimer() => Root(ref simpleTimersRoot, "SimpleTimers").AddComponent<SimpleTimer>();

    public Timer CreateTimer() => Root(ref timersRoot, "Timers").AddComponent<Timer>();

    public HeavyTimer CreateHeavyTimer() => Root(ref heavyTimersRoot, "HeavyTimers").AddComponent<HeavyTimer>();

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GlobalSimpleTimer = null;
        GlobalTimer = null;
        GlobalHeavyTimer = null;
        RealTimeSimpleTimer = null;
        RealTimeTimer = null;
    }

    // Made on first need, so a timer asked for before Init still has a root under this manager.
    private SceneObject Root(ref SceneObject? root, string name)
    {
        if (root == null)
        {
            root = new SceneObject(name);
            root.SetParent(SceneObject, worldPositionStays: false);
        }

        return root;
    }
}
