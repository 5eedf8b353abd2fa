using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>
/// A headless run's screenshot is the frame as the window draws it: the main screen captured headless and in a
/// window, after the same frames, match but for the rounding of edges, blending and glyph sampling.
/// </summary>
public sealed class HeadlessScreenshotTests : IDisposable
{
    private const int Frames = 90;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quenzar-e2e", Guid.NewGuid().ToString("N"));

    public HeadlessScreenshotTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void TheHeadlessCaptureOfTheMainScreenMatchesTheWindowsPictureOfTheSameFrame()
    {
        var headless = Shot("headless", "--headless");
        var window = Shot("window");

        Assert.Equal((window.Width, window.Height), (headless.Width, headless.Height));
        var differences = Enumerable.Range(0, window.Width * window.Height).Select(i => Difference(headless.Data, window.Data, i * 4)).ToArray();
        var far = differences.Count(d => d > 48);
        var mean = differences.Average();

        // A flat picture, or one without the panel, the texts or the button, is far off on tens of thousands of pixels.
        Assert.True(far < differences.Length / 200, $"{far} of {differences.Length} pixels differ by more than 48 levels (mean {mean:0.00})");
        Assert.True(mean < 1.5, $"the mean difference is {mean:0.00} levels");
    }

    private ImageResult Shot(string name, params string[] extra)
    {
        var file = Path.Combine(folder, name + ".png");
        var result = PlayerProcess.Run(
            new Dictionary<string, string> { ["QUENZAR_SAMPLE_DRIVE"] = "main:show" },
            [.. extra, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", file, "--data-dir", Path.Combine(folder, name), "--server", PlayerProcess.NoServer]);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("[Sample] drive main:show", result.Output);
        return ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>The largest of the three colour channels' differences at one pixel.</summary>
    private static int Difference(byte[] a, byte[] b, int at) =>
        Math.Max(Math.Abs(a[at] - b[at]), Math.Max(Math.Abs(a[at + 1] - b[at + 1]), Math.Abs(a[at + 2] - b[at + 2])));
}
