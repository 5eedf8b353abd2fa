using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Bench;

/// <summary>
/// Process start to "[MainScene]CtrlMsg 9 Game_Start" of the real player, headless against the local game server with a
/// warm data folder, beside a .NET hello-world process started the same way (to its one line).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class StartupBenchmarks
{
    public const string GameStart = "[MainScene]CtrlMsg 9 Game_Start";

    private LocalGameServer? server;
    private string? data;

    [GlobalSetup(Target = nameof(PlayerToGameStart))]
    public void StartServer()
    {
        server = LocalGameServer.Start();
        data = Directory.CreateTempSubdirectory("quenzar-bench-start-").FullName;

        // The first run fills the data folder: downloads, the login's player and preferences.
        PlayerToGameStart();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server?.Dispose();
        if (data is not null)
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Benchmark(Baseline = true)]
    public void HelloWorld() => ProcessUntilLine.Run("hello", BuiltFiles.HelloWorld);

    [Benchmark]
    public void PlayerToGameStart() =>
        ProcessUntilLine.Run(GameStart, BuiltFiles.Player, "--headless", "--data-dir", data!, "--server", server!.SocketUrl);
}
