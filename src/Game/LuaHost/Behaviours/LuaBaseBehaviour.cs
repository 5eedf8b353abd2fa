using Engine;
using Lua;
using Quenzar.SceneKit;

namespace LuaHost;

/// <summary>
/// Forwards its object's engine events to the script functions of its record (<see cref="LBBInfo"/>), which
/// the scripts hand over through <see cref="LBBFactory"/>. Without a record it stays silent. Several can sit
/// on one object, told apart by <see cref="CompName"/>.
/// </summary>
public class LuaBaseBehaviour : Base, IVisibilityReceiver, ITriggerReceiver
{
    protected LBBInfo? m_info;

    public string CompName { get; set; } = string.Empty;

    /// <summary>Sets the record; a different record it replaces is released, since nothing else holds it.</summary>
    public void SetInfo(LBBInfo? info)
    {
        if (m_info != null && m_info != info)
        {
            m_info.Dispose();
        }

        m_info = info;
    }

    /// <summary>Nothing in the host raises it; the scripts' animation code may.</summary>
    public virtual void OnAnimationClipFinish(string clipName) => Forward(m_info?.OnAnimationClipFinish);

    /// <summary>What the start, enable, disable, destroy and visibility functions receive: the object.</summary>
    protected virtual object?[] ObjectEventArgs => [SceneObject];

    /// <summary>Takes the record its factory left in the hand-over slot, emptying the slot.</summary>
    protected virtual LBBInfo? TakeHandOver() => LBBFactory.TakeHandOver();

    protected static void Forward(LuaFunction? function, params object?[] args) => ScriptCall.Protected(function, args);

    protected override void OnCreate()
    {
        if (m_info == null && TakeHandOver() is { } info)
        {
            m_info = info;
            CompName = info.CompName;
        }

        Forward(m_info?.OnAwake, SceneObject);
    }

    protected override void OnStart() => Forward(m_info?.OnStart, ObjectEventArgs);

    protected override void OnEnabled() => Forward(m_info?.OnEnable, ObjectEventArgs);

    protected override void OnDisabled() => Forward(m_info?.OnDisable, ObjectEventArgs);

    protected override void OnDestroyed()
    {
        if (m_info == null)
        {
            return;
        }

        Forward(m_info.OnDestroy, ObjectEventArgs);
        m_info.Dispose();
        m_info = null;
    }

    void IVisibilityReceiver.OnBecameVisible() => Forward(m_info?.OnBecameVisible, ObjectEventArgs);

    void IVisibilityReceiver.OnBecameInvisible() => Forward(m_info?.OnBecameInvisible, ObjectEventArgs);

    void ITriggerReceiver.OnVolumeEnter(BoxVolume other) => Forward(m_info?.OnTriggerEnter, other);

    void ITriggerReceiver.OnVolumeExit(BoxVolume other) => Forward(m_info?.OnTriggerExit, other);
}
