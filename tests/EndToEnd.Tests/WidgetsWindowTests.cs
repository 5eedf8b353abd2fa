using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>
/// The game's own widgets in a real window (the sample scripts' "widgets" drive, scripts/Misc/Drive.lua):
/// a gray sprite, a panel whose draw calls are hidden and a sliced bar filled to half, checked on the
/// screenshot. Positions are in the 720 x 1280 reference window (top-left origin), scaled to the window.
/// </summary>
public sealed class WidgetsWindowTests : IDisposable
{
    private const int SquaresY = 640 + 450;
    private const int BarY = 640 + 570;

    private static readonly byte[] Red = [255, 0, 0];

    // The luminance of pure red under the gray look.
    private static readonly byte[] GrayOfRed = [76, 76, 76];
    private static readonly byte[] Background = [20, 51, 41];
    private static readonly byte[] BarGreen = [26, 230, 26];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quenzar-e2e", Guid.NewGuid().ToString("N"));

    public WidgetsWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void GraySpritesHiddenPanelsAndSlicedFilledBarsLookAsTheyShould()
    {
        var file = Path.Combine(folder, "widgets.png");
        var result = PlayerProcess.Run(
            new Dictionary<string, string> { ["QUENZAR_SAMPLE_DRIVE"] = "widgets" },
            "--frames", "60", "--screenshot", file, "--data-dir", Path.Combine(folder, "data"));
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("[Sample] drive widgets", result.Output);

        // A script error in the drive would name its file.
        Assert.DoesNotContain("Drive.lua", result.Output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        var scale = image.Height / 1280.0;
        byte[] At(int x, int y) => image.Data.AsSpan(((int)(y * scale) * image.Width + (int)(x * scale)) * 4, 3).ToArray();

        AssertColour(Red, At(360 - 200, SquaresY), "the plain sprite");
        AssertColour(GrayOfRed, At(360, SquaresY), "the grayed sprite");
        AssertColour(Background, At(360 + 200, SquaresY), "the hidden panel's sprite");
        AssertColour(BarGreen, At(360 - 100, BarY), "the filled half of the bar");
        AssertColour(Background, At(360 + 100, BarY), "the empty half of the bar");
    }

    private static void AssertColour(byte[] expected, byte[] actual, string what) =>
        Assert.True(
            Enumerable.Range(0, 3).All(i => Math.Abs(actual[i] - expected[i]) <= 12),
            $"{what} is {string.Join(",", actual)}, not {string.Join(",", expected)}");
}
