using Engine;
using Player;

namespace Bench;

/// <summary>
/// The real player in this process, started (headless or in a window) against the local game server and run until the
/// game started and its main screen settled; then the benchmark runs its frames.
/// </summary>
internal sealed class PlayerAtMainScreen : IDisposable
{
    private const int SettleFrames = 120;
    private static readonly TimeSpan StartCap = TimeSpan.FromMinutes(2);
    private readonly LocalGameServer server;
    private readonly string data;
    private readonly IPlayerWindow window;

    private PlayerAtMainScreen(LocalGameServer server, string data, IPlayerWindow window)
    {
        this.server = server;
        this.data = data;
        this.window = window;
    }

    public IRenderBackend Render => window.Render;

    public static PlayerAtMainScreen Start(bool headless)
    {
        var server = LocalGameServer.Start();
        var data = Directory.CreateTempSubdirectory("quenzar-bench-player-").FullName;
        var started = false;
        EngineLog.Logged += entry => started |= entry.Message.Contains(StartupRatio.GameStart, StringComparison.Ordinal);
        var options = new PlayerOptions(headless, null, null, data, server.SocketUrl);
        var window = new PlayerLoop(options).Open(BuiltFiles.PlayerFolder) ?? throw new InvalidOperationException("the player did not start");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!started && clock.Elapsed < StartCap)
        {
            RunFrame();
        }

        if (!started)
        {
            throw new InvalidOperationException("the game did not start");
        }

        for (var frame = 0; frame < SettleFrames; frame++)
        {
            RunFrame();
        }

        return new PlayerAtMainScreen(server, data, window);
    }

    /// <summary>One frame, as fast as it goes: the player's frame-rate cap is left out.</summary>
    public static void RunFrame() => EngineRuntime.RunFrame();

    public void Dispose()
    {
        EngineRuntime.Shutdown();
        window.Dispose();
        server.Dispose();
        Directory.Delete(data, recursive: true);
    }
}
