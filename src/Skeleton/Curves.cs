namespace Skeletons;

public enum CurveKind
{
    Linear,
    Stepped,
    Bezier,
}

/// <summary>
/// How a value moves from one key to the next: straight, held until the next key, or along a cubic bezier
/// from (0, 0) to (1, 1) with control points (Cx1, Cy1) and (Cx2, Cy2), x being time and y progress.
/// </summary>
public readonly record struct KeyCurve(CurveKind Kind, float Cx1 = 0f, float Cy1 = 0f, float Cx2 = 1f, float Cy2 = 1f)
{
    public static readonly KeyCurve Linear = new(CurveKind.Linear);

    public static readonly KeyCurve Stepped = new(CurveKind.Stepped);

    /// <summary>Progress (0..1) at the fraction <paramref name="t"/> of the time between two keys.</summary>
    public float Ease(float t) => Kind switch
    {
        CurveKind.Stepped => 0f,
        CurveKind.Bezier => Cubic(Cy1, Cy2, ParameterAt(Math.Clamp(t, 0f, 1f))),
        _ => t,
    };

    private static float Cubic(float p1, float p2, float s)
    {
        var r = 1f - s;
        return (3f * r * r * s * p1) + (3f * r * s * s * p2) + (s * s * s);
    }

    /// <summary>The curve parameter whose x is the time fraction; x grows with the parameter for control x in 0..1.</summary>
    private float ParameterAt(float x)
    {
        float low = 0f, high = 1f;
        for (var i = 0; i < 24; i++)
        {
            var middle = (low + high) / 2f;
            if (Cubic(Cx1, Cx2, middle) < x)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        return (low + high) / 2f;
    }
}
