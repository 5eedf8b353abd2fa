/*
 * Gives both bindings the same tiny targets, so a timed call is mostly the cost of crossing over.
 */
namespace Bench;

/// <summary>The C# side both bindings call.</summary>
public static class BenchMath
{
    public static double Add(double a, double b) => a + b;

    public static int Length(string text) => text.Length;
}

public sealed class BenchCounter
{
    public double Total { get; private set; }

    public double Add(double amount) => Total += amount;
}
