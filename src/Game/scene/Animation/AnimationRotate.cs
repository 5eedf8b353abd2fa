using System.Numerics;
using Engine;

/// <summary>Turns its object's local Euler angles by (RotateX, RotateY, RotateZ) over <see cref="speed"/> seconds; starts at creation.</summary>
public class AnimationRotate : AnimationBase
{
    public enum Style
    {
        Once = 0,
        Loop = 1,
        PingPong = 2,
    }

    private const float EarlyEnd = 0.1f;

    public float speed = 10f;
    public float RotateX;
    public float RotateY;
    public float RotateZ;
    public Style animStype = Style.Once;
    private float timeCount;
    private Vector3 target;
    private Vector3 temp;
    private Vector3 origin;
    private Vector3 m_oriEulerAngle;
    private Vector3 m_oriRotate;
    private bool rotateState = true;

    private Vector3 Rotate
    {
        get => new(RotateX, RotateY, RotateZ);
        set => (RotateX, RotateY, RotateZ) = (value.X, value.Y, value.Z);
    }

    public override void BeginPlay()
    {
        Transform.LocalEulerAngles = m_oriEulerAngle;
        Rotate = m_oriRotate;
        origin = Transform.LocalEulerAngles;
        target = origin + Rotate;
        rotateState = true;
        Enabled = true;
    }

    public void RevertPlay()
    {
        Transform.LocalEulerAngles = m_oriEulerAngle + m_oriRotate;
        Rotate = -m_oriRotate;
        origin = Transform.LocalEulerAngles;
        target = m_oriEulerAngle;
        rotateState = true;
        Enabled = true;
    }

    public override void Stop()
    {
        Transform.LocalEulerAngles = m_oriEulerAngle;
        Enabled = false;
    }

    /// <summary>A changed rotation restarts the leg from its start toward the new end.</summary>
    public void SetRotation()
    {
        if (Rotate != temp)
        {
            timeCount = 0f;
        }

        temp = Rotate;
        target = origin + Rotate;
    }

    protected override void OnCreate()
    {
        m_oriEulerAngle = Transform.LocalEulerAngles;
        m_oriRotate = Rotate;
        BeginPlay();
    }

    protected override void OnUpdate()
    {
        SetRotation();
        if (Transform.LocalEulerAngles == target)
        {
            return;
        }

        if (timeCount < speed - EarlyEnd)
        {
            Transform.LocalEulerAngles = origin + (target - origin) * (timeCount / speed);
            timeCount += EngineTime.DeltaTime;
            return;
        }

        Transform.LocalEulerAngles = target;
        switch (animStype)
        {
            case Style.PingPong when rotateState:
                timeCount = 0f;
                origin = target;
                Rotate = -Rotate;
                rotateState = false;
                break;
            case Style.PingPong:
                timeCount = 0f;
                Stop();
                break;
            case Style.Loop:
                Transform.LocalEulerAngles = origin;
                timeCount = 0f;
                break;
        }
    }
}
