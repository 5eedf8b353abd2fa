namespace Game.Tests.AppServices;

/// <summary>A random source whose draws are the given fractions of the range in turn, the last one repeated; counts the draws.</summary>
internal sealed class SequenceRandom(params double[] fractions) : Random
{
    public int Draws { get; private set; }

    public override int Next(int minValue, int maxValue)
    {
        var fraction = fractions[Math.Min(Draws++, fractions.Length - 1)];
        return minValue + (int)Math.Round((maxValue - 1 - minValue) * fraction);
    }
}
