namespace EndToEnd.Tests;

/// <summary>
/// The debug overlay painted over the main screen in a real window (the sample scripts' "stat" drive,
/// scripts/Misc/Drive.lua): its frame-rate button, 120 x 128 at (600, 768) of the 720 x 1280 reference
/// window, is a translucent dark panel with the frame rate written in white across its middle.
/// </summary>
public sealed class GuiOverlayWindowTests : IDisposable
{
    private const int ButtonLeft = 600;
    private const int ButtonTop = 768;
    private const int ButtonHeight = 128;

    // The main screen's background, and the button's panel (30, 30, 30 at alpha 190) over it.
    private static readonly byte[] Background = [20, 51, 41];
    private static readonly byte[] Panel = [27, 35, 33];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quenzar-e2e", Guid.NewGuid().ToString("N"));

    public GuiOverlayWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void TheFrameRateButtonIsPaintedOverTheScene()
    {
        var shot = DrivenScreenshot.Take("stat", folder);

        shot.AssertColour(Background, ButtonLeft - 20, ButtonTop + 20, "the screen left of the button");
        shot.AssertColour(Panel, ButtonLeft + 10, ButtonTop + 10, "the button's panel above its text");
        shot.AssertColour(Panel, ButtonLeft + 10, ButtonTop + ButtonHeight - 10, "the button's panel below its text");

        // "fps: ..." at size 25, centred: some of its strokes are white on the middle rows.
        var middle = ButtonTop + (ButtonHeight / 2);
        var text = Enumerable.Range(ButtonLeft + 5, 110)
            .SelectMany(x => Enumerable.Range(middle - 8, 16).Select(y => shot.At(x, y)))
            .Count(rgb => rgb.All(c => c > 200));
        Assert.True(text > 10, $"only {text} white text pixels on the button");
    }
}
