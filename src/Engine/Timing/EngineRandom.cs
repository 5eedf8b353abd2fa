namespace Engine;

/// <summary>The engine's random numbers, from a source tests can seed or replace.</summary>
public static class EngineRandom
{
    public static Random Source { get; set; } = new();

    /// <summary>From <paramref name="min"/> up to but not including <paramref name="max"/>; min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>From <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>From 0 to 1, both included.</summary>
    public static float Value => (float)(Source.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    public static void Seed(int seed) => Source = new Random(seed);
}
