using System.Numerics;

namespace Engine;

/// <summary>A curve through keys (time, value), straight between keys and flat beyond the ends.</summary>
public sealed class ValueCurve
{
    public ValueCurve()
    {
    }

    public ValueCurve(params Vector2[] keys) => Keys = [.. keys.OrderBy(k => k.X)];

    /// <summary>Keys as (time, value), in time order.</summary>
    public List<Vector2> Keys { get; set; } = [];

    /// <summary>From 0 at time 0 to 1 at time 1.</summary>
    public static ValueCurve Linear() => new(Vector2.Zero, Vector2.One);

    public float Evaluate(float time)
    {
        if (Keys.Count == 0)
        {
            return 0f;
        }

        if (time <= Keys[0].X)
        {
            return Keys[0].Y;
        }

        for (var i = 1; i < Keys.Count; i++)
        {
            var (a, b) = (Keys[i - 1], Keys[i]);
            if (time <= b.X)
            {
                return b.X <= a.X ? b.Y : a.Y + (b.Y - a.Y) * (time - a.X) / (b.X - a.X);
            }
        }

        return Keys[^1].Y;
    }
}
