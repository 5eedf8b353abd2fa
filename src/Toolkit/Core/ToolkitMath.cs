using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>Small numeric helpers shared by the widgets.</summary>
public static class ToolkitMath
{
    /// <summary>Pivot fractions (0, 0.5 or 1 on each axis) of a pivot.</summary>
    public static Vector2 PivotOffset(UIWidget.PivotPoint pivot) => pivot switch
    {
        UIWidget.PivotPoint.TopLeft => new(0f, 1f),
        UIWidget.PivotPoint.Top => new(0.5f, 1f),
        UIWidget.PivotPoint.TopRight => new(1f, 1f),
        UIWidget.PivotPoint.Left => new(0f, 0.5f),
        UIWidget.PivotPoint.Center => new(0.5f, 0.5f),
        UIWidget.PivotPoint.Right => new(1f, 0.5f),
        UIWidget.PivotPoint.BottomLeft => new(0f, 0f),
        UIWidget.PivotPoint.Bottom => new(0.5f, 0f),
        _ => new(1f, 0f),
    };

    /// <summary>
    /// A transform's placement in an ancestor's space: the local placements from it up to (not including) the
    /// ancestor, without going through the world and back; null when the ancestor is not above it.
    /// </summary>
    public static Matrix4x4? PlacementIn(Transform transform, Transform ancestor)
    {
        var placement = Matrix4x4.Identity;
        for (Transform? t = transform; t != ancestor; t = t.Parent)
        {
            if (t is null)
            {
                return null;
            }

            var local = t.LocalRotation == Quaternion.Identity && t.LocalScale == Vector3.One
                ? Matrix4x4.CreateTranslation(t.LocalPosition)
                : Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            placement *= local;
        }

        return placement;
    }

    /// <summary>
    /// True when two matrices differ only by float rounding: every entry within a millionth of its size (at
    /// least of 1). Moving a parent and back, or a panel, leaves such crumbs in a product of placements.
    /// </summary>
    public static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                var x = a[row, column];
                if (MathF.Abs(x - b[row, column]) > 1e-6f * MathF.Max(1f, MathF.Abs(x)))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Decays a velocity by a spring of the given strength over a time step and returns the distance it
    /// covers in that step; the same result whether a second is stepped at once or in pieces of a frame.
    /// </summary>
    public static Vector3 SpringDampen(ref Vector3 velocity, float strength, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return Vector3.Zero;
        }

        var decay = MathF.Exp(-strength * deltaTime);
        var travelled = velocity * ((1f - decay) / strength);
        velocity *= decay;
        return travelled;
    }

    /// <summary>Moves from a value toward a target by a spring: the fraction 1 - e^(-strength·dt) of the gap.</summary>
    public static Vector3 SpringLerp(Vector3 from, Vector3 to, float strength, float deltaTime) =>
        Vector3.Lerp(from, to, 1f - MathF.Exp(-strength * deltaTime));

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
