namespace Quenzar;

/// <summary>The quit flags of every component singleton type, so a fresh engine in the same process starts clear.</summary>
internal static class SingletonQuitFlags
{
    private static readonly List<Action> resets = [];

    public static void Register(Action reset)
    {
        lock (resets)
        {
            resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        lock (resets)
        {
            foreach (var reset in resets)
            {
                reset();
            }
        }
    }
}
