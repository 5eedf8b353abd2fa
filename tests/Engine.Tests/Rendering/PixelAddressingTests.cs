/*
 * Checks that FrameImage and Texture address pixels alike: y counts from the bottom, while the
 * bytes are stored top row first, four per pixel.
 */
namespace Engine.Tests.Rendering;

public sealed class PixelAddressingTests
{
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    public void ACoordinateOutsideTheImageThrowsRatherThanReadingAnotherRow(int x, int y)
    {
        // In a 3x2 image (-1, 0) would compute to pixel index 1 * 3 - 1 = 2, a valid place in the
        // top row, so the array's own bounds check is not enough.
        var frame = FrameImage.Filled(3, 2, new Color32(1, 2, 3, 4));
        var texture = new Texture(3, 2);

        Assert.Throws<ArgumentOutOfRangeException>(() => frame.GetPixel(x, y));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(x, y));
    }

    [Fact]
    public void FramesAndTexturesCountRowsFromTheBottomOverTopFirstStorage()
    {
        var red = new Color32(255, 0, 0, 255);
        var frame = FrameImage.Filled(2, 2, new Color32(0, 0, 0, 0));
        frame.Fill(new Rect(0, 0, 2, 1), red);
        var texture = new Texture(2, 2, (byte[])frame.Pixels.Clone());

        Assert.Equal(red, frame.GetPixel(1, 0));
        Assert.Equal(red, texture.GetPixel(1, 0));
        // The bottom row is stored second and starts at byte 1 * 2 * 4 = 8.
        Assert.Equal(red, new Color32(frame.Pixels[8], frame.Pixels[9], frame.Pixels[10], frame.Pixels[11]));
        Assert.Equal(new Color32(0, 0, 0, 0), texture.GetPixel(0, 1));
    }

    [Fact]
    public void PixelsOfTheWrongLengthAreRefused() =>
        Assert.Throws<ArgumentException>(() => new FrameImage(2, 2, new byte[15]));
}
