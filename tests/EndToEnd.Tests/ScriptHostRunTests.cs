/*
 * Runs the player twice on one data folder and compares the logs: the first run must unpack the
 * scripts before starting them, the second must start them in the same order without unpacking.
 * AssertInOrder does the order check for both runs, and EntryOrder holds the start sequence they
 * share.
 */
namespace EndToEnd.Tests;

/// <summary>The built player runs the shipped sample scripts: extraction on the first start only.</summary>
public sealed class ScriptHostRunTests : IDisposable
{
    private static readonly string[] EntryOrder =
        ["[Sample] Start/Main.lua loaded", "[Sample] Main", "[Sample] Start/Game loaded", "[Sample] ResourceManagerAsyn.Initialize", "[Sample] Game.OnInitOK"];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quenzar-e2e", Guid.NewGuid().ToString("N"));

    public ScriptHostRunTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TheFirstRunExtractsTheScriptsAndStartsThemInOrderTheSecondDoesNotExtract()
    {
        var data = Path.Combine(folder, "data");

        var first = PlayerProcess.Run("--headless", "--frames", "40", "--data-dir", data);

        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Contains("OnExtractLuaBundles not Extracted yet", first.Output);
        AssertInOrder(first.Output, ["OnExtractLuaBundles not Extracted yet", "解包完成!!!", .. EntryOrder]);
        Assert.Contains("[Sample] timer fired", first.Output);
        Assert.DoesNotContain("[Error]", first.Output);
        // Checked before the second run, so the file is known to come from the first.
        Assert.True(File.Exists(Path.Combine(data, "gamedata", "installVersionFile.txt")));

        var second = PlayerProcess.Run("--headless", "--frames", "40", "--data-dir", data);

        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Contains("OnExtractLuaBundles HasExtracted", second.Output);
        Assert.DoesNotContain("OnExtractLuaBundles not Extracted yet", second.Output);
        AssertInOrder(second.Output, EntryOrder);
    }

    /// <summary>
    /// Searches for each text from the end of the previous match, so other output may lie between
    /// them. A text that occurs only before that point is reported like a missing one.
    /// </summary>
    private static void AssertInOrder(string output, IEnumerable<string> lines)
    {
        var at = 0;
        foreach (var line in lines)
        {
            var found = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"\"{line}\" missing or out of order in:\n{output}");
            at = found + line.Length;
        }
    }
}
