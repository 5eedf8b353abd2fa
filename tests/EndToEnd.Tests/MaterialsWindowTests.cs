namespace EndToEnd.Tests;

/// <summary>
/// Scene quads whose materials place their texture and tint their colours, in a real window (the sample
/// scripts' "materials" drive, scripts/Misc/Drive.lua), checked on the screenshot. Each quad is 150 units wide
/// in the 720 x 1280 reference window; its quarters are sampled 37 units from its centre. One quad, centred
/// above the row, adds a colour to its texture.
/// </summary>
public sealed class MaterialsWindowTests : IDisposable
{
    private const int RowY = 640 + 500;
    private const int AddedY = 640 + 320;
    private const int AddedX = 360;
    private const int Quarter = 37;
    private const int ScrolledX = 360 - 270;
    private const int FrameX = 360 - 90;
    private const int TintedX = 360 + 90;
    private const int ColouredX = 360 + 270;

    private static readonly byte[] Red = [255, 0, 0];
    private static readonly byte[] Blue = [0, 0, 255];
    private static readonly byte[] Yellow = [255, 255, 0];
    private static readonly byte[] White = [255, 255, 255];
    private static readonly byte[] Magenta = [255, 0, 255];

    // The grid's green tile (alpha 0.26) over the main screen's background (20, 51, 41).
    private static readonly byte[] GreenTile = [15, 104, 30];
    private static readonly byte[] Orange = [255, 128, 0];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quenzar-e2e", Guid.NewGuid().ToString("N"));

    public MaterialsWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void ScrolledTexturesFlipBookFramesTintsAndAddedColoursShowInTheWindow()
    {
        var shot = DrivenScreenshot.Take("materials", folder);

        // The sheet (red, blue over yellow, white) moved by half its size both ways wraps round to
        // white, yellow over blue, red.
        shot.AssertColour(White, ScrolledX - Quarter, RowY - Quarter, "the scrolled sheet's top left");
        shot.AssertColour(Yellow, ScrolledX + Quarter, RowY - Quarter, "the scrolled sheet's top right");
        shot.AssertColour(Blue, ScrolledX - Quarter, RowY + Quarter, "the scrolled sheet's bottom left");
        shot.AssertColour(Red, ScrolledX + Quarter, RowY + Quarter, "the scrolled sheet's bottom right");

        // Frame 0 of a 2 x 2 flip-book is the sheet's top-left quarter, stretched over the whole quad.
        shot.AssertColour(Red, FrameX - Quarter, RowY - Quarter, "the frame's top left");
        shot.AssertColour(Red, FrameX + Quarter, RowY + Quarter, "the frame's bottom right");

        shot.AssertColour(GreenTile, TintedX, RowY, "the quad tinted by \"_TintColor\"");
        Assert.Equal(byte.MaxValue, shot.AlphaAt(TintedX, RowY));
        shot.AssertColour(Orange, ColouredX, RowY, "the quad coloured by \"_Color\"");

        // Blue added to the sheet's texels: red turns magenta and yellow white, which no tint could do.
        shot.AssertColour(Magenta, AddedX - Quarter, AddedY - Quarter, "the added sheet's top left");
        shot.AssertColour(Blue, AddedX + Quarter, AddedY - Quarter, "the added sheet's top right");
        shot.AssertColour(White, AddedX - Quarter, AddedY + Quarter, "the added sheet's bottom left");
        shot.AssertColour(White, AddedX + Quarter, AddedY + Quarter, "the added sheet's bottom right");
    }

    [WindowFact]
    public void ARenderTextureShowsOnAQuadAndACameraImageIsBlittedToTheScreen()
    {
        var shot = DrivenScreenshot.Take("blit", folder);

        // The viewer's image replaces the frame: its green clear at the corners, the 640-unit square in the middle.
        shot.AssertColour([0, 255, 0], 20, 20, "the viewer's clear colour at the top left");
        shot.AssertColour([0, 255, 0], 700, 1260, "the viewer's clear colour at the bottom right");

        // The painter drew its blue band over the top half of its red view; the square shows it upright.
        shot.AssertColour(Blue, 360, 640 - 160, "the render texture's top half");
        shot.AssertColour(Red, 360, 640 + 160, "the render texture's bottom half");
    }
}
