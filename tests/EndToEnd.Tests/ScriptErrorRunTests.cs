using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>
/// A sample script broken in the installed script bundle, as a developer's edit or a bad update would break it:
/// the error is logged with the script's file and line and the Lua traceback, and shown in the window; a
/// failed start fails a counted run, an error in a callback leaves the game running.
/// </summary>
public sealed class ScriptErrorRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quenzar-e2e", Guid.NewGuid().ToString("N"));

    public ScriptErrorRunTests() => Directory.CreateDirectory(folder);

    private string Data => Path.Combine(folder, "data");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void ASyntaxErrorAtTheStartIsLoggedWithItsLineShownOnAnErrorScreenAndFailsTheRun()
    {
        Install();
        var broken = BreakMainScreen(line => line == "return MainScreen", " end end");
        var required = LineOf("UI/Screens.lua", line => line.Contains("require \"UI.MainScreen\"", StringComparison.Ordinal));

        var (result, shot) = Run(new Dictionary<string, string>());

        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"[Error] [Lua] Start/Game: error loading module 'UI.MainScreen':\n\tUI/MainScreen.lua:{broken}: '<eof>' expected near 'end'\nstack traceback:", result.Output);
        Assert.Contains($"UI/Screens.lua:{required}: in main chunk", result.Output);
        Assert.DoesNotContain("no file '", result.Output);
        Assert.Contains("[Error] [Player] the scripts failed to start: error loading module 'UI.MainScreen'", result.Output);

        // The error screen covers the picture: dark all over but for its text, which fills its first lines.
        Assert.True(LightPixels(shot, 0, 240) > 1500, "no error text at the top of the screen");
        Assert.True(MeanBrightness(shot, 300, 1280) < 40, "the scene shows through the error screen");
    }

    [WindowFact]
    public void AnErrorInAButtonsCallbackIsLoggedWithItsTracebackShownOnALineAndTheGameGoesOn()
    {
        Install();
        var broken = BreakMainScreen(line => line == "function MainScreen:ToggleMusic()", " error(\"the music switch broke\")");
        var caller = LineOf("UI/MainScreen.lua", line => line.Contains("function() self:ToggleMusic() end", StringComparison.Ordinal));

        var (result, shot) = Run(new Dictionary<string, string> { ["QUENZAR_SAMPLE_DRIVE"] = "main:press" });

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains($"[Error] UI/MainScreen.lua:{broken}: the music switch broke\nstack traceback:", result.Output);
        Assert.Contains($"UI/MainScreen.lua:{caller}: in function", result.Output);
        Assert.Contains("[Player] quit after 60 frames", result.Output);
        Assert.True(LightPixels(shot, 0, 48) > 300, "no error line along the top");
        Assert.True(LightPixels(shot, 48, 100) < 20, "the error line is more than a line");
    }

    /// <summary>A first run extracts the shipped scripts into the data folder.</summary>
    private void Install()
    {
        var first = PlayerProcess.Run("--headless", "--frames", "40", "--data-dir", Data, "--server", PlayerProcess.NoServer);
        Assert.True(first.ExitCode == 0, first.Output);
    }

    private string Bundle => Path.Combine(Data, "gamedata", "lua", "lua.bundle");

    /// <summary>The number of the first line of an installed script that matches: the sample scripts change, their lines move.</summary>
    private int LineOf(string entry, Func<string, bool> match)
    {
        using var bundle = ZipFile.OpenRead(Bundle);
        return FirstMatch(Read(bundle, entry).Split('\n'), entry, match);
    }

    private static int FirstMatch(string[] lines, string entry, Func<string, bool> match)
    {
        var index = Array.FindIndex(lines, line => match(line.TrimEnd('\r')));
        Assert.True(index >= 0, "no such line in " + entry);
        return index + 1;
    }

    /// <summary>
    /// Appends text to the first matching line of UI/MainScreen.lua in the installed bundle, its manifest entry
    /// updated to match; the line's number.
    /// </summary>
    private int BreakMainScreen(Func<string, bool> match, string appended)
    {
        const string entry = "UI/MainScreen.lua";
        using var bundle = ZipFile.Open(Bundle, ZipArchiveMode.Update);
        var lines = Read(bundle, entry).Split('\n');
        var line = FirstMatch(lines, entry, match);
        lines[line - 1] += appended;
        var script = Encoding.UTF8.GetBytes(string.Join('\n', lines));
        var manifest = JsonNode.Parse(Read(bundle, "manifest.json"))!;
        var described = manifest["Entries"]!.AsArray().Single(e => (string?)e!["Path"] == entry)!;
        described["Md5"] = Convert.ToHexStringLower(MD5.HashData(script));
        described["Size"] = script.Length;
        Write(bundle, entry, script);
        Write(bundle, "manifest.json", Encoding.UTF8.GetBytes(manifest.ToJsonString()));
        return line;
    }

    private (PlayerProcess.Result Result, ImageResult Shot) Run(Dictionary<string, string> environment)
    {
        var file = Path.Combine(folder, "shot.png");
        var result = PlayerProcess.Run(environment, "--frames", "60", "--screenshot", file, "--data-dir", Data, "--server", PlayerProcess.NoServer);
        return (result, ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha));
    }

    private static string Read(ZipArchive bundle, string entry)
    {
        using var reader = new StreamReader(bundle.GetEntry(entry)!.Open());
        return reader.ReadToEnd();
    }

    private static void Write(ZipArchive bundle, string entry, byte[] bytes)
    {
        bundle.GetEntry(entry)!.Delete();
        using var stream = bundle.CreateEntry(entry).Open();
        stream.Write(bytes);
    }

    /// <summary>Near-white pixels between two rows of the 720 x 1280 picture (top-left origin).</summary>
    private static int LightPixels(ImageResult shot, int top, int bottom) =>
        Pixels(shot, top, bottom).Count(p => p.R > 200 && p.G > 200 && p.B > 200);

    private static double MeanBrightness(ImageResult shot, int top, int bottom) =>
        Pixels(shot, top, bottom).Average(p => (p.R + p.G + p.B) / 3.0);

    private static IEnumerable<(int R, int G, int B)> Pixels(ImageResult shot, int top, int bottom) =>
        Enumerable.Range(top, bottom - top).SelectMany(y => Enumerable.Range(0, shot.Width).Select(x =>
        {
            var at = ((y * shot.Width) + x) * 4;
            return ((int)shot.Data[at], (int)shot.Data[at + 1], (int)shot.Data[at + 2]);
        }));
}
