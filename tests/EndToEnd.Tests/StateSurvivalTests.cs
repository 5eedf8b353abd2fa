namespace EndToEnd.Tests;

/// <summary>What the player did survives a game server that crashes, hangs and comes back, and a player killed outright.</summary>
public sealed class StateSurvivalTests : IDisposable
{
    private const string Drive = "QUENZAR_SAMPLE_DRIVE";
    private const string PreferencesSent = "[WSNetMgr]SendRequest: C2S_preferences";
    private const string LoggedIn = "[LoginCtrl]LoginSucceed";
    private const int Rounds = 12;

    private static readonly TimeSpan StartCap = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan StepCap = TimeSpan.FromSeconds(30);

    private readonly string data = Directory.CreateTempSubdirectory("quenzar-e2e-state-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    // Three ways to lose the server, in turn: killed right after a change (the change not yet sent), killed at
    // a random moment, and stopped, so the client's flush goes into a socket nobody reads, then killed.
    [Fact]
    public void TheServerHoldsTheClientsLastValueAfterEveryCrashAndHang()
    {
        using var server = GameServerProcess.Start();
        var drive = new LevelDrive(data);
        using var player = drive.Start(server, "--headless");
        player.WaitForLine(LevelDrive.FirstSetLine, StartCap);
        var level = LevelDrive.FirstLevel;
        server.WaitForStoredPreference("level", level, StepCap, player);
        var random = new Random(14);

        for (var round = 0; round < Rounds; round++)
        {
            level++;
            switch (round % 3)
            {
                case 0:
                    drive.Set(player, level, StepCap);
                    break;
                case 1:
                    drive.Set(player, level, StepCap);
                    Thread.Sleep(random.Next(0, 6000));
                    break;
                default:
                    server.Stop();
                    player.WaitForLine(PreferencesSent, StepCap, drive.Set(player, level, StepCap));
                    break;
            }

            server.Kill();
            var downAt = player.LineCount;
            server.Restart();
            server.WaitForStoredPreference("level", level, StepCap, player);

            // The next round starts from a session on the new server.
            player.WaitForLine(LoggedIn, StepCap, downAt);
        }

        Assert.Equal(0, player.Signal("TERM"));
        Assert.Contains("[Player] SIGTERM: quitting", player.Output, StringComparison.Ordinal);
    }

    // The player holds its main thread once the frame of the change has ended, so no later frame and no timer
    // can write the change: only the end of its own frame can have.
    [Fact]
    public void ALocalPreferenceChangedInTheFrameBeforeAKillIsReadByTheNextStart()
    {
        using (var first = Counter(7))
        {
            first.WaitForLine("[Sample] local preference sampleCounter read 0", StartCap);
            var changed = first.WaitForLine("[Sample] local preference sampleCounter = 7 in frame ", StartCap);
            var frame = first.Line(changed)[(first.Line(changed).LastIndexOf(' ') + 1)..];
            first.WaitForLine($"[Sample] frame {frame} ended; holding the main thread", StepCap, changed);

            Assert.Equal(128 + 9, first.Signal("KILL"));
        }

        using var second = Counter(8);
        var read = second.WaitForLine("[Sample] local preference sampleCounter read ", StartCap);
        Assert.EndsWith("sampleCounter read 7", second.Line(read), StringComparison.Ordinal);
    }

    private RunningPlayer Counter(int value) =>
        RunningPlayer.Start(new Dictionary<string, string> { [Drive] = "counter:" + value }, "--headless", "--data-dir", data, "--server", PlayerProcess.NoServer);
}
