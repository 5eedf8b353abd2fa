using System.Globalization;

namespace Player;

/// <summary>The command line: --headless, --frames N, --screenshot FILE, --data-dir DIR, --server URL, --server-cert FILE, --layout-tool, --sample MODE, --help.</summary>
internal sealed record PlayerOptions(bool Headless, int? Frames, string? Screenshot, string? DataDir, string? Server = null, string? ServerCert = null, bool LayoutTool = false, bool Help = false, string? Sample = null)
{
    public const string Usage = "usage: Quenzar [--headless] [--frames N] [--screenshot FILE] [--data-dir DIR] [--server URL] [--server-cert FILE] [--layout-tool] [--sample MODE] [--help]";

    /// <summary>Each option with what it does, as --help prints it.</summary>
    public static string HelpText
    {
        get
        {
            using var text = typeof(PlayerOptions).Assembly.GetManifestResourceStream("options.txt")
                ?? throw new InvalidOperationException("the player is built without its options.txt");
            using var reader = new StreamReader(text);
            return reader.ReadToEnd();
        }
    }

    /// <summary>The scene the player opens: the game's first scene, or the layout tool's.</summary>
    public string Scene => LayoutTool ? "Scenes/LayoutTool" : "Scenes/First";

    /// <summary>The options, or an <see cref="ArgumentException"/> naming what is wrong.</summary>
    public static PlayerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new PlayerOptions(false, null, null, null);
        for (var i = 0; i < args.Count; i++)
        {
            options = args[i] switch
            {
                "--headless" => options with { Headless = true },
                "--frames" => options with { Frames = FrameCount(Value(args, ref i)) },
                "--screenshot" => options with { Screenshot = Path.GetFullPath(Value(args, ref i)) },
                "--data-dir" => options with { DataDir = Path.GetFullPath(Value(args, ref i)) },
                "--server" => options with { Server = ServerAddress(Value(args, ref i)) },
                "--server-cert" => options with { ServerCert = Path.GetFullPath(Value(args, ref i)) },
                "--layout-tool" => options with { LayoutTool = true },
                "--sample" => options with { Sample = Value(args, ref i) },
                "--help" or "-h" => options with { Help = true },
                var unknown => throw new ArgumentException($"unknown option {unknown}"),
            };
        }

        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{args[i]} needs a value");
        }

        return args[++i];
    }

    // The game talks to its server over a websocket only: any other address would fail at every connect, for good.
    private static string ServerAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var address) && address.Scheme is "ws" or "wss" && address.Host.Length > 0
            ? text
            : throw new ArgumentException($"--server needs a ws:// or wss:// address (such as ws://127.0.0.1:8765/8056/), not \"{text}\"");

    private static int FrameCount(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0
            ? frames
            : throw new ArgumentException($"--frames needs a positive whole number, not \"{text}\"");
}
