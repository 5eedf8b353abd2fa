using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// The game's window on a desktop with a window manager, worked as a person would: clicks with no frame between
/// press and release, a resized window clicked where its letterboxed picture shows the button, and a minimise
/// and restore that the game hears as focus and pause. The main screen's music button spans x 180 to 540 around
/// y 940 of the 720 x 1280 picture (top-left origin); each click on it logs the preference it set.
/// </summary>
[Collection(RealPointerCollection.Name)]
public sealed partial class WindowInputTests : IDisposable
{
    private const string Clicked = "[Sample] preference sampleMusicOn = ";
    private const int ButtonX = 200;
    private const int ButtonY = 940;

    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quenzar-e2e", Guid.NewGuid().ToString("N"));

    public WindowInputTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void EveryClickWithPressAndReleaseInOneFrameIsAClick()
    {
        using var player = OpenMainScreen();
        var window = XPointer.WindowOf(player);
        window.MoveTo(ButtonX, ButtonY);

        var seen = player.LineCount;
        foreach (var expected in new[] { "false", "true", "false" })
        {
            window.Click();
            seen = player.WaitForLine(Clicked + expected, Minute, seen) + 1;
        }
    }

    // Bars beside the picture, then above and below it: a stretched picture would have the button's left end
    // off the button (the wide window) or the button lower down (the tall one).
    [WindowTheory]
    [InlineData(1000, 900)]
    [InlineData(400, 1300)]
    public void AResizedWindowIsClickedWhereItsLetterboxedPictureShowsTheButton(int width, int height)
    {
        using var player = OpenMainScreen();
        var window = XPointer.WindowOf(player);

        var seen = player.LineCount;
        window.Resize(width, height);
        var size = ResizedTo().Match(player.Line(player.WaitForLine("[Player] window resized to ", Minute, seen)));
        var (w, h) = (int.Parse(size.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(size.Groups[2].Value, CultureInfo.InvariantCulture));
        var scale = Math.Min(w / 720.0, h / 1280.0);
        var (left, top) = ((w - (720 * scale)) / 2, (h - (1280 * scale)) / 2);

        // Where a stretched picture would show the button, then where the letterboxed one does, twice: only the
        // two clicks on the letterboxed button change the preference (the first of them to false).
        seen = player.LineCount;
        window.MoveTo(ButtonX * w / 720, ButtonY * h / 1280);
        window.Click();
        window.MoveTo((int)(left + (ButtonX * scale)), (int)(top + (ButtonY * scale)));
        window.Click();
        var first = player.WaitForLine(Clicked, Minute, seen);
        window.Click();
        var second = player.WaitForLine(Clicked, Minute, first + 1);

        Assert.EndsWith(Clicked + "false", player.Line(first));
        Assert.EndsWith(Clicked + "true", player.Line(second));
    }

    [WindowFact]
    public void MinimisingAndRestoringTellTheGameFocusAndPauseInThePhonesOrder()
    {
        using var player = OpenMainScreen();
        var window = XPointer.WindowOf(player);

        var seen = player.LineCount;
        window.Minimise();
        var focusLost = player.WaitForLine("[Application]OnApplicationFocus: False", Minute, seen);
        var paused = player.WaitForLine("[Application]OnApplicationPause: True", Minute, seen);
        window.Restore();
        var resumed = player.WaitForLine("[Application]OnApplicationPause: False", Minute, paused);
        var focused = player.WaitForLine("[Application]OnApplicationFocus: True", Minute, paused);

        Assert.True(focusLost < paused && resumed < focused, player.Output);
        Assert.DoesNotContain("[Application]OnApplicationPause: True", string.Join('\n', Enumerable.Range(0, seen).Select(player.Line)));
    }

    [GeneratedRegex(@"window resized to (\d+)x(\d+)")]
    private static partial Regex ResizedTo();

    private RunningPlayer OpenMainScreen()
    {
        var player = RunningPlayer.Start(
            new Dictionary<string, string> { ["QUENZAR_SAMPLE_DRIVE"] = "main:show" },
            "--data-dir", Path.Combine(folder, "data"), "--server", PlayerProcess.NoServer);
        player.WaitForLine("[Sample] drive main:show", Minute);
        return player;
    }
}
