using System.Numerics;
using Engine;

namespace QuenzarPlugin;

/// <summary>A stored data asset: the curve of a position shake over its normalised time.</summary>
public sealed class ShakePositionData
{
    public ValueCurve shakeCurve = new(new Vector2(0, 0), new Vector2(1, 1));
}
