/*
 * Turns Euler degrees into a quaternion and back, with each angle read back wrapped to a positive
 * turn.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Euler degrees to and from rotations: z (roll) is applied first, then x (pitch), then y (yaw).
/// </summary>
internal static class EulerConversion
{
    private const float DegreesToRadians = MathF.PI / 180f;

    public static Quaternion ToRotation(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegreesToRadians, degrees.X * DegreesToRadians, degrees.Z * DegreesToRadians);

    /// <summary>
    /// Asin keeps pitch within 90 degrees of level, so (100, 0, 0) comes back as about (80, 180,
    /// 180), the same rotation.
    /// </summary>
    public static Vector3 FromRotation(Quaternion q)
    {
        // Rounding can push the sine just past 1, where Asin would return NaN.
        var sinPitch = Math.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f);
        var pitch = MathF.Asin(sinPitch);
        var yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        var roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch), Wrap(yaw), Wrap(roll));
    }

    private static float Wrap(float radians)
    {
        // The remainder keeps its sign: -90 stays -90 and becomes 270 below.
        var degrees = radians / DegreesToRadians % 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }
}
