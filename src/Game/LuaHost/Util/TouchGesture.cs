/*
 * Compares the vector between two touches with that of the previous frame: the change in length is
 * the zoom, the signed angle in degrees the rotation. Vertical movement together yields only a
 * pan.
 */
using System.Numerics;
using Engine;

namespace LuaHost;

/// <summary>Zoom, rotation and pan of two touches over one frame.</summary>
public static class TouchGesture
{
    public static Vector3 Calc(Touch first, Touch second)
    {
        var (p, q, u, w) = (first.Position, second.Position, first.DeltaPosition, second.DeltaPosition);
        var current = q - p;
        var previous = (q - w) - (p - u);
        var lengths = current.Length() * previous.Length();
        var rotation = 0f;
        if (lengths != 0)
        {
            var angle = MathF.Acos(Math.Clamp(Vector2.Dot(current, previous) / lengths, -1f, 1f)) * 57.29578f;
            // From previous (1, 0) to current (0, 1) the cross product is -1, giving +90.
            rotation = (current.X * previous.Y) - (current.Y * previous.X) < 0 ? angle : -angle;
        }

        var zoom = current.Length() - previous.Length();
        var pan = 0f;
        // Both fingers must move the same way vertically, without strongly opposed or large
        // sideways movement.
        if ((u.X * w.X >= 0 || MathF.Abs(u.X - w.X) < 2) && u.Y * w.Y > 0 && MathF.Abs(u.X + w.X) <= 20)
        {
            pan = (u.Y + w.Y) * 0.5f;
            zoom = 0;
            rotation = 0;
        }

        return new Vector3(zoom, rotation, pan);
    }
}
