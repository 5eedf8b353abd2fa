using System.Numerics;
using Engine;

namespace Quenzar;

/// <summary>
/// The random draws the maths helpers make, taken from the engine's random source. Main thread only; tests seed it.
/// </summary>
public static class MathRandom
{
    public static Random Generator
    {
        get => EngineRandom.Source;
        set => EngineRandom.Source = value;
    }

    /// <summary>An integer in [min, max); min when max is not above min.</summary>
    public static int Range(int min, int max) => EngineRandom.Range(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => EngineRandom.Range(min, max);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => EngineRandom.Value;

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
