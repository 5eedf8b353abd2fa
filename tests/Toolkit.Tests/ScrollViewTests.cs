/*
 * Checks a clipped scroll view by feeding pointer and wheel input to a simulated host and reading
 * where the panel ends up. Each test builds its scene with View(), drives it with Drag or Scroll,
 * and calls ui.Step to run the frames in which that input takes effect. Scrolling moves the
 * panel's transform and shifts its clip offset by the opposite amount, so the visible window stays
 * in place while the content travels through it.
 */
using System.Numerics;
using Toolkit;

namespace Toolkit.Tests;

[Collection("Engine")]
public sealed class ScrollViewTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>A 200 × 200 view showing a 100 × 400 list item whose top starts on the view's top.</summary>
    private (UIScrollView View, UIPanel Panel) View()
    {
        var panel = ui.Add<UIPanel>("view");
        panel.Clipping = UIClipKind.SoftClip;
        panel.ClipSoftness = Vector2.Zero;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 200);
        var view = panel.SceneObject.AddComponent<UIScrollView>();
        // The item's centre at -100 plus half its height of 400 puts its top at 100, the upper
        // edge of a 200 high region centred on zero. Its bottom lies at -300, which leaves 200
        // units to scroll.
        var item = ui.Sprite(UiFixture.TestAtlas(), "plain", parent: panel.Transform, position: new Vector3(0, -100, 0));
        item.SetDimensions(100, 400);
        item.SceneObject.AddComponent<UIBoxCollider>();
        item.SceneObject.AddComponent<UIDragScrollView>();
        ui.Step();
        return (view, panel);
    }

    /// <summary>
    /// Moves the pointer dy units from the screen centre in equal parts, one frame each, so the
    /// view sees a drag in progress and not one jump: Drag(100, 10) visits 10, 20 and so on up to
    /// 100. The press and the release get frames of their own.
    /// </summary>
    private void Drag(float dy, int steps)
    {
        ui.Host.Input.PointerPosition = UiFixture.ScreenCentre;
        ui.Step();
        ui.Host.Input.PressButton();
        ui.Step();
        for (var i = 1; i <= steps; i++)
        {
            ui.Host.Input.PointerPosition = UiFixture.ScreenCentre + new Vector2(0, dy * i / steps);
            ui.Step();
        }

        ui.Host.Input.ReleaseButton();
        ui.Step();
    }

    [Fact]
    public void DraggingMovesTheContentAndKeepsTheClipRegionOnScreen()
    {
        var (view, panel) = View();
        Drag(100, 10);

        Assert.True(panel.Transform.LocalPosition.Y > 90f, $"at {panel.Transform.LocalPosition}");
        Assert.Equal(-panel.Transform.LocalPosition.Y, panel.ClipOffset.Y, 3);
        Assert.Equal(0f, panel.Transform.LocalPosition.X);
        Assert.True(view.CurrentMomentum.Y > 0f);
    }

    [Fact]
    public void ReleasedMomentumDecaysAndStops()
    {
        var (view, panel) = View();
        var stopped = 0;
        view.onStoppedMoving = () => stopped++;
        Drag(60, 6);
        var atRelease = panel.Transform.LocalPosition.Y;
        ui.Step(120);

        // Going further than the release point shows that momentum carried the panel on; the 120
        // frames must also be enough for it to reach exactly zero.
        Assert.True(panel.Transform.LocalPosition.Y > atRelease);
        Assert.Equal(Vector3.Zero, view.CurrentMomentum);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void ContentDraggedPastItsTopSpringsBack()
    {
        var (_, panel) = View();
        // The item's top already touches the view's top, so dragging down opens a gap there, and
        // the spring has 180 frames to close it.
        Drag(-80, 8);
        Assert.True(panel.Transform.LocalPosition.Y < -20f);
        ui.Step(180);

        Assert.Equal(0f, panel.Transform.LocalPosition.Y, 1);
        Assert.Equal(0f, panel.ClipOffset.Y, 1);
    }

    // A notch toward the user (negative) shows what lies below: the content moves up by the factor.
    [Theory]
    [InlineData(UIScrollView.DragEffect.MomentumAndSpring, 40f, new[] { -1f }, 40f)]
    [InlineData(UIScrollView.DragEffect.MomentumAndSpring, 40f, new[] { -2f, 1f }, 40f)]
    [InlineData(UIScrollView.DragEffect.Momentum, 25f, new[] { -1f, -1f, -1f }, 75f)]
    [InlineData(UIScrollView.DragEffect.None, 60f, new[] { -1f, -1f }, 120f)]
    public void EachWheelNotchMovesTheContentByTheFactor(UIScrollView.DragEffect effect, float factor, float[] notches, float expected)
    {
        var (view, panel) = View();
        view.Effect = effect;
        view.ScrollWheelFactor = factor;
        ui.Host.Input.PointerPosition = UiFixture.ScreenCentre;
        ui.Step();

        foreach (var notch in notches)
        {
            ui.Host.Input.Scroll(new Vector2(0, notch));
            // Ninety frames let one notch settle before the next, so -2 and then 1 at a factor of
            // 40 give 80 - 40 = 40.
            ui.Step(90);
        }

        Assert.Equal(expected, panel.Transform.LocalPosition.Y, 0.5f);
        Assert.Equal(-panel.Transform.LocalPosition.Y, panel.ClipOffset.Y, 3);
    }

    [Fact]
    public void TheWheelStopsAtTheEndOfTheContent()
    {
        var (_, panel) = View();
        ui.Host.Input.PointerPosition = UiFixture.ScreenCentre;
        ui.Step();

        // The 400 unit item in a 200 unit view can move up 200 units; ten notches ask for 400.
        ui.Host.Input.Scroll(new Vector2(0, -10));
        ui.Step(240);

        Assert.Equal(200f, panel.Transform.LocalPosition.Y, 1f);
    }
}
