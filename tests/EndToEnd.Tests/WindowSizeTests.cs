using Player;

namespace EndToEnd.Tests;

/// <summary>The window's first size: the largest 9:16 portrait that fits the monitor below its panels, the reference 720 x 1280 at most.</summary>
public sealed class WindowSizeTests
{
    [Theory]
    [InlineData(1366, 768, 387, 688)]
    [InlineData(1920, 1080, 562, 999)]
    [InlineData(1280, 1400, 720, 1280)]
    [InlineData(3840, 2160, 720, 1280)]
    [InlineData(400, 1920, 400, 711)]
    [InlineData(0, 0, 720, 1280)]
    public void TheFirstSizeIsTheLargestPortraitTheMonitorHolds(int monitorWidth, int monitorHeight, int width, int height) =>
        Assert.Equal((width, height), RaylibWindow.FitMonitor(monitorWidth, monitorHeight));
}
