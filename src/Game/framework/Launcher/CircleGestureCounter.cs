using System.Numerics;

namespace QuenzarPlugin;

/// <summary>
/// Counts circles drawn with the pointer held: the heading of each move is compared with the last one, and
/// every full turn (2π of turning in one direction) is a circle. Releasing the pointer starts over.
/// </summary>
public sealed class CircleGestureCounter
{
    private const float FullTurn = MathF.PI * 2f;
    private const float MinStep = 2f;

    private Vector2? lastPoint;
    private float? lastHeading;
    private float turned;

    /// <summary>Circles completed since the last <see cref="Reset"/>.</summary>
    public int Count { get; private set; }

    public void Reset()
    {
        Release();
        Count = 0;
    }

    public void Release()
    {
        lastPoint = null;
        lastHeading = null;
        turned = 0f;
    }

    /// <summary>Feeds one pointer position while the pointer is held.</summary>
    public void Move(Vector2 point)
    {
        if (lastPoint is not { } previous)
        {
            lastPoint = point;
            return;
        }

        var step = point - previous;
        if (step.Length() < MinStep)
        {
            return;
        }

        lastPoint = point;
        var heading = MathF.Atan2(step.Y, step.X);
        if (lastHeading is { } before)
        {
            turned += WrapAngle(heading - before);
        }

        lastHeading = heading;
        if (MathF.Abs(turned) >= FullTurn)
        {
            Count++;
            turned -= MathF.CopySign(FullTurn, turned);
        }
    }

    private static float WrapAngle(float angle)
    {
        while (angle > MathF.PI)
        {
            angle -= FullTurn;
        }

        while (angle < -MathF.PI)
        {
            angle += FullTurn;
        }

        return angle;
    }
}
