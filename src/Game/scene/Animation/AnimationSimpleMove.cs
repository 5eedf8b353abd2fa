/*
 * Moves another transform in a straight line: BeginPlay records its current position and the
 * destination, and OnUpdate interpolates until the time is up. Stop leaves the target where it is,
 * and the next BeginPlay starts from there with the full time.
 */
using System.Numerics;
using Engine;

/// <summary>Moves <see cref="Target"/> to the local position (XDis, YDis, ZDis) over <see cref="Speed"/> seconds.</summary>
public class AnimationSimpleMove : AnimationBase
{
    public Transform? Target;
    public float XDis;
    public float YDis;
    public float ZDis;
    public float Speed = 1f;
    private Vector3 m_begin;
    private Vector3 m_target;
    private float m_passTime;
    private bool m_isPlaying;

    public bool IsPlaying => m_isPlaying;

    public override void BeginPlay()
    {
        if (Target == null || Speed == 0f)
        {
            return;
        }

        m_begin = Target.LocalPosition;
        m_target = new Vector3(XDis, YDis, ZDis);
        m_isPlaying = true;
        m_passTime = 0f;
    }

    public override void Stop() => m_isPlaying = false;

    protected override void OnUpdate()
    {
        if (!m_isPlaying)
        {
            return;
        }

        if (Target == null || Speed == 0f)
        {
            m_isPlaying = false;
            return;
        }

        m_passTime += EngineTime.DeltaTime;
        // The fraction is not clamped, so a long frame can overshoot; the check below then puts
        // the target exactly on its end. With Speed 2, half a second covers a quarter of the way.
        Target.LocalPosition = m_begin + (m_target - m_begin) * (m_passTime / Speed);
        if (m_passTime > Speed)
        {
            Target.LocalPosition = m_target;
            m_isPlaying = false;
        }
    }
}
