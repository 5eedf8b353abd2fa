/*
 * Starts the player with a drive command in an environment variable, lets it run 60 frames and
 * examines the screenshot it saved. Screenshot does the run and its common checks, then wraps the
 * image in a Screen, which turns 720 x 1280 reference positions into pixels of the real window.
 * The tests then count pixels of a known colour, or bright ones, around the places where the bar,
 * labels and button should be. Each test works in its own temporary folder, deleted by Dispose.
 */
using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>
/// The sample scripts' loading and main screens in a real window, driven through the scripts' test hook
/// (QUENZAR_SAMPLE_DRIVE, see scripts/Misc/Drive.lua), checked on the screenshot of the last frame.
/// Positions are those of scripts/UI at the 720 x 1280 reference window, scaled to the window opened.
/// </summary>
public sealed class SampleScreensWindowTests : IDisposable
{
    private const int BarWidth = 512;
    /// <summary>
    /// Vertical positions are written as the middle of the 1280-high reference, 640, plus an offset
    /// that grows downwards, so the bar is at 880 and the level label at 320.
    /// </summary>
    private const int BarY = 640 + 240;
    private const int InfoY = 640 + 160;
    private const int LevelY = 640 - 320;
    private const int ButtonY = 640 + 300;

    private static readonly byte[] BarFill = [64, 217, 115];
    private static readonly byte[] ButtonPressed = [242, 140, 26];
    private static readonly byte[] ButtonNormal = [51, 115, 230];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quenzar-e2e", Guid.NewGuid().ToString("N"));

    public SampleScreensWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void TheLoadingScreenFillsTheBarToTheProgressAndShowsTheLoadingText()
    {
        var shot = Screenshot("loading:64");

        var filled = shot.CountAlongRow(shot.Y(BarY), BarFill);
        // At a window height of 1280, 0.64 of 512 is 327.68, rounded to 328, so 325 to 331
        // matching pixels pass; the margin allows for blended edges.
        Assert.InRange(filled, shot.Scaled(0.64 * BarWidth) - 3, shot.Scaled(0.64 * BarWidth) + 3);
        Assert.True(shot.CountLightIn(shot.Y(InfoY) - shot.Scaled(20), shot.Y(InfoY) + shot.Scaled(20)) > 200, "no loading text above the bar");
    }

    [WindowFact]
    public void TheMainScreenShowsThePlayerLabelsAndTheButtonsPressedColourAfterAClickChangedThePreference()
    {
        var data = Path.Combine(folder, "data");

        var shot = Screenshot("main:press", data);

        Assert.True(shot.CountLightIn(shot.Y(LevelY) - shot.Scaled(30), shot.Y(LevelY) + shot.Scaled(30)) > 200, "no level label");
        // Sampled 160 units left of the middle, at x 200, to read the button's background and not
        // its caption.
        var buttonEdge = shot.Pixel(shot.X(360 - 160), shot.Y(ButtonY));
        Assert.True(Close(buttonEdge, ButtonPressed), $"the button is {string.Join(",", buttonEdge)}, not its pressed colour");
        Assert.False(Close(buttonEdge, ButtonNormal));
        Assert.Contains("\"sampleMusicOn\"", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    private Screen Screenshot(string drive, string? data = null)
    {
        // The drive command doubles as the file name, its colon replaced because some file systems
        // refuse it: "main:press" becomes main-press.png.
        var file = Path.Combine(folder, drive.Replace(':', '-') + ".png");
        var result = PlayerProcess.Run(
            new Dictionary<string, string> { ["QUENZAR_SAMPLE_DRIVE"] = drive },
            "--frames", "60", "--screenshot", file, "--data-dir", data ?? Path.Combine(folder, "data"), "--server", PlayerProcess.NoServer);

        Assert.True(result.ExitCode == 0, result.Output);
        // The script must echo the command; otherwise the picture could show a screen that was
        // never driven.
        Assert.Contains("[Sample] drive " + drive, result.Output);
        Assert.DoesNotContain("[Error]", result.Output);
        return new Screen(ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha));
    }

    private static bool Close(byte[] rgb, byte[] expected, int tolerance = 12) =>
        Enumerable.Range(0, 3).All(i => Math.Abs(rgb[i] - expected[i]) <= tolerance);

    /// <summary>A screenshot read in reference coordinates (720 x 1280, top-left origin).</summary>
    private sealed class Screen(ImageResult image)
    {
        /// <summary>
        /// Height alone sets the scale for both axes, so X is right only while the window keeps the
        /// 9:16 shape.
        /// </summary>
        private double Scale => image.Height / 1280.0;

        public int X(double reference) => (int)(reference * Scale);

        public int Y(double reference) => (int)(reference * Scale);

        public int Scaled(double length) => (int)Math.Round(length * Scale);

        /// <summary>
        /// Rows are stored top to bottom with four bytes per pixel; the first three are taken and
        /// alpha is dropped.
        /// </summary>
        public byte[] Pixel(int x, int y) => image.Data.AsSpan((y * image.Width + x) * 4, 3).ToArray();

        public int CountAlongRow(int y, byte[] colour) =>
            Enumerable.Range(0, image.Width).Count(x => Close(Pixel(x, y), colour));

        /// <summary>Near-white or yellow text pixels between two rows.</summary>
        public int CountLightIn(int top, int bottom) =>
            Enumerable.Range(top, bottom - top).Sum(y => Enumerable.Range(0, image.Width).Count(x =>
            {
                var p = Pixel(x, y);
                // Blue is not tested, which lets yellow count as well as white, while the pressed
                // button's orange fails on its green of 140.
                return p[0] > 200 && p[1] > 180;
            }));
    }
}
