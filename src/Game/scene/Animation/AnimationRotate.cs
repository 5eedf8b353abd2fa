/*
 * Turns an object by interpolating Euler triples from orgRotate to targetRotate. OnCreate stores
 * the starting angles and the configured turn, which BeginPlay and RevertPlay later use to set up
 * a forward or a backward leg. OnUpdate calls SetRotation first, so the end of the leg is derived
 * anew from the public RotateX, RotateY and RotateZ, and scripts may change them while it runs.
 */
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
    // Euler-angle triples: the end of the leg, the turn seen in the last frame, the start of the leg.
    private Vector3 targetRotate;
    private Vector3 tempRotate;
    private Vector3 orgRotate;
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
        orgRotate = Transform.LocalEulerAngles;
        targetRotate = orgRotate + Rotate;
        rotateState = true;
        Enabled = true;
    }

    public void RevertPlay()
    {
        // The way back starts from the fully turned angles, wherever the object stands now. The
        // negated turn differs from the one last seen, so SetRotation then restarts the clock.
        Transform.LocalEulerAngles = m_oriEulerAngle + m_oriRotate;
        Rotate = -m_oriRotate;
        orgRotate = Transform.LocalEulerAngles;
        targetRotate = m_oriEulerAngle;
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
        if (Rotate != tempRotate)
        {
            timeCount = 0f;
        }

        tempRotate = Rotate;
        targetRotate = orgRotate + Rotate;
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
        if (Transform.LocalEulerAngles == targetRotate)
        {
            return;
        }

        // The last 0.1 seconds are skipped: with speed 10 the object snaps to the end once 9.9
        // seconds have passed. A speed of 0.1 or less snaps at once, so a zero speed does not
        // reach the division.
        if (timeCount < speed - EarlyEnd)
        {
            Transform.LocalEulerAngles = orgRotate + (targetRotate - orgRotate) * (timeCount / speed);
            timeCount += EngineTime.DeltaTime;
            return;
        }

        Transform.LocalEulerAngles = targetRotate;
        switch (animStype)
        {
            case Style.PingPong when rotateState:
                timeCount = 0f;
                orgRotate = targetRotate;
                // SetRotation adds this to the new start on the next frame, which leads back. From
                // 0 with a turn of 90, the second leg starts at 90, turns by -90 and ends at 0.
                Rotate = -Rotate;
                rotateState = false;
                break;
            case Style.PingPong:
                timeCount = 0f;
                Stop();
                break;
            case Style.Loop:
                Transform.LocalEulerAngles = orgRotate;
                timeCount = 0f;
                break;
        }
    }
}
