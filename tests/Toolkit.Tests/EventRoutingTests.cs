/*
 * Drives the toolkit's pointer input through simulated frames and checks which objects receive
 * which events, in what order. Target builds a sprite with a collider and a listener that writes
 * each event as a short string, so a test can compare whole sequences. PointAt and the input calls
 * only set the state of the fake device; events are sent when ui.Step() runs the next frame. The
 * two component classes at the end test handlers that are found by method name instead of through
 * the listener.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Toolkit.Tests;

[Collection("Engine")]
public sealed class EventRoutingTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>A 100 × 100 sprite with a collider sized by its widget, and a listener that records its events.</summary>
    private (UISprite Sprite, List<string> Events) Target(string name, int depth, Vector3 position = default, Transform? parent = null)
    {
        var sprite = ui.Sprite(UiFixture.TestAtlas(), "plain", depth, parent, position);
        sprite.SceneObject.Name = name;
        // Without a collider the pointer would have nothing to hit.
        sprite.SceneObject.AddComponent<UIBoxCollider>();
        var events = new List<string>();
        var listener = UIEventListener.Get(sprite.SceneObject);
        listener.onPress = (_, down) => events.Add(down ? "press" : "release");
        listener.onClick = _ => events.Add("click");
        listener.onDoubleClick = _ => events.Add("double");
        listener.onHover = (_, over) => events.Add(over ? "hover" : "unhover");
        listener.onDragStart = _ => events.Add("dragstart");
        listener.onDrag = (_, d) => events.Add($"drag {d.X}");
        listener.onDragEnd = _ => events.Add("dragend");
        listener.onDrop = (_, dragged) => events.Add("drop " + dragged.Name);
        listener.onDragOver = (_, dragged) => events.Add("over " + dragged.Name);
        listener.onScroll = (_, delta) => events.Add($"scroll {delta}");
        return (sprite, events);
    }

    /// <summary>
    /// The offset is in pixels from the screen centre and matches sprite positions under the root,
    /// so a sprite at x = -100 is hit by an offset of -100.
    /// </summary>
    private void PointAt(Vector2 offset) => ui.Host.Input.PointerPosition = UiFixture.ScreenCentre + offset;

    /// <summary>
    /// Press and release each get their own frame, so the UI sees the button down in one and up in
    /// the next.
    /// </summary>
    private void Click()
    {
        ui.Host.Input.PressButton();
        ui.Step();
        ui.Host.Input.ReleaseButton();
        ui.Step();
    }

    [Fact]
    public void APressAndReleaseOnTheSameObjectIsAClickAndTheFrontObjectTakesIt()
    {
        var (_, back) = Target("back", depth: 1);
        var (_, front) = Target("front", depth: 2);
        PointAt(Vector2.Zero);
        // This frame only moves the pointer, so the hover comes before the press. The back sprite
        // gets no event at all, not even a hover.
        ui.Step();
        Click();

        Assert.Equal(["hover", "press", "release", "click"], front);
        Assert.Empty(back);
    }

    [Fact]
    public void AHigherPanelDepthWinsOverAHigherWidgetDepth()
    {
        var upper = ui.Add<UIPanel>("upper");
        upper.Depth = 5;
        var (_, inUpper) = Target("inUpper", depth: 0, parent: upper.Transform);
        // Widget depth 50 would win within one panel, but the panels' depths are compared first.
        var (_, inRoot) = Target("inRoot", depth: 50);
        PointAt(Vector2.Zero);
        Click();

        Assert.Contains("click", inUpper);
        Assert.DoesNotContain("click", inRoot);
    }

    [Fact]
    public void TheMouseButtonsHaveTheirOwnTouchIds()
    {
        var (sprite, _) = Target("target", depth: 0);
        var ids = new List<int>();
        // Adding with += keeps the recorder that Target installed. The handler runs for the press
        // and for the release, so button 1's id of -2 appears twice.
        UIEventListener.Get(sprite.SceneObject).onPress += (_, _) => ids.Add(UICamera.CurrentTouchId);
        PointAt(Vector2.Zero);
        ui.Host.Input.PressButton(1);
        ui.Step();
        ui.Host.Input.ReleaseButton(1);
        ui.Step();

        Assert.Equal([-2, -2], ids);
    }

    [Fact]
    public void TwoQuickClicksMakeADoubleClick()
    {
        var (_, events) = Target("target", depth: 0);
        PointAt(Vector2.Zero);
        Click();
        Click();

        // The second click still sends its ordinary click, and the double click follows it. Hover
        // comes once because the pointer never leaves.
        Assert.Equal(["hover", "press", "release", "click", "press", "release", "click", "double"], events);
    }

    [Fact]
    public void MovingPastTheThresholdStartsADragThatDropsOnTheObjectUnderThePointer()
    {
        var (_, source) = Target("source", depth: 0, position: new Vector3(-100, 0, 0));
        var (_, bin) = Target("bin", depth: 0, position: new Vector3(100, 0, 0));
        PointAt(new Vector2(-100, 0));
        ui.Step();
        ui.Host.Input.PressButton();
        ui.Step();
        // Two pixels are within the drag threshold, so this frame sends nothing.
        PointAt(new Vector2(-98, 0));
        ui.Step();
        PointAt(new Vector2(100, 0));
        // The pointer goes from -98 to 100 in this frame, so the delta is 198, not the 200 since
        // the press. A press that became a drag gives no click on release, and the bin gets a
        // drag-over instead of a hover.
        ui.Step();
        ui.Host.Input.ReleaseButton();
        ui.Step();

        Assert.Equal(["hover", "press", "dragstart", "drag 198", "dragend", "release"], source);
        Assert.Equal(["over source", "drop source"], bin);
    }

    [Fact]
    public void TheWheelGoesToTheHoveredObject()
    {
        var (_, events) = Target("target", depth: 0);
        PointAt(new Vector2(10, 10));
        ui.Step();
        // The vertical part of the scroll vector is what reaches the handler as the delta.
        ui.Host.Input.Scroll(new Vector2(0, 2));
        ui.Step();

        Assert.Equal(["hover", "scroll 2"], events);
    }

    [Fact]
    public void ClippedOutCollidersAreNotHit()
    {
        var panel = ui.Add<UIPanel>("clipped");
        panel.Clipping = UIClipKind.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 100, 100);
        // The region spans -50 to 50, while this sprite spans 150 to 250. The pointer is at its
        // centre, so clipping alone keeps it from being hit.
        var (_, events) = Target("outside", depth: 0, position: new Vector3(200, 0, 0), parent: panel.Transform);
        PointAt(new Vector2(200, 0));
        Click();

        Assert.Empty(events);
    }

    [Fact]
    public void AnExceptionInAHandlerIsLoggedAndTheOtherHandlersStillRun()
    {
        var (sprite, events) = Target("target", depth: 0);
        // It throws on both press and release of the same click, and the listener on the same
        // object must still get its events.
        sprite.SceneObject.AddComponent<ThrowingHandler>();
        PointAt(Vector2.Zero);
        Click();

        Assert.Contains("click", events);
    }

    [Fact]
    public void HandlersAreFoundByNameOnAnyComponent()
    {
        var (sprite, _) = Target("target", depth: 0);
        var handler = sprite.SceneObject.AddComponent<RecordingHandler>();
        PointAt(Vector2.Zero);
        Click();

        // The handler has no method for hover, and that event passes it by without harm.
        Assert.Equal(["OnPress True", "OnPress False", "OnClick"], handler.Calls);
    }

    /// <summary>
    /// No code refers to OnPress; the event system looks it up by name. Renaming it would leave the
    /// test passing without testing anything.
    /// </summary>
    private sealed class ThrowingHandler : Component
    {
        private void OnPress(bool pressed) => throw new InvalidOperationException("handler fault");
    }

    /// <summary>
    /// The private methods show that visibility does not matter to the lookup, and that a handler
    /// may take an argument or none.
    /// </summary>
    private sealed class RecordingHandler : Component
    {
        public List<string> Calls { get; } = [];

        private void OnPress(bool pressed) => Calls.Add($"OnPress {pressed}");

        private void OnClick() => Calls.Add("OnClick");
    }
}
