using System.Diagnostics;

namespace Bench;

/// <summary>
/// Process start of the real player (its own executable, headless, against the local game server, with a warm
/// data folder) to "[MainScene]CtrlMsg 9 Game_Start", beside a .NET hello-world executable started directly and
/// waited for to its exit, in pairs (<see cref="Paired"/>): each round starts one of each back to back. The
/// player's time to the end of its loading ("[MainScene]Loading ShowScene 100") is taken from the same runs:
/// after it the game waits its 0.5 s timer before it shows the scene.
/// Run with `dotnet run -c Release -- --startup` (about a minute).
/// </summary>
internal static class StartupRatio
{
    public const string GameStart = "[MainScene]CtrlMsg 9 Game_Start";
    public const string LoadingDone = "[MainScene]Loading ShowScene 100";

    private const int Rounds = 41;
    private static readonly TimeSpan LineCap = TimeSpan.FromMinutes(1);

    public static void Run()
    {
        using var server = LocalGameServer.Start();
        var data = Directory.CreateTempSubdirectory("quenzar-bench-start-").FullName;
        try
        {
            string[] player = [Executable(BuiltFiles.Player), "--headless", "--data-dir", data, "--server", server.SocketUrl];

            // The first run fills the data folder (downloads, the login's player and preferences); the next warm the disk cache.
            for (var i = 0; i < 3; i++)
            {
                HelloWorld();
                UntilLines(player);
            }

            var loading = new double[Rounds];
            var index = 0;
            var result = Paired.Measure(Rounds, HelloWorld, () =>
            {
                var times = UntilLines(player);
                loading[index++] = times.Loading;
                return times.GameStart;
            });
            var loadingMedian = loading.Order().ElementAt(Rounds / 2);

            Console.WriteLine("| Start | Floor: hello-world, direct (median) | Player (median) | Ratio (median of pairs) | Target |");
            Console.WriteLine("|---|---:|---:|---:|---:|");
            Console.WriteLine($"| To \"{GameStart}\" | {result.Floor:F1} ms | {result.Subject:F0} ms | {result.Ratio:F1} | ≤ 25 (aim 15) |");
            Console.WriteLine($"| To \"{LoadingDone}\" (the end of loading) | {result.Floor:F1} ms | {loadingMedian:F0} ms | {loadingMedian / result.Floor:F1} | — |");
            Console.WriteLine($"({Rounds} pairs)");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The apphost beside a program's assembly: the executable a user starts.</summary>
    private static string Executable(string assembly) => Path.ChangeExtension(assembly, null);

    /// <summary>The hello-world executable from its start to its exit, in milliseconds.</summary>
    private static double HelloWorld()
    {
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(new ProcessStartInfo(Executable(BuiltFiles.HelloWorld)) { RedirectStandardOutput = true })!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var took = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0 || !output.Contains("hello", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"the hello-world program failed ({process.ExitCode}): {output}");
        }

        return took;
    }

    /// <summary>The player from its start to the end of its loading and to the game's start, in milliseconds; then it is stopped.</summary>
    private static (double Loading, double GameStart) UntilLines(string[] command)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in command[1..])
        {
            start.ArgumentList.Add(arg);
        }

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        using var started = new ManualResetEventSlim();
        double? loading = null, gameStart = null;
        var last = new Queue<string>();
        void Note(string? line)
        {
            if (line is null)
            {
                return;
            }

            lock (last)
            {
                if (loading is null && line.Contains(LoadingDone, StringComparison.Ordinal))
                {
                    loading = clock.Elapsed.TotalMilliseconds;
                }

                if (gameStart is null && line.Contains(GameStart, StringComparison.Ordinal))
                {
                    gameStart = clock.Elapsed.TotalMilliseconds;
                    started.Set();
                }

                last.Enqueue(line);
                if (last.Count > 20)
                {
                    last.Dequeue();
                }
            }
        }

        // The player logs on both streams.
        process.OutputDataReceived += (_, e) => Note(e.Data);
        process.ErrorDataReceived += (_, e) => Note(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var seen = started.Wait(LineCap);
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        lock (last)
        {
            return seen && loading is { } done && gameStart is { } game
                ? (done, game)
                : throw new InvalidOperationException($"the player did not write \"{LoadingDone}\" and \"{GameStart}\" within {LineCap.TotalSeconds} s; its last lines:\n" + string.Join('\n', last));
        }
    }
}
