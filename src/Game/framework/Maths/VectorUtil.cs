/*
 * Builds vectors whose x and y share one value, with z fixed at 1, passed in or absent.
 */
using System.Numerics;

namespace Quenzar;

public static class VectorUtil
{
    public static Vector3 GetSameXY1(float value) => new(value, value, 1f);

    public static Vector3 GetSameXYCustomZ(float value, float z) => new(value, value, z);

    public static Vector2 GetSameXY(float value) => new(value, value);
}
