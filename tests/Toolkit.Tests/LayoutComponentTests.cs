/*
 * Runs UIAnchor and UIStretch through a frame and checks where the object ends up or how large it
 * becomes. Each test sets the component's public fields first and then calls ui.Step(), which does
 * the placing. Expected numbers come from the 720 × 1280 window, less a notch where the component
 * is told to respect the safe area. The safe area is static state shared with other tests, so
 * Dispose clears it.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Toolkit.Tests;

/// <summary>Anchor and stretch components placing and sizing widgets by the UI camera's view, the safe area and containers.</summary>
[Collection("Engine")]
public sealed class LayoutComponentTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose()
    {
        // The toolkit keeps the safe area it last read, so clearing the screen's value without the
        // update would leave the notch in force for later tests.
        ScreenInfo.SetSafeArea(null);
        ScreenSafeArea.Update();
        ui.Dispose();
    }

    /// <summary>Cuts the top of the 720 x 1280 window by a notch of the height.</summary>
    private void Notch(int height)
    {
        // Screen y runs upwards from the bottom, so a smaller height cuts the top edge. A notch of
        // 0 makes the whole window safe.
        ScreenInfo.SetSafeArea(new Rect(0, 0, 720, 1280 - height));
        ScreenSafeArea.Update();
    }

    // Root units are screen pixels about the centre (360, 640).
    [Theory]
    [InlineData(UIAnchor.Side.TopRight, false, 0, 350, 620)]
    [InlineData(UIAnchor.Side.TopRight, true, 80, 350, 540)]
    [InlineData(UIAnchor.Side.BottomLeft, true, 80, -370, -660)]
    [InlineData(UIAnchor.Side.Center, true, 80, -10, -60)]
    [InlineData(UIAnchor.Side.Left, false, 0, -370, -20)]
    public void AnAnchorPlacesItsObjectAtTheSideOfTheViewInsideTheSafeAreaWhenAsked(UIAnchor.Side side, bool safe, int notch, float x, float y)
    {
        // A notch of 80 lowers the top edge from 640 to 560, so the top right lands at 560 - 20 =
        // 540. The bottom edge stays at -640, and the centre moves down by half the notch: -40 -
        // 20 = -60.
        Notch(notch);
        var anchor = ui.Add<UIAnchor>("Badge");
        anchor.side = side;
        anchor.pixelOffset = new Vector2(-10, -20);
        anchor.considerSafeArea = safe;

        ui.Step();

        AssertAt(x, y, anchor);
        // An anchor runs once by default and then switches itself off.
        Assert.False(anchor.Enabled);
    }

    [Fact]
    public void AnAnchorThatRunsEveryFrameFollowsAContainerWidgetByAPartOfItsSize()
    {
        var frame = ui.Add<UIWidget>("Frame", position: new Vector3(100, 100, 0));
        frame.SetDimensions(200, 100);
        var anchor = ui.Add<UIAnchor>("Tag");
        anchor.container = frame;
        anchor.side = UIAnchor.Side.Left;
        // The relative offset is a part of the container's width: the frame's left edge is at 100
        // - 100 = 0, and 0.25 × 200 brings the tag to 50. After the move the edge is at -100 and
        // the tag at -50.
        anchor.relativeOffset = new Vector2(0.25f, 0);
        anchor.runOnlyOnce = false;

        ui.Step();
        AssertAt(50, 100, anchor);

        frame.Transform.LocalPosition = new Vector3(0, -200, 0);
        ui.Step();
        AssertAt(-50, -200, anchor);
        Assert.True(anchor.Enabled);
    }

    private static void AssertAt(float x, float y, Component placed)
    {
        Assert.Equal(x, placed.Transform.LocalPosition.X, 2);
        Assert.Equal(y, placed.Transform.LocalPosition.Y, 2);
    }

    /// <summary>
    /// Horizontal and Vertical leave the other axis at the widget's own 30 or 40. BasedOnHeight
    /// takes both sizes from the height, 1280 × 0.5 = 640. The ratio styles use the initial 100 ×
    /// 50: fitting is bound by the width, 720 × 360, and filling by the height, 2560 × 1280. With
    /// the notch, 1200 × 0.25 gives 300.
    /// </summary>
    [Theory]
    [InlineData(UIStretch.Style.Both, 0.5f, 0.25f, 0, 360, 320)]
    [InlineData(UIStretch.Style.Both, 0.5f, 0.25f, 80, 360, 300)]
    [InlineData(UIStretch.Style.Horizontal, 1f, 1f, 0, 720, 40)]
    [InlineData(UIStretch.Style.Vertical, 1f, 0.5f, 0, 30, 640)]
    [InlineData(UIStretch.Style.BasedOnHeight, 0.5f, 0.5f, 0, 640, 640)]
    [InlineData(UIStretch.Style.FitInternalKeepingRatio, 1f, 1f, 0, 720, 360)]
    [InlineData(UIStretch.Style.FillKeepingRatio, 1f, 1f, 0, 2560, 1280)]
    public void AStretchSizesItsWidgetByTheViewAndItsStyle(UIStretch.Style style, float relativeX, float relativeY, int notch, int width, int height)
    {
        Notch(notch);
        var widget = ui.Add<UIWidget>("Backdrop");
        widget.SetDimensions(30, 40);
        var stretch = widget.SceneObject.AddComponent<UIStretch>();
        stretch.style = style;
        stretch.relativeSize = new Vector2(relativeX, relativeY);
        stretch.initialSize = new Vector2(100, 50);
        stretch.considerSafeArea = true;

        ui.Step();

        Assert.Equal((width, height), (widget.Width, widget.Height));
    }

    [Fact]
    public void AStretchWithoutAWidgetScalesItsObjectLessItsPadding()
    {
        var stretch = ui.Add<UIStretch>("Shade");
        stretch.style = UIStretch.Style.Both;
        stretch.borderPadding = new Vector2(10, 20);

        ui.Step();

        // With no widget to size, the result goes into the scale. The padding comes off both
        // sides: 720 - 2 × 10 = 700 and 1280 - 2 × 20 = 1240.
        Assert.Equal(new Vector3(700, 1240, 1), stretch.Transform.LocalScale);
    }
}
