/*
 * Runs the built player as a child process with different command lines and judges each run by its
 * exit code, its printed lines and the files it leaves. xUnit creates a new instance for each test
 * case, so the constructor gives each case its own temporary folder and Dispose deletes it with
 * whatever the player wrote there. PlayerProcess.Run returns only after the player has ended, so
 * output, screenshot and logs are complete when they are read. InfoLines and DistinctColours
 * reduce log text and pixels to values that can be compared.
 */
using StbImageSharp;

namespace EndToEnd.Tests;

public sealed class PlayerRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quenzar-e2e", Guid.NewGuid().ToString("N"));

    public PlayerRunTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void HeadlessRunQuitsCleanlyAfterTheGivenFrames()
    {
        // Only the parent folder exists at this point, so the Directory.Exists check at the end
        // shows that the player itself made its data folder.
        var data = Path.Combine(folder, "data");

        var result = PlayerProcess.Run("--headless", "--frames", "30", "--data-dir", data);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains($"[Player] started, data folder {data}", result.Output);
        Assert.Contains("[Player] quit after 30 frames", result.Output);
        Assert.DoesNotContain("[Error]", result.Output);
        Assert.DoesNotContain("[Exception]", result.Output);
        Assert.True(Directory.Exists(data));
    }

    [Fact]
    public void HeadlessRunStartsTheApplicationThroughItsEnableToTheMainSceneInOrder()
    {
        var data = Path.Combine(folder, "data");
        // Prefixes of the expected log lines, in order; the real lines may carry more text after
        // them.
        string[] startUp =
        [
            "[AppMain]Main Time", "[Application]Init", "[PrefsUtil WriteInt]Key: isNewInstall", "[Application]Enable",
            "[GlobalMgr]StartUp Start", "[GlobalMgr]StartUp End", "[Application]StartUpGameMain", "[GameMgr]InitialMain",
            "[SceneMgr]Start To Init Main Scene 0 Idx", "[MainScene]Start Up App Process", "[MainScene]Init Assets",
            "[LoadPipelineMgr]AllLoadPermanentComplete", "[Application]OnApplicationQuit",
        ];

        var first = PlayerProcess.Run("--headless", "--frames", "30", "--data-dir", data);

        Assert.True(first.ExitCode == 0, first.Output);
        // Keeps the lines that begin with one of the prefixes and replaces each by that prefix.
        // Other lines may come between them, but a step that is missing, repeated or out of order
        // makes the sequences differ.
        Assert.Equal(startUp, InfoLines(first.Output).Where(line => startUp.Any(line.StartsWith)).Select(line => startUp.First(line.StartsWith)));
        Assert.DoesNotContain("[Error]", first.Output);
        Assert.DoesNotContain("[Exception]", first.Output);

        // The install record was saved at quit: the next run is not a first run.
        var second = PlayerProcess.Run("--headless", "--frames", "30", "--data-dir", data);

        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Contains("[Info] [MainScene]Init Assets", second.Output);
        // Both runs share the data folder, so the key written by the first run must not be written
        // again.
        Assert.DoesNotContain("Key: isNewInstall", second.Output);
    }

    [Fact]
    public void TheLayoutToolOptionOpensTheToolAloneWithoutStartingTheGame()
    {
        var result = PlayerProcess.Run("--headless", "--layout-tool", "--frames", "5", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("[LayoutTool] opened a 20 x 20 grid, 0 regions, 0 placed items", result.Output);
        Assert.DoesNotContain("[Application]Init", result.Output);
        Assert.DoesNotContain("[Exception]", result.Output);
    }

    /// <summary>
    /// The cases are a value that is not a number, a missing value and an unknown option. The test
    /// asks for a non-zero exit code, not a particular one.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--frames")]
    [InlineData("--no-such-option")]
    public void ABadCommandLineFailsWithAnErrorLine(params string[] args)
    {
        var result = PlayerProcess.Run(args);

        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("[Error] [Player]", result.Output);
    }

    [WindowFact]
    public void WindowRunDrawsTheFirstSceneIntoTheScreenshot()
    {
        var shot = Path.Combine(folder, "shot.png");

        var result = PlayerProcess.Run("--frames", "10", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(result.ExitCode == 0, result.Output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // The window size is taken from the player's own log line, so the test does not depend on
        // the size of the display.
        var window = System.Text.RegularExpressions.Regex.Match(result.Output, @"\[Player\] window (\d+)x(\d+)");
        Assert.True(window.Success, result.Output);
        Assert.Equal((int.Parse(window.Groups[1].Value), int.Parse(window.Groups[2].Value)), (image.Width, image.Height));
        // A 9:16 portrait shape checked by cross-multiplying, which avoids rounding: 720 x 1280
        // gives 11520 on both sides.
        Assert.Equal(9 * image.Height, 16 * image.Width);
        Assert.True(DistinctColours(image.Data) >= 8, "the screenshot is nearly blank");
    }

    // Without a sound card (as under Xvfb here) the sound library's search would print dozens of lines.
    [WindowFact]
    public void AWindowRunSaysAtMostOnceThatAudioIsOffAndKeepsItsLogsInOneFolder()
    {
        var data = Path.Combine(folder, "data");

        var result = PlayerProcess.Run("--frames", "10", "--data-dir", data, "--server", PlayerProcess.NoServer);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.DoesNotContain("ALSA", result.Output);
        Assert.DoesNotContain("AUDIO:", result.Output);
        // Zero lines is the result where audio works, one where it is off.
        Assert.True(result.Output.Split('\n').Count(line => line.Contains("[Audio]", StringComparison.Ordinal)) <= 1, result.Output);
        // The names are matched without regard to case but compared exactly, so on a
        // case-sensitive file system a second folder named "log" beside "Log" fails the test.
        var logFolders = Directory.GetDirectories(data).Select(Path.GetFileName).Where(name => name!.Equals("log", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(["Log"], logFolders);
        Assert.Single(Directory.GetFiles(Path.Combine(data, "Log"), "log_*.txt"));
        Assert.Single(Directory.GetFiles(Path.Combine(data, "Log"), "*_Received.log"));
    }

    private static IEnumerable<string> InfoLines(string output) =>
        output.Split('\n').Where(line => line.StartsWith("[Info] ", StringComparison.Ordinal)).Select(line => line["[Info] ".Length..].TrimEnd('\r'));

    /// <summary>
    /// Reads each four-byte pixel as one integer; alpha counts as part of the colour, and byte
    /// order does not matter because the values are only compared with each other.
    /// </summary>
    private static int DistinctColours(byte[] rgba) =>
        Enumerable.Range(0, rgba.Length / 4).Select(i => BitConverter.ToInt32(rgba, i * 4)).Distinct().Count();
}
