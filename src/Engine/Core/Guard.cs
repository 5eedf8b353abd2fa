namespace Engine;

/// <summary>Runs engine-invoked code so that one failing callback cannot stop the frame.</summary>
internal static class Guard
{
    public static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }
}
