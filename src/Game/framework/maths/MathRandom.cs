using System.Numerics;

namespace Quenzar;

/// <summary>
/// The random draws the maths helpers make. One shared generator, main thread only; tests seed it.
/// </summary>
public static class MathRandom
{
    // 2^24 steps keep every draw exact in a float and let the unit draw reach 1 itself.
    private const int UnitSteps = 1 << 24;

    public static Random Generator { get; set; } = new();

    /// <summary>An integer in [min, max); min when max is not above min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Generator.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Generator.Next(0, UnitSteps + 1) / (float)UnitSteps;

    public static Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var point = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (point.LengthSquared() <= 1f)
            {
                return point;
            }
        }
    }

    public static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var point = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (point.LengthSquared() <= 1f)
            {
                return point;
            }
        }
    }
}
