namespace Quenzar;

/// <summary>Chooses an index by weight: a draw against the running total of the weights in order.</summary>
internal static class WeightedChoice
{
    /// <summary>Integer weights: a draw in [0, sum).</summary>
    public static int Pick(int[] weights)
    {
        var sum = weights.Sum();
        return sum <= 0 ? -1 : FirstAbove(weights.Select(w => (double)w).ToArray(), MathRandom.Range(0, sum));
    }

    /// <summary>
    /// Float weights: a draw in [0, sum], ends included. A draw landing on the sum itself picks the last
    /// weighted entry, so valid weights never give -1.
    /// </summary>
    public static int Pick(float[] weights)
    {
        var sum = weights.Sum();
        if (sum <= 0f)
        {
            return -1;
        }

        var index = FirstAbove(weights.Select(w => (double)w).ToArray(), MathRandom.Range(0f, sum));
        return index >= 0 ? index : Array.FindLastIndex(weights, w => w > 0f);
    }

    private static int FirstAbove(double[] weights, double draw)
    {
        var total = 0d;
        for (var i = 0; i < weights.Length; i++)
        {
            total += weights[i];
            if (draw < total)
            {
                return i;
            }
        }

        return -1;
    }
}
