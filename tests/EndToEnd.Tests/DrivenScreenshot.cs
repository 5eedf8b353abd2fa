using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>
/// The last frame of a player run by one of the sample scripts' drive steps (scripts/Misc/Drive.lua), read in
/// the 720 x 1280 reference window (top-left origin) scaled to the window opened.
/// </summary>
internal sealed class DrivenScreenshot
{
    private readonly ImageResult image;

    private DrivenScreenshot(ImageResult image) => this.image = image;

    /// <summary>Runs the drive for 60 frames with no game server and checks that it ran without an error line.</summary>
    public static DrivenScreenshot Take(string drive, string folder)
    {
        var file = Path.Combine(folder, drive + ".png");
        var result = PlayerProcess.Run(
            new Dictionary<string, string> { ["QUENZAR_SAMPLE_DRIVE"] = drive },
            "--frames", "60", "--screenshot", file, "--data-dir", Path.Combine(folder, "data"), "--server", PlayerProcess.NoServer);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("[Sample] drive " + drive, result.Output);
        Assert.DoesNotContain("[Error]", result.Output);

        // A script error in the drive would name its file.
        Assert.DoesNotContain("Drive.lua", result.Output);
        return new DrivenScreenshot(ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha));
    }

    public byte[] At(int x, int y) => Rgba(x, y)[..3];

    /// <summary>The pixel's alpha: the window shows its frame opaque, translucent draws included.</summary>
    public byte AlphaAt(int x, int y) => Rgba(x, y)[3];

    public void AssertColour(byte[] expected, int x, int y, string what)
    {
        var actual = At(x, y);
        Assert.True(
            Enumerable.Range(0, 3).All(i => Math.Abs(actual[i] - expected[i]) <= 12),
            $"{what} is {string.Join(",", actual)}, not {string.Join(",", expected)}");
    }

    private byte[] Rgba(int x, int y)
    {
        var scale = image.Height / 1280.0;
        return image.Data.AsSpan(((int)(y * scale) * image.Width + (int)(x * scale)) * 4, 4).ToArray();
    }
}
