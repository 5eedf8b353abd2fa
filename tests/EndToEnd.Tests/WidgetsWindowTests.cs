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
    private static readonly byte[] Blue = [0, 0, 255];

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
        var shot = DrivenScreenshot.Take("widgets", folder);

        shot.AssertColour(Red, 360 - 200, SquaresY, "the plain sprite");
        shot.AssertColour(GrayOfRed, 360, SquaresY, "the grayed sprite");
        shot.AssertColour(Background, 360 + 200, SquaresY, "the hidden panel's sprite");
        shot.AssertColour(BarGreen, 360 - 100, BarY, "the filled half of the bar");
        shot.AssertColour(Background, 360 + 100, BarY, "the empty half of the bar");

        // The outline's four copies reach 8 pixels past the square's sides, not past its corners.
        shot.AssertColour(Red, 160, UpperY, "the outlined square");
        shot.AssertColour(White, 160 - 44, UpperY, "the outline left of the square");
        shot.AssertColour(White, 160, UpperY + 44, "the outline below the square");
        shot.AssertColour(Background, 160 - 44, UpperY - 44, "the corner outside the outline");

        // The dot is filled with the body colour; its shadow falls below and to the right.
        shot.AssertColour(Body, 560, UpperY, "the solid dot");
        shot.AssertColour(Shadow, 587, UpperY + 27, "the shadow below right of the dot");

        // The 64-unit dot touches its square's bottom edge; its shadow, moved about 10 units down, shows past it whole.
        shot.AssertColour(Shadow, 565, UpperY + 37, "the shadow below the dot's square");
        shot.AssertColour(Background, 533, UpperY - 27, "above left of the dot");
    }

    [WindowFact]
    public void ClipCopiesShowOnlyInsideTheShapesTheirClipCoordinatesDescribe()
    {
        var shot = DrivenScreenshot.Take("clip", folder);

        // The ClipSprite2 copy of the 200-unit square centred at x 240 is the disc it inscribes; the square shows at its corners.
        shot.AssertColour(Blue, 240, SquaresY, "the disc's centre");
        shot.AssertColour(Blue, 240 + 90, SquaresY, "the disc just inside its edge");
        shot.AssertColour(Red, 240 - 90, SquaresY - 90, "the square's corner outside the disc");
        shot.AssertColour(Red, 240 + 90, SquaresY + 90, "the square's other corner");

        // The ClipSprite copy of the 200 x 100 bar centred at x 490 is the ellipse through its edges' midpoints.
        shot.AssertColour(Blue, 490, SquaresY, "the ellipse's centre");
        shot.AssertColour(Blue, 490 + 90, SquaresY, "the ellipse near its right end");
        shot.AssertColour(Red, 490 + 90, SquaresY - 40, "the bar's corner outside the ellipse");
        shot.AssertColour(Red, 490 - 90, SquaresY + 40, "the bar's other corner");
    }
}
