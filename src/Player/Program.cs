/*
 * Parses the command line and turns the outcome into the exit code: 2 when parsing fails, 0 after
 * help, else the frame loop's own result.
 */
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
            Console.Error.WriteLine("--help lists what each option does");
            return 2;
        }

        // Reached only once the whole line has parsed, so --help beside an unknown option still
        // returns 2.
        if (options.Help)
        {
            Console.Out.Write(PlayerOptions.HelpText);
            return 0;
        }

        return new PlayerLoop(options).Run();
    }
}
