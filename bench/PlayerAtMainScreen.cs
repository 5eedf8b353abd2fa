using Engine;
using Player;

namespace Bench;

/// <summary>
/// The real player in this process, started (headless or in a window) against the local game server and run until the
/// game started and its main screen settled; then the benchmark runs its frames, at the player's frame rate.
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

    /// <summary>The frames a second the game asked for (its frame-rate cap).</summary>
    public static int FrameRate => EngineTime.TargetFrameRate > 0 ? EngineTime.TargetFrameRate : throw new InvalidOperationException("the game set no frame rate");

    public static PlayerAtMainScreen Start(bool headless)
    {
        var server = LocalGameServer.Start();
        var data = Directory.CreateTempSubdirectory("quenzar-bench-player-").FullName;
        var started = false;
        EngineLog.Logged += entry => started |= entry.Message.Contains(StartupRatio.GameStart, StringComparison.Ordinal);
        var options = new PlayerOptions(headless, null, null, data, server.SocketUrl);
        var window = new PlayerLoop(options).Open(BuiltFiles.PlayerFolder) ?? throw new InvalidOperationException("the player did not start");

        // Start-up runs its frames back to back: what is measured is the main screen.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!started && clock.Elapsed < StartCap)
        {
            EngineRuntime.RunFrame();
        }

        if (!started)
        {
            throw new InvalidOperationException("the game did not start");
        }

        var player = new PlayerAtMainScreen(server, data, window);
        var pacer = new FramePacer(FrameRate);
        for (var frame = 0; frame < SettleFrames; frame++)
        {
            EngineRuntime.RunFrame();
            pacer.WaitForNextFrame();
        }

        return player;
    }

    public void Dispose()
    {
        EngineRuntime.Shutdown();
        window.Dispose();
        server.Dispose();
        Directory.Delete(data, recursive: true);
    }
}
