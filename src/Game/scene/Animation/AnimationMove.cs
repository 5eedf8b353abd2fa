using System.Numerics;
using Engine;

/// <summary>Moves its object's local position along a move vector, once, in a loop, or out and back.</summary>
public class AnimationMove : AnimationBase
{
    public enum Style
    {
        Once = 0,
        Loop = 1,
        PingPong = 2,
    }

    private const float EarlyEnd = 0.1f;

    public float speed = 10f;
    public float moveX;
    public float moveY;
    public float moveZ;
    public Style animStype = Style.Once;
    private float timeCount;
    private Vector3 org;
    private Vector3 target;
    private bool pingpongState = true;
    private Vector3 m_oriPos;
    private Vector3 m_move;
    private Vector3 m_tmp;
    private float m_costTime;

    public override void BeginPlay() => StartLeg(m_oriPos + m_move);

    public void RevertPlay() => StartLeg(m_oriPos);

    public override void Stop()
    {
        Enabled = false;
        Transform.LocalPosition = m_oriPos;
    }

    protected override void OnCreate()
    {
        m_oriPos = Transform.LocalPosition;
        m_move = new Vector3(moveX, moveY, moveZ);

        // Until a leg starts the object is where it should be; it must not jump to the origin.
        target = m_oriPos;
    }

    protected override void OnUpdate()
    {
        var position = Transform.LocalPosition;
        if (Same(position, target))
        {
            return;
        }

        if (timeCount < m_costTime - EarlyEnd)
        {
            Transform.LocalPosition = org + (target - org) * (timeCount / m_costTime);
            timeCount += EngineTime.DeltaTime;
            return;
        }

        Transform.LocalPosition = target;
        timeCount = 0f;
        switch (animStype)
        {
            case Style.PingPong when pingpongState:
                pingpongState = false;
                m_tmp = org;
                org = target;
                target = m_tmp;
                break;
            case Style.PingPong:
                Stop();
                break;
            case Style.Loop:
                Transform.LocalPosition = org;
                break;
        }
    }

    // A move that starts part-way takes the matching part of the time; a zero move vector jumps.
    private void StartLeg(Vector3 end)
    {
        org = Transform.LocalPosition;
        target = end;
        Enabled = true;
        pingpongState = true;
        timeCount = 0f;
        var length = m_move.Length();
        m_costTime = length > 0f ? Vector3.Distance(org, target) / length * speed : 0f;
    }
}
