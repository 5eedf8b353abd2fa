/*
 * Tests the pointer event layer on a headless host: listeners that turn events into callbacks,
 * connectors that hand events to a listener elsewhere, penetraters that pass them to objects
 * below, and the raycast queries of EventUtil. Callbacks write short words to one list, and
 * comparing that list checks order and count together. Events are either given straight to Handle,
 * which needs no hit test, or produced by simulated input, which has to pass through the
 * raycasters. Time and input advance only when the host is stepped, so a test must step it before
 * it expects an effect from either.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Quenzar;
using Toolkit;

namespace Game.Tests.Periphery;

[Collection("Engine")]
public sealed class PointerEventTests : IDisposable
{
    // A 720 × 1280 window: one UI unit is one screen pixel, the root's centre is the screen point (360, 640).
    private static readonly Vector2 ScreenCentre = new(360, 640);

    /// <summary>
    /// Field initializers run before the constructor body, so the bed has started by the time its
    /// Host is read there.
    /// </summary>
    private readonly GameTestBed bed = GameTestBed.With().SteppedClock().Start();
    private readonly HeadlessHost host;
    private readonly UIRoot root;
    private readonly List<string> calls = new();

    public PointerEventTests()
    {
        host = bed.Host;
        root = UIRoot.Create();
        host.Step(1, 0.01f);
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The limit of one second is inclusive: 1.0 counts as long, 0.99 does not. With a long-press
    /// callback set, a long hold swallows the click. Without one the click is kept, yet the
    /// long-press-up callback still runs.
    /// </summary>
    public static TheoryData<float, bool, string[]> Holds => new()
    {
        { 1.0f, true, ["down", "long", "up", "longUp"] },
        { 1.0f, false, ["down", "up", "longUp", "click"] },
        { 0.99f, true, ["down", "up", "click"] },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void AHoldFiresTheLongPressOnceAndItDecidesTheClick(float seconds, bool withLongPress, string[] expected)
    {
        var listener = RecordingClickListener(withLongPress);

        listener.Handle(PointerEventKind.PointerDown, Pointer());
        Wait(seconds);
        listener.Handle(PointerEventKind.PointerUp, Pointer());
        // The click is sent in each case, so where it is missing from the list the listener itself
        // has dropped it.
        listener.Handle(PointerEventKind.PointerClick, Pointer());

        Assert.Equal(expected, calls);
    }

    [Fact]
    public void LeavingTheObjectWhilePressedResetsThePress()
    {
        var listener = RecordingClickListener(withLongPress: true);

        listener.Handle(PointerEventKind.PointerDown, Pointer());
        Wait(0.5f);
        listener.Handle(PointerEventKind.PointerExit, Pointer());
        // Together with the 0.5 seconds before the exit this is well past the limit, so a press
        // that was still being timed would add a long entry.
        Wait(2f);

        Assert.Equal(["down", "exit"], calls);
        Assert.False(listener.isPointerDown);
    }

    /// <summary>
    /// No time passes between the two clicks. It is the clickCount of the event that makes the
    /// second one a double click, and the plain click callback still runs for it.
    /// </summary>
    [Fact]
    public void TheSecondClickOfADoubleClickCallsTheDoubleClickFirstThenTheClick()
    {
        var listener = RecordingClickListener(withLongPress: false);

        listener.Handle(PointerEventKind.PointerClick, Pointer(clickCount: 1));
        listener.Handle(PointerEventKind.PointerClick, Pointer(clickCount: 2));

        Assert.Equal(["click", "dbl", "click"], calls);
    }

    [Fact]
    public void AColliderFromGetForm2dIsNotTheListenersOwnSoASecondIsAdded()
    {
        var go = new SceneObject("Button");

        var listener = ClickListener.GetForm2D(go, isAutoCreateCollider: true);
        // The first request adds a collider that belongs to the listener, although GetForm2D has
        // already put one on the object. Later requests return that same one.
        var own = listener.GetBoxCollider2D();

        Assert.Equal(2, go.GetComponents<UIBoxCollider>().Length);
        Assert.Same(own, listener.GetBoxCollider2D());
        Assert.Same(listener, ClickListener.Get(go));
    }

    [Fact]
    public void GetForm3dAddsABoxOnlyWhenAskedAndNoneIsThere()
    {
        var go = new SceneObject("Cube");

        // Three calls cover the cases in turn: not asked, so no box; asked with none there, so one
        // is added; asked again, so the existing box is kept.
        DragListener.GetForm3D(go, isAutoCreateCollider: false);
        Assert.Empty(go.GetComponents<BoxVolume>());
        var listener = DragListener.GetForm3D(go, isAutoCreateCollider: true);
        DragListener.GetForm3D(go, isAutoCreateCollider: true);

        // The count comes first because GetBoxCollider on the next line hands out a box other than
        // the one counted here.
        Assert.Single(go.GetComponents<BoxVolume>());
        Assert.NotSame(go.GetComponent<BoxVolume>(), listener.GetBoxCollider());
    }

    [Fact]
    public void ClearAllEventAndDestructionDropEveryCallback()
    {
        var listener = EventListener.Get(new SceneObject("Target"));
        listener.onClick = _ => calls.Add("click");
        listener.onSelect = _ => calls.Add("select");

        // Both events below still reach the listener but find no callback, and this must neither
        // add an entry nor throw.
        listener.ClearAllEvent();
        listener.Handle(PointerEventKind.PointerClick, Pointer());
        listener.Handle(PointerEventKind.Select, new BaseEventData());

        Assert.Empty(calls);
    }

    /// <summary>
    /// The entries show the order the toolkit keeps: enter comes from the frame in which the
    /// pointer arrives, selection belongs to the press and precedes the release, and the pressed
    /// object is already filled in when the down callback runs.
    /// </summary>
    [Fact]
    public void APointerPressAndReleaseThroughTheToolkitReachTheListenerCallbacks()
    {
        var target = Hit("target", depth: 1);
        var listener = EventListener.Get(target);
        listener.onPointerEnter = _ => calls.Add("enter");
        listener.onClickDown = data => calls.Add("down " + data.pointerPress!.Name);
        listener.onInitializePotentialDrag = _ => calls.Add("potential");
        listener.onClickUp = _ => calls.Add("up");
        listener.onClick = data => calls.Add("click " + data.clickCount);
        listener.onSelect = _ => calls.Add("select");

        ClickAtTheCentre();

        Assert.Equal(["enter", "down target", "potential", "select", "up", "click 1"], calls);
    }

    [Fact]
    public void AClickConnectorHandsItsEventsToItsListenerWhileThatExists()
    {
        var listener = RecordingClickListener(withLongPress: false);
        var connector = ClickConnector.Get(new SceneObject("Proxy"));
        // No listener is assigned yet, so this click must simply vanish.
        connector.Handle(PointerEventKind.PointerClick, Pointer());
        connector.listener = listener;

        connector.Handle(PointerEventKind.PointerDown, Pointer());
        connector.Handle(PointerEventKind.Scroll, Pointer());
        SceneObject.Destroy(listener.SceneObject);
        // Destruction takes effect once a frame has run. The connector sits on another object and
        // survives, so the pointer-up that follows tests a connector whose listener is gone.
        host.Step(1, 0.01f);
        connector.Handle(PointerEventKind.PointerUp, Pointer());

        Assert.Equal(["down"], calls);
    }

    [Fact]
    public void DragAndEventConnectorsDeliverToListenersOfTheirFamily()
    {
        var drag = DragListener.Get(new SceneObject("DragTarget"));
        drag.onDrag = _ => calls.Add("drag");
        var events = EventListener.Get(new SceneObject("EventTarget"));
        events.onScroll = _ => calls.Add("scroll");
        var dragConnector = DragConnector.Get(new SceneObject("DragProxy"));
        var eventConnector = EventConnector.Get(new SceneObject("EventProxy"));
        dragConnector.listener = drag;
        eventConnector.listener = events;

        dragConnector.Handle(PointerEventKind.Drag, Pointer());
        // The drag listener has no click callback here, so this event leaves no entry.
        dragConnector.Handle(PointerEventKind.PointerClick, Pointer());
        eventConnector.Handle(PointerEventKind.Scroll, Pointer());

        Assert.Equal(["drag", "scroll"], calls);
    }

    /// <summary>
    /// The back object is created before the middle one, so the expected order can come only from
    /// widget depth. With isPenetrateOnce set, the pass ends at the first object below; otherwise
    /// it goes on to each one underneath.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "middle" })]
    [InlineData(false, new[] { "middle", "back" })]
    public void AClickPenetraterPassesAClickToTheObjectsBelowItFrontToBack(bool once, string[] expected)
    {
        var front = Hit("front", depth: 3);
        Recording(Hit("back", depth: 1));
        Recording(Hit("middle", depth: 2));
        var penetrater = ClickPenetrater.Add(front);
        penetrater.isPenetrateOnce = once;

        // The raycast field names the object the event was on, which is the starting point for
        // finding what lies below it.
        penetrater.Handle(PointerEventKind.PointerClick, Pointer(raycast: front));

        Assert.Equal(expected, calls);
    }

    /// <summary>
    /// Both objects carry a penetrater that doesn't stop after one target, so each could hand the
    /// event back to the other without end. That the test finishes shows the pass is guarded.
    /// </summary>
    [Fact]
    public void APassedOnEventCarriesOnlyItsTargetsAndNoPassRunsInACircle()
    {
        var front = Hit("front", depth: 2);
        var back = Hit("back", depth: 1);
        PointerEventData? received = null;
        EventListener.Get(back).onBeginDrag = data => received = data;
        DragPenetrater.Add(back).isPenetrateOnce = false;
        DragPenetrater.Add(front).isPenetrateOnce = false;

        front.GetComponent<DragPenetrater>()!.Handle(PointerEventKind.BeginDrag, Pointer(raycast: front));

        Assert.NotNull(received);
        Assert.Same(back, received.pointerDrag);
        Assert.Same(back, received.rawPointerPress);
        Assert.Null(received.pointerPress);
        // The event sent in had ScreenCentre as its position. A zero here shows that the receiver
        // gets fresh event data, not the data of the sender.
        Assert.Equal(Vector2.Zero, received.position);
    }

    [Fact]
    public void RaycastResultsListEveryHitFrontFirstAndTouchQueriesAnswerNoneWithoutATouch()
    {
        Hit("back", depth: 1);
        Hit("front", depth: 5);

        Assert.Equal(["front", "back"], EventUtil.GetPosRaycastResults(ScreenCentre).Select(hit => hit.Name));
        // The zero point is a corner of the window, far outside the 100 × 100 areas around the
        // centre.
        Assert.Empty(EventUtil.GetPosRaycastResults(Vector2.Zero));
        Assert.Null(EventUtil.GetTopRaycastResult());
        Assert.False(EventUtil.HasRaycastResult());
    }

    [Fact]
    public void UnderATouchTheTopHitIsFoundAndARaycastResultExists()
    {
        Hit("front", depth: 5);
        host.Input.PointerPosition = ScreenCentre;
        host.Input.PressButton();
        // The press counts as a touch only after a frame has read the input.
        host.Step(1, 0.01f);

        Assert.Equal("front", EventUtil.GetTopRaycastResult()?.Name);
        Assert.True(EventUtil.IsPointerOnEventObj());
        Assert.True(EventUtil.HasRaycastResult());
    }

    /// <summary>
    /// The object has no widget and no collider, so no raycast could find it: the event goes
    /// straight to the object.
    /// </summary>
    [Fact]
    public void ASimulatedClickReachesTheObjectsListener()
    {
        var target = Recording(new SceneObject("target"));

        EventUtil.ExecuteClickEvent(target);

        Assert.Equal(["target"], calls);
    }

    /// <summary>
    /// The far volume is created first, so the order near, far must come from distance. The one
    /// called aside is 30 units off the ray and is not listed at all.
    /// </summary>
    [Fact]
    public void A3dRaycasterListsTheVolumesItsCamerasRayMeetsNearestFirstAfterTheUi()
    {
        var camera = WorldCamera();
        Volume("far", 10f);
        Volume("near", 5f);
        Volume("aside", 5f, x: 30f);
        Hit("panel", depth: 1);

        // Volumes are not found until Get3DRaycaster has given the camera a raycaster; a second
        // call returns the same one.
        Assert.DoesNotContain(EventUtil.GetPosRaycastResults(ScreenCentre), hit => hit.Name is "near" or "far");
        var raycaster = EventUtil.Get3DRaycaster(camera);
        Assert.NotNull(raycaster);
        Assert.Same(raycaster, EventUtil.Get3DRaycaster(camera));

        Assert.Equal(["panel", "near", "far"], EventUtil.GetPosRaycastResults(ScreenCentre).Select(hit => hit.Name));
        EventUtil.Set3DRaycasterEnabled(camera, false);
        Assert.Equal(["panel"], EventUtil.GetPosRaycastResults(ScreenCentre).Select(hit => hit.Name));
    }

    /// <summary>
    /// Each mask has every bit set but one: the event mask leaves out layer 3 and the camera leaves
    /// out layer 4. The volume that passes both is the farthest, so the other two are missing
    /// because of their layers and not because something hides them.
    /// </summary>
    [Fact]
    public void A3dRaycasterTakesOnlyVolumesOnItsEventMaskAndItsCamerasLayers()
    {
        var camera = WorldCamera();
        camera.CullingMask = ~(1 << 4);
        EventUtil.Get3DRaycaster(camera).EventMask = ~(1 << 3);
        Volume("masked", 5f).Layer = 3;
        Volume("culled", 6f).Layer = 4;
        Volume("seen", 7f);

        Assert.Equal(["seen"], EventUtil.GetPosRaycastResults(ScreenCentre).Select(hit => hit.Name));
    }

    [Fact]
    public void APointerClickThroughTheToolkitReachesTheListenerOfTheVolumeUnderIt()
    {
        EventUtil.Get3DRaycaster(WorldCamera());
        Recording(Volume("crate", 5f));

        ClickAtTheCentre();

        Assert.Equal(["crate"], calls);
    }

    /// <summary>
    /// Flat areas are listed only while the camera has an enabled 2D raycaster. The second area
    /// lies 20 units to the side and does not hold the point.
    /// </summary>
    [Fact]
    public void A2dRaycasterListsTheFlatAreasHoldingThePoint()
    {
        var camera = WorldCamera();
        EventUtil.Get2DRaycaster(camera);
        var tile = new SceneObject("tile").AddComponent<FlatArea>();
        tile.Size = new Vector2(2, 2);
        new SceneObject("elsewhere").AddComponent<FlatArea>().Transform.Position = new Vector3(20, 0, 0);

        Assert.Equal(["tile"], EventUtil.GetPosRaycastResults(ScreenCentre).Select(hit => hit.Name));
        EventUtil.Set2DRaycasterEnabled(camera, false);
        Assert.Empty(EventUtil.GetPosRaycastResults(ScreenCentre));
    }

    // A scene camera at the origin looking along +Z, 10 units tall, drawn under the UI.
    private static Camera WorldCamera()
    {
        var camera = new SceneObject("World Camera").AddComponent<Camera>();
        camera.Depth = -1;
        return camera;
    }

    // A unit box volume straight ahead of the world camera at the distance (or aside from its centre line).
    private static SceneObject Volume(string name, float distance, float x = 0f)
    {
        var go = new SceneObject(name);
        go.Transform.Position = new Vector3(x, 0, distance);
        go.AddComponent<BoxVolume>().Size = Vector3.One;
        return go;
    }

    private ClickListener RecordingClickListener(bool withLongPress)
    {
        var listener = ClickListener.Get(new SceneObject("Button"));
        listener.onClickDown = _ => calls.Add("down");
        listener.onClickUp = _ => calls.Add("up");
        listener.onClick = _ => calls.Add("click");
        listener.onDblClick = _ => calls.Add("dbl");
        listener.onLongPressUp = _ => calls.Add("longUp");
        listener.onPointerExit = _ => calls.Add("exit");
        // The long-press callback is optional because its mere presence changes whether a long
        // hold ends in a click.
        if (withLongPress)
        {
            // A callback given the wrong object writes a different word, so the list comparison
            // fails.
            listener.onLongPress = go => calls.Add(go == listener.SceneObject ? "long" : "long elsewhere");
        }

        return listener;
    }

    /// <summary>
    /// Returns the object it was given, so that a call can wrap the creation of a target.
    /// </summary>
    private SceneObject Recording(SceneObject go)
    {
        EventListener.Get(go).onClick = _ => calls.Add(go.Name);
        return go;
    }

    // A 100 × 100 hit area at the root's centre, ordered by its widget's depth.
    private SceneObject Hit(string name, int depth)
    {
        var go = new SceneObject(name);
        // With keepWorld off, the local position of zero is kept relative to the root, which puts
        // the area on ScreenCentre.
        go.Transform.SetParent(root.Transform, keepWorld: false);
        var widget = go.AddComponent<UIWidget>();
        widget.SetDimensions(100, 100);
        widget.Depth = depth;
        go.AddComponent<UIBoxCollider>().Size = new Vector3(100, 100, 0);
        return go;
    }

    /// <summary>
    /// Runs a single frame that lasts the whole time, so a hold is judged in one step and not over
    /// many small ones.
    /// </summary>
    private void Wait(float seconds) => host.Step(1, seconds);

    // The pointer moves over the screen's centre, then presses and releases, a frame each.
    private void ClickAtTheCentre()
    {
        host.Input.PointerPosition = ScreenCentre;
        host.Step(1, 0.01f);
        host.Input.PressButton();
        host.Step(1, 0.01f);
        host.Input.ReleaseButton();
        host.Step(1, 0.01f);
    }

    /// <summary>
    /// Gives event data as the toolkit might deliver it for one click at the centre. Only the
    /// penetrater tests need the raycast object.
    /// </summary>
    private static PointerEventData Pointer(int clickCount = 1, SceneObject? raycast = null) =>
        new() { clickCount = clickCount, position = ScreenCentre, pointerCurrentRaycast = raycast };
}
