/*
 * Checks the player's command line from outside, by starting processes and reading their exit
 * codes and output. Most tests run the player to its end through PlayerProcess; the failed
 * connection is watched on a running player instead, and the last test starts the repository's
 * run.sh. Options is the list that both help texts, the player's and the script's, must show. Each
 * test works in a folder of its own, deleted afterwards.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace EndToEnd.Tests;

/// <summary>The command line as a developer first meets it: the help, and a server address the game cannot use.</summary>
public sealed class PlayerOptionsRunTests : IDisposable
{
    /// <summary>
    /// An option added to the help is not noticed here until it is listed; one removed from the
    /// help fails both help tests.
    /// </summary>
    private static readonly string[] Options =
        ["--headless", "--frames", "--screenshot", "--data-dir", "--server", "--server-cert", "--layout-tool", "--sample", "--help"];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quenzar-e2e", Guid.NewGuid().ToString("N"));

    public PlayerOptionsRunTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless", "--help")]
    public void HelpListsEveryOptionAndQuitsWithoutStarting(params string[] args)
    {
        var result = PlayerProcess.Run(args);

        Assert.True(result.ExitCode == 0, result.Output);
        // The spaces around the name make the match exact: "--server-cert" cannot stand in for
        // "--server", since a hyphen follows there instead of a space.
        Assert.All(Options, option => Assert.Contains("  " + option + " ", result.Output));
        Assert.DoesNotContain("[Player]", result.Output);
    }

    // The local game server prints its address as http://; the game speaks websockets only.
    [Theory]
    [InlineData("http://127.0.0.1:8765/")]
    [InlineData("127.0.0.1:8765")]
    [InlineData("ws://")]
    [InlineData("wss:/relative")]
    public void AServerAddressThatIsNotAWebsocketOneIsRefusedByName(string address)
    {
        var result = PlayerProcess.Run("--headless", "--frames", "5", "--data-dir", Path.Combine(folder, "data"), "--server", address);

        // Exit code 2 together with the missing start line shows that the address is refused
        // before the game starts, rather than failing later as a connection.
        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"[Error] [Player] --server needs a ws:// or wss:// address (such as ws://127.0.0.1:8765/8056/), not \"{address}\"", result.Output);
        Assert.DoesNotContain("[Player] started", result.Output);
    }

    [Theory]
    [InlineData("ws://127.0.0.1:9/")]
    [InlineData("wss://127.0.0.1:9/8056/")]
    public void AWebsocketServerAddressIsTaken(string address)
    {
        // Only the form of the address is tested. No server is started for it, and the run must
        // still count its 5 frames and exit with 0.
        var result = PlayerProcess.Run("--headless", "--frames", "5", "--data-dir", Path.Combine(folder, "data"), "--server", address);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("[Player] quit after 5 frames", result.Output);
    }

    [Theory]
    [InlineData("stat")]
    [InlineData("skeleton")]
    public void ASampleModeIsShownOverTheMainScreen(string mode)
    {
        var result = PlayerProcess.Run("--headless", "--frames", "60", "--sample", mode, "--data-dir", Path.Combine(folder, "data"), "--server", PlayerProcess.NoServer);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("[Sample] drive " + mode, result.Output);
        // An unknown mode would not have to change the exit code, so the log is checked for the
        // complaint as well.
        Assert.DoesNotContain("unknown QUENZAR_SAMPLE_DRIVE", result.Output);
    }

    [Fact]
    public void AFailedConnectionIsAWarningLine()
    {
        // The player gets no frame limit, so it runs on until the line appears or a minute passes,
        // and leaving the test disposes it.
        using var player = RunningPlayer.Start(new Dictionary<string, string>(), "--headless", "--data-dir", Path.Combine(folder, "data"), "--server", PlayerProcess.NoServer);

        var failed = player.Line(player.WaitForLine("[WSNetMgr]OnWebSocketError", TimeSpan.FromMinutes(1)));

        Assert.StartsWith("[Warning] ", failed);
    }

    /// <summary>
    /// The script's help prints the game's options and runs nothing: the dotnet and bash it would build and set
    /// up with are stand-ins here that leave a mark when called.
    /// </summary>
    [Fact]
    [SupportedOSPlatform("linux")]
    public async Task RunScriptHelpBuildsAndStartsNothing()
    {
        var bin = Directory.CreateDirectory(Path.Combine(folder, "bin")).FullName;
        var mark = Path.Combine(folder, "called");
        foreach (var tool in new[] { "dotnet", "bash" })
        {
            var standIn = Path.Combine(bin, tool);
            File.WriteAllText(standIn, $"#!/bin/sh\necho {tool} \"$@\" >> '{mark}'\n");
            File.SetUnixFileMode(standIn, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var start = new ProcessStartInfo("/bin/bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The script is found by climbing five folders from the player's build folder, so moving
        // either one breaks this path.
        start.ArgumentList.Add(Path.Combine(Path.GetFullPath(Path.Combine(PlayerProcess.PlayerFolder, "..", "..", "..", "..", "..")), "run.sh"));
        start.ArgumentList.Add("--help");
        start.Environment["PATH"] = bin + ":/usr/bin:/bin";
        using var process = Process.Start(start)!;
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        // Output is read to its end before the exit is awaited, because a process blocked on a
        // full pipe would never exit. The one-minute limit covers both waits.
        var text = await process.StandardOutput.ReadToEndAsync(limit.Token);
        await process.WaitForExitAsync(limit.Token);

        Assert.True(process.ExitCode == 0, text + await process.StandardError.ReadToEndAsync(limit.Token));
        Assert.Contains("usage: ./run.sh", text);
        Assert.All(Options, option => Assert.Contains("  " + option + " ", text));
        // On failure the message is the mark file's text, which names the tool called and its
        // arguments.
        Assert.False(File.Exists(mark), File.Exists(mark) ? File.ReadAllText(mark) : string.Empty);
    }
}
