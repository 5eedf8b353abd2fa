namespace Game.Tests.AppServices;

/// <summary>A random source whose draws are all the given fraction of the range; counts the draws.</summary>
internal sealed class FixedRandom(double fraction) : Random
{
    public int Draws { get; private set; }

    /// <summary>The engine's uniform value in [0, 1] is exactly 1 for this source.</summary>
    public static FixedRandom Top() => new(1);

    public override int Next(int minValue, int maxValue)
    {
        Draws++;
        return minValue + (int)Math.Round((maxValue - 1 - minValue) * fraction);
    }

    public override double NextDouble()
    {
        Draws++;
        return fraction;
    }
}
