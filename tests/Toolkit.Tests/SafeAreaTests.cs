/*
 * Checks the geometry of the safe area from the screen's pixel rectangle up to anchored widgets.
 * Screen sets up a window and its insets, makes ScreenSafeArea read them and runs a frame so that
 * the root fits the new size. The tests then ask for sides and corners, mostly in the root's
 * units, and compare them with AssertPoint and AssertSides. The camera's safe view keeps its
 * centre and only shrinks, even when the inset is on one edge, and the expected numbers rest on
 * that.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Toolkit.Tests;

/// <summary>Camera sides, rectangle sides and anchor points that keep inside the screen's safe area.</summary>
[Collection("Engine")]
public sealed class SafeAreaTests : IDisposable
{
    /// <summary>
    /// A layer that the UI camera does not draw.
    /// </summary>
    private const int HiddenLayer = 7;

    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    private Camera UiCamera => ui.Root.SceneObject.GetComponentInChildren<Camera>()!;

    /// <summary>A window with a device's insets, read as the toolkit reads them at start.</summary>
    private void Screen(int width, int height, Rect? safeArea)
    {
        // The order matters: the update reads the window and insets just set, and the step must
        // come after it for the root to adapt to them.
        ScreenInfo.SetWindow(width, height);
        ScreenInfo.SetSafeArea(safeArea);
        ScreenSafeArea.Update();
        ui.Step();
    }

    /// <summary>
    /// Compares x and y alone, to two decimals; depth is left to the tests that care about it.
    /// </summary>
    private static void AssertPoint(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    /// <summary>
    /// Sides are edge midpoints in the order left, top, right, bottom, here expected around the
    /// origin.
    /// </summary>
    private static void AssertSides(Vector3[] sides, float halfWidth, float halfHeight)
    {
        Assert.Equal(4, sides.Length);
        AssertPoint(new Vector2(-halfWidth, 0), sides[0]);
        AssertPoint(new Vector2(0, halfHeight), sides[1]);
        AssertPoint(new Vector2(halfWidth, 0), sides[2]);
        AssertPoint(new Vector2(0, -halfHeight), sides[3]);
    }

    // Half-sizes in screen pixels; the view shrinks about its centre by the safe part of the screen's size.
    [Theory]
    [InlineData(720, 1280, 0, 0, 720, 1280, 360, 640)]          // no cut-out
    [InlineData(720, 1280, 0, 0, 720, 1200, 360, 600)]          // a notch on the top edge only
    [InlineData(1080, 2340, 0, 60, 1080, 2200, 540, 1100)]      // notch at the top, gesture bar at the bottom
    [InlineData(1280, 720, 80, 0, 1200, 720, 600, 360)]         // rotated: the notch on the left edge
    [InlineData(720, 1280, -10, -10, 800, 1400, 360, 640)]      // insets beyond the window never widen it
    public void TheCameraSidesWithTheFlagShrinkAboutTheViewCentre(int width, int height, float x, float y, float w, float h, float halfWidth, float halfHeight)
    {
        Screen(width, height, new Rect(x, y, w, h));
        // Turns the half-sizes, given in pixels, into root units, which differ from pixels once
        // the window is not of the root's own size.
        var toUnits = ui.Root.PixelSizeAdjustment;

        // For 1080 × 2340 with a safe height of 2200, the half-height is 1100 about the middle,
        // although the insets at top and bottom are unequal.
        AssertSides(UiCamera.GetSides(1f, ui.Root.Transform, considerSafeArea: true), halfWidth * toUnits, halfHeight * toUnits);
        AssertSides(UiCamera.GetSides(1f, ui.Root.Transform, considerSafeArea: false), width / 2f * toUnits, height / 2f * toUnits);

        // Corners start at the bottom left and go round by the top left, top right and bottom
        // right.
        var corners = UiCamera.GetWorldCorners(1f, ui.Root.Transform, considerSafeArea: true);
        AssertPoint(new Vector2(-halfWidth, -halfHeight) * toUnits, corners[0]);
        AssertPoint(new Vector2(-halfWidth, halfHeight) * toUnits, corners[1]);
        AssertPoint(new Vector2(halfWidth, halfHeight) * toUnits, corners[2]);
        AssertPoint(new Vector2(halfWidth, -halfHeight) * toUnits, corners[3]);
    }

    [Fact]
    public void TheSidesFollowTheCamerasPlaceTurnAndDepth()
    {
        Screen(720, 1280, new Rect(0, 0, 720, 1200));
        var camera = new SceneObject("turned").AddComponent<Camera>();
        // Half the view's height is 640, and the safe part of it is 640 × 1200 / 1280 = 600.
        camera.OrthographicSize = 640;
        camera.Transform.Position = new Vector3(100, 50, -10);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        // With no transform to relate to, the sides come back in world space. The top side lies
        // 600 to the left of the camera's x of 100, at -500, and a depth of 10 from z = -10 puts
        // it at z = 0.
        var sides = camera.GetSides(10f, null, considerSafeArea: true);

        // Turned a quarter: the view's top edge (600 above the centre) lies to the world's left.
        AssertPoint(new Vector2(-500, 50), sides[1]);
        Assert.Equal(0f, sides[1].Z, 2);
        Assert.Equal(10f, camera.DistanceTo(sides[1]), 3);
    }

    [Fact]
    public void TheSafeAreaIsReadOnceUntilUpdatedAfterARotation()
    {
        Screen(720, 1280, new Rect(0, 0, 720, 1200));
        ScreenInfo.SetWindow(1280, 720);
        ScreenInfo.SetSafeArea(new Rect(80, 0, 1200, 720));
        // The stored rectangle is still the one from before the rotation. The height is 720 and
        // not the stored 1200, as it cannot exceed the new window's.
        Assert.Equal(new Rect(0, 0, 720, 1200), ScreenSafeArea.Area);
        Assert.Equal(720, ScreenSafeArea.Height(true));

        ScreenSafeArea.Update();
        Assert.Equal(new Vector2(1200, 720), ScreenSafeArea.Size(true));
        Assert.Equal(new Rect(80, 0, 1200, 720), ScreenSafeArea.PixelRect(UiCamera, true));
        Assert.Equal(new Rect(0, 0, 1280, 720), ScreenSafeArea.PixelRect(UiCamera, false));
    }

    [Fact]
    public void AHalfScreenCameraKeepsOnlyItsPartInsideTheSafeArea()
    {
        Screen(1280, 720, new Rect(80, 0, 1200, 720));
        UiCamera.Viewport = new Rect(0, 0, 0.5f, 1);
        // The camera covers pixels 0 to 640 across. The inset takes the first 80, which leaves
        // 560.
        Assert.Equal(new Rect(80, 0, 560, 720), ScreenSafeArea.PixelRect(UiCamera, true));
    }

    [Fact]
    public void ARectanglesSafeSidesAreItsCamerasSafeSidesAndItsOwnWhenNoCameraDrawsIt()
    {
        Screen(720, 1280, new Rect(0, 0, 720, 1200));
        var drawn = ui.Add<UIWidget>("drawn", position: new Vector3(50, 20, 0));
        drawn.SetDimensions(100, 40);

        // The widget's own place and size play no part here: the camera's safe view is returned,
        // in root units.
        AssertSides(drawn.GetSafeSides(ui.Root.Transform), 360, 600);
        var own = drawn.GetSides(ui.Root.Transform);
        // Centred on (50, 20) and 100 × 40 large, the widget has its left side at x = 0 and its
        // top at y = 40.
        AssertPoint(new Vector2(0, 20), own[0]);
        AssertPoint(new Vector2(50, 40), own[1]);

        // With no camera to draw this layer, the widget's own sides are the answer.
        drawn.SceneObject.Layer = HiddenLayer;
        Assert.Equal(own, drawn.GetSafeSides(ui.Root.Transform));
    }

    [Theory]
    [InlineData(false, 720, 1280)]
    [InlineData(true, 720, 1200)]
    public void AnAnchorPointKeepsInsideTheSafeAreaOnlyWhenAsked(bool considerSafeArea, int width, int height)
    {
        Screen(720, 1280, new Rect(0, 0, 720, 1200));
        // An anchor can follow a panel or the camera itself, and both must give the same result.
        foreach (var target in new[] { ui.RootPanel.Transform, UiCamera.Transform })
        {
            var widget = ui.Add<UIWidget>("bar");
            widget.SetAnchor(target);
            foreach (var point in new[] { widget.LeftAnchor, widget.BottomAnchor, widget.RightAnchor, widget.TopAnchor })
            {
                point.considerSafeArea = considerSafeArea;
            }

            ui.Step();
            Assert.Equal((width, height), (widget.Width, widget.Height));
            // The position stays at the origin in the safe case too, because the view shrinks
            // evenly about its centre.
            Assert.Equal(Vector3.Zero, widget.Transform.LocalPosition);
        }
    }

    [Fact]
    public void ATopBarAnchoredInsideTheSafeAreaStaysBelowTheNotch()
    {
        Screen(720, 1280, new Rect(0, 0, 720, 1200));
        var bar = ui.Add<UIWidget>("top bar");
        bar.SetAnchor(ui.RootPanel.Transform);
        // Relative 1 ties the bar's bottom to the target's top edge, and -100 places it that far
        // below, making the bar 100 high.
        bar.BottomAnchor.Relative = 1f;
        bar.BottomAnchor.Absolute = -100;
        // Both points need the flag. With the top alone inside the safe area, the bottom would
        // stay at 640 - 100 = 540 and the bar would be 60 high instead of running from 600 down to
        // 500.
        bar.TopAnchor.considerSafeArea = bar.BottomAnchor.considerSafeArea = true;
        ui.Step();

        var sides = bar.GetSides(ui.Root.Transform);
        Assert.Equal(600f, sides[1].Y, 2);
        Assert.Equal(500f, sides[3].Y, 2);
        Assert.Equal((720, 100), (bar.Width, bar.Height));
    }
}
