namespace Engine;

/// <summary>Runs engine-invoked code so that one failing callback cannot stop the frame.</summary>
internal static class Guard
{
    public static void Run(Action action) => Run(static run => run(), action);

    /// <summary>Runs a callback with its argument; with a static lambda a per-frame call allocates nothing.</summary>
    public static void Run<T>(Action<T> action, T argument)
    {
        try
        {
            action(argument);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }
}
