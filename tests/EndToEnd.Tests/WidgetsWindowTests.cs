using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>
/// The game's own widgets in a real window (the sample scripts' "widgets" drive, scripts/Misc/Drive.lua):
/// a gray sprite, a panel whose draw calls are hidden, a sliced bar filled to half, an outline and a solid
/// shadow, checked on the screenshot. Positions are in the 720 x 1280 reference window (top-left origin),
/// scaled to the window.
/// </summary>
public sealed class WidgetsWindowTests : IDisposable
{
    private const int SquaresY = 640 + 450;
    private const int BarY = 640 + 570;
    private const int UpperY = 640 + 140;

    private static readonly byte[] Red = [255, 0, 0];

    // The luminance of pure red under the gray look.
    private static readonly byte[] GrayOfRed = [76, 76, 76];
    private static readonly byte[] Background = [20, 51, 41];
    private static readonly byte[] BarGreen = [26, 230, 26];
    private static readonly byte[] White = [255, 255, 255];

    // "_BodyColor" of the solid shadow, and 30 % black over the background.
    private static readonly byte[] Body = [212, 201, 167];
    private static readonly byte[] Shadow = [14, 36, 29];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quenzar-e2e", Guid.NewGuid().ToString("N"));

    public WidgetsWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void GraySpritesHiddenPanelsSlicedBarsOutlinesAndShadowsLookAsTheyShould()
    {
        var file = Path.Combine(folder, "widgets.png");
        var result = PlayerProcess.Run(
            new Dictionary<string, string> { ["QUENZAR_SAMPLE_DRIVE"] = "widgets" },
            "--frames", "60", "--screenshot", file, "--data-dir", Path.Combine(folder, "data"), "--server", PlayerProcess.NoServer);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("[Sample] drive widgets", result.Output);
        Assert.DoesNotContain("[Error]", result.Output);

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

        // The outline's four copies reach 8 pixels past the square's sides, not past its corners.
        AssertColour(Red, At(160, UpperY), "the outlined square");
        AssertColour(White, At(160 - 44, UpperY), "the outline left of the square");
        AssertColour(White, At(160, UpperY + 44), "the outline below the square");
        AssertColour(Background, At(160 - 44, UpperY - 44), "the corner outside the outline");

        // The dot is filled with the body colour; its shadow falls below and to the right.
        AssertColour(Body, At(560, UpperY), "the solid dot");
        AssertColour(Shadow, At(587, UpperY + 27), "the shadow below right of the dot");
        AssertColour(Background, At(533, UpperY - 27), "above left of the dot");
    }

    private static void AssertColour(byte[] expected, byte[] actual, string what) =>
        Assert.True(
            Enumerable.Range(0, 3).All(i => Math.Abs(actual[i] - expected[i]) <= 12),
            $"{what} is {string.Join(",", actual)}, not {string.Join(",", expected)}");
}
