using Engine;

namespace Player;

internal static class Program
{
    private static int Main(string[] args)
    {
        EngineLog.EchoToConsole = true;
        PlayerOptions options;
        try
        {
            options = PlayerOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            EngineLog.Error($"[Player] {ex.Message}");
            Console.Error.WriteLine(PlayerOptions.Usage);
            return 2;
        }

        return new PlayerLoop(options).Run();
    }
}
