using System.Text.Json.Nodes;

namespace EndToEnd.Tests;

/// <summary>
/// What the game saves when its window is minimised, before the process may be suspended: the server-side
/// preference changes that otherwise wait for the 5-second batch go out in the pause itself, and the local
/// preferences are written at the focus loss and at the pause.
/// </summary>
[Collection(RealPointerCollection.Name)]
public sealed class PauseSaveWindowTests : IDisposable
{
    private const string Paused = "[Application]OnApplicationPause: True";
    private const string Resumed = "[Application]OnApplicationPause: False";
    private const string PauseHeard = "[Sample] pause heard, level ";

    // A round is lost only when the batch beats the minimise, which takes a machine stalled for 5 seconds.
    private const int Rounds = 3;

    private static readonly TimeSpan StartCap = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan StepCap = TimeSpan.FromSeconds(30);

    private readonly string data = Directory.CreateTempSubdirectory("quenzar-e2e-pause-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    // Each round starts right after a batch went out (the first with the change the player logged in with), so
    // the next batch is 5 seconds away when the change is made and the window minimised. The drive's pause line
    // comes from a listener added after the preference manager's: a send between the pause line and it was made
    // inside the pause's own dispatch, in its frame; a send the pause missed would follow it, with the batch.
    [WindowFact]
    public void MinimisingSendsTheQueuedServerPreferenceInThePauseBeforeTheBatchWould()
    {
        using var server = GameServerProcess.Start();
        var drive = new LevelDrive(data);
        using var player = drive.Start(server);
        var window = XPointer.WindowOf(player);
        var set = player.WaitForLine(LevelDrive.FirstSetLine, StartCap);
        var level = LevelDrive.FirstLevel;

        for (var round = 0; round < Rounds; round++)
        {
            NextSend(player, level, set);
            level++;
            set = drive.Set(player, level, StepCap);
            window.Minimise();
            var paused = player.WaitForLine(Paused, StepCap, set);
            var sent = NextSend(player, level, set);
            if (sent < paused)
            {
                // The batch took the change first; the next round starts after a batch of its own.
                window.Restore();
                player.WaitForLine(Resumed, StepCap, paused);
                level++;
                set = drive.Set(player, level, StepCap);
                continue;
            }

            var heard = player.WaitForLine(PauseHeard + level, StepCap, paused);
            Assert.True(sent < heard, $"paused at line {paused}, level {level} sent at {sent}, the pause heard at {heard}:\n{player.Output}");
            server.WaitForStoredPreference("level", level, StepCap, player);
            return;
        }

        Assert.Fail($"in each of {Rounds} rounds the batch sent the change before the minimise paused the game:\n{player.Output}");
    }

    // The player is held, then killed, right after the moment's own save could run: no later save and no frame's
    // end can have written the change, so the next start reads it only if that moment saved it.
    [WindowTheory]
    [InlineData("focus")]
    [InlineData("pause")]
    public void ALocalPreferenceChangedAsTheWindowIsMinimisedIsSavedAtThatMoment(string when)
    {
        using (var first = Away(when, 7))
        {
            first.WaitForLine("[Sample] local preference sampleCounter read 0", StartCap);
            var window = XPointer.WindowOf(first);
            var seen = first.LineCount;
            window.Minimise();
            var changed = first.WaitForLine("[Sample] local preference sampleCounter = 7 at the " + when, StepCap, seen);
            first.WaitForLine("[Sample] holding the main thread in the ", StepCap, changed);

            Assert.Equal(128 + 9, first.Signal("KILL"));
        }

        using var second = Away(when, 8, "--headless");
        var read = second.WaitForLine("[Sample] local preference sampleCounter read ", StartCap);
        Assert.EndsWith("sampleCounter read 7", second.Line(read), StringComparison.Ordinal);
    }

    private RunningPlayer Away(string when, int value, params string[] options) =>
        RunningPlayer.Start(
            new Dictionary<string, string> { ["QUENZAR_SAMPLE_DRIVE"] = $"away:{when}:{value}" },
            [.. options, "--data-dir", data, "--server", PlayerProcess.NoServer]);

    // The line of the first C2S_preferences after the given line that carries the level.
    private static int NextSend(RunningPlayer player, int level, int after) =>
        player.WaitForLine(line => SendsLevel(line, level), $"a C2S_preferences with level {level}", StepCap, after);

    private static bool SendsLevel(string line, int level) =>
        line.StartsWith("{\"type\":\"C2S_preferences\"", StringComparison.Ordinal) && (int?)JsonNode.Parse(line)?["data"]?["level"] == level;
}
