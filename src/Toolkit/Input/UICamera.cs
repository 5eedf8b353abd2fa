using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// Turns pointer input into UI events for the objects under the pointer. Sits beside a <see cref="Camera"/>;
/// the front-most enabled UI camera processes input for all of them each frame. The object under a point
/// is the front-most enabled <see cref="UIBoxCollider"/> containing it (inside its panel's clip region):
/// cameras by depth, then panels by sorting order and depth, then widgets by depth, the highest first.
/// Events are delivered through <see cref="UIEvents"/>: hover (mouse only, updated while no button holds an object),
/// press and release, select, click and double click (release on the pressed object within the click
/// threshold), drag start once the pointer moved past the drag threshold, drag each frame it moves, drag
/// over and out as it crosses objects, drag end and drop on release, and the scroll wheel to the hovered
/// object. Objects hit on no collider get the events of <see cref="FallThrough"/>, when set.
/// </summary>
[ExecutionOrder(-100)]
public sealed class UICamera : Component
{
    public enum ControlScheme
    {
        Mouse,
        Touch,
        Controller,
    }

    private static readonly List<UICamera> Cameras = [];
    private static readonly MouseOrTouch[] MouseButtons = [new(-1), new(-2), new(-3)];
    private static readonly Dictionary<int, MouseOrTouch> Touches = [];

    // Kept for the per-frame input pass, which should allocate nothing.
    private static readonly List<UICamera> FrontFirst = [];
    private static readonly HashSet<int> SeenFingers = [];
    private static readonly List<int> GoneFingers = [];
    private static SceneObject? hovered;
    private static SceneObject? selected;

    public static IReadOnlyList<UICamera> List => [.. CamerasFrontFirst()];

    /// <summary>The UI camera that processes input (the front-most).</summary>
    public static UICamera? Main => CamerasFrontFirst() is { Count: > 0 } cameras ? cameras[0] : null;

    /// <summary>The pointer whose event is being delivered now, and its id.</summary>
    public static MouseOrTouch? CurrentTouch { get; private set; }

    public static int CurrentTouchId => CurrentTouch?.TouchId ?? -100;

    public static ControlScheme CurrentScheme { get; private set; } = ControlScheme.Mouse;

    /// <summary>Screen position of the last event.</summary>
    public static Vector2 LastEventPosition { get; private set; }

    /// <summary>Receives the events of points that hit nothing.</summary>
    public static SceneObject? FallThrough { get; set; }

    public static SceneObject? HoveredObject
    {
        get => hovered;
        set
        {
            if (hovered == value)
            {
                return;
            }

            UIEvents.Notify(hovered, UIEvents.Hover, false);
            hovered = value;
            UIEvents.Notify(hovered, UIEvents.Hover, true);
        }
    }

    /// <summary>The object last pressed; changing it sends select(false) and select(true). Null clears it.</summary>
    public static SceneObject? SelectedObject
    {
        get => selected;
        set
        {
            if (selected == value)
            {
                return;
            }

            UIEvents.Notify(selected, UIEvents.Select, false);
            selected = value;
            UIEvents.Notify(selected, UIEvents.Select, true);
        }
    }

    /// <summary>True while any pointer drags an object.</summary>
    public static bool IsDragging => MouseButtons.Concat(Touches.Values).Any(t => t.DragStarted);

    /// <summary>The touches down this frame (not the mouse), with ids, positions and deltas.</summary>
    public static IReadOnlyList<MouseOrTouch> ActiveTouches => Touches.Values.OrderBy(t => t.TouchId).ToArray();

    public static MouseOrTouch GetMouse(int button) => MouseButtons[button];

    public Camera? Camera => SceneObject.GetComponent<Camera>();

    /// <summary>Layers whose colliders take events.</summary>
    public int EventReceiverMask { get; set; } = -1;

    public bool UseMouse { get; set; } = true;

    /// <summary>
    /// Delivers events for touches. Off by default on the desktop, where the pointer already drives the
    /// mouse ids; the touches are still listed in <see cref="ActiveTouches"/>.
    /// </summary>
    public bool UseTouch { get; set; }

    public float MouseDragThreshold { get; set; } = 4f;

    public float MouseClickThreshold { get; set; } = 10f;

    public float TouchDragThreshold { get; set; } = 40f;

    public float TouchClickThreshold { get; set; } = 40f;

    /// <summary>Two clicks on one object within this many seconds make a double click.</summary>
    public float DoubleClickTime { get; set; } = 0.25f;

    /// <summary>The enabled UI camera whose culling mask draws the layer.</summary>
    public static UICamera? FindCameraForLayer(int layer)
    {
        foreach (var uiCamera in CamerasFrontFirst())
        {
            if (uiCamera.Camera is { } camera && (camera.CullingMask & (1 << (layer & 31))) != 0)
            {
                return uiCamera;
            }
        }

        return null;
    }

    /// <summary>The front-most object under a screen point, or null: UI colliders first, then what scene raycasters hit.</summary>
    public static SceneObject? Raycast(Vector2 screenPoint) => RaycastUI(screenPoint) ?? SceneRaycaster.FirstHitAt(screenPoint);

    private static SceneObject? RaycastUI(Vector2 screenPoint)
    {
        foreach (var uiCamera in CamerasFrontFirst())
        {
            if (uiCamera.Camera is not { } camera || !camera.PixelRect.Contains(screenPoint))
            {
                continue;
            }

            var world = camera.ScreenToWorld(new Vector3(screenPoint, 0f));
            var mask = uiCamera.EventReceiverMask & camera.CullingMask;
            UIBoxCollider? hit = null;
            var hitOrder = default((int, int, int));
            foreach (var collider in UIBoxCollider.AllEnabled)
            {
                if ((mask & (1 << (collider.SceneObject.Layer & 31))) == 0 || !collider.Contains(world) || !(UIPanel.Find(collider.Transform)?.IsVisible(world) ?? true))
                {
                    continue;
                }

                // The first of the colliders in front wins a tie.
                var order = RaycastOrder(collider);
                if (hit is null || order.CompareTo(hitOrder) > 0)
                {
                    (hit, hitOrder) = (collider, order);
                }
            }

            if (hit is not null)
            {
                return hit.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Called by the front-most UI camera in the first frame the screen's size differs from the frame before; one for the process.</summary>
    public static Action? onScreenResize;

    private static (int Width, int Height)? lastScreenSize;

    /// <summary>Forgets every pointer and the hovered and selected objects; a fresh engine starts with none.</summary>
    internal static void ResetState()
    {
        onScreenResize = null;
        lastScreenSize = null;
        for (var i = 0; i < MouseButtons.Length; i++)
        {
            MouseButtons[i] = new MouseOrTouch(-1 - i);
        }

        Touches.Clear();
        hovered = selected = FallThrough = null;
        CurrentTouch = null;
    }

    protected override void OnEnabled() => Cameras.Add(this);

    protected override void OnDisabled() => Cameras.Remove(this);

    protected override void OnUpdate()
    {
        if (Main != this)
        {
            return;
        }

        NoticeScreenSize();
        if (UseMouse)
        {
            ProcessMouse();
        }

        ProcessTouches();
        CurrentTouch = null;
    }

    private static void NoticeScreenSize()
    {
        var size = (ScreenInfo.Width, ScreenInfo.Height);
        var changed = lastScreenSize is { } last && last != size;
        lastScreenSize = size;
        if (changed)
        {
            onScreenResize?.Invoke();
        }
    }

    /// <summary>The enabled UI cameras by depth, front first (equal depths in the order they came); one kept list, filled again on each call.</summary>
    private static List<UICamera> CamerasFrontFirst()
    {
        FrontFirst.Clear();
        foreach (var uiCamera in Cameras)
        {
            var depth = uiCamera.Camera?.Depth ?? 0f;
            var at = FrontFirst.Count;
            while (at > 0 && (FrontFirst[at - 1].Camera?.Depth ?? 0f) < depth)
            {
                at--;
            }

            FrontFirst.Insert(at, uiCamera);
        }

        return FrontFirst;
    }

    private static (int, int, int) RaycastOrder(UIBoxCollider collider)
    {
        var panel = UIPanel.Find(collider.Transform);
        var widget = collider.SceneObject.GetComponent<UIWidget>() ?? collider.SceneObject.GetComponentInChildren<UIWidget>();
        return (panel?.SortingOrder ?? 0, panel?.Depth ?? 0, widget?.Depth ?? 0);
    }

    private void ProcessMouse()
    {
        var position = EngineInput.PointerPosition;
        var hit = Raycast(position);
        if (MouseButtons.All(m => m.Pressed is null))
        {
            HoveredObject = hit;
        }

        for (var button = 0; button < MouseButtons.Length; button++)
        {
            var mouse = MouseButtons[button];
            mouse.Delta = position - mouse.Position;
            mouse.Position = position;
            if (EngineInput.GetPointerButtonDown(button))
            {
                CurrentScheme = ControlScheme.Mouse;
                Press(mouse, hit);
            }
            else if (EngineInput.GetPointerButtonUp(button))
            {
                Release(mouse, hit, MouseClickThreshold);
            }
            else if (EngineInput.GetPointerButton(button))
            {
                Move(mouse, hit, MouseDragThreshold);
            }
        }

        if (EngineInput.ScrollDelta.Y != 0f)
        {
            CurrentTouch = MouseButtons[0];
            UIEvents.Notify(hovered ?? FallThrough, UIEvents.Scroll, EngineInput.ScrollDelta.Y);
        }
    }

    private void ProcessTouches()
    {
        var seen = SeenFingers;
        seen.Clear();
        for (var i = 0; i < EngineInput.TouchCount; i++)
        {
            var touch = EngineInput.GetTouch(i);
            seen.Add(touch.FingerId);
            if (!Touches.TryGetValue(touch.FingerId, out var state))
            {
                state = Touches[touch.FingerId] = new MouseOrTouch(touch.FingerId) { Position = touch.Position };
            }

            state.Delta = touch.Position - state.Position;
            state.Position = touch.Position;
            if (!UseTouch)
            {
                continue;
            }

            var hit = Raycast(touch.Position);
            CurrentScheme = ControlScheme.Touch;
            switch (touch.Phase)
            {
                case TouchPhase.Began: Press(state, hit); break;
                case TouchPhase.Ended or TouchPhase.Canceled: Release(state, hit, TouchClickThreshold); break;
                default: Move(state, hit, TouchDragThreshold); break;
            }
        }

        GoneFingers.Clear();
        foreach (var id in Touches.Keys)
        {
            if (!seen.Contains(id) || EngineInput.GetTouch(IndexOf(id)).Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                GoneFingers.Add(id);
            }
        }

        foreach (var gone in GoneFingers)
        {
            Touches.Remove(gone);
        }
    }

    private static int IndexOf(int fingerId)
    {
        for (var i = 0; i < EngineInput.TouchCount; i++)
        {
            if (EngineInput.GetTouch(i).FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    private static void Press(MouseOrTouch pointer, SceneObject? hit)
    {
        Begin(pointer);
        pointer.Pressed = hit ?? FallThrough;
        pointer.Current = pointer.Pressed;
        pointer.Dragged = null;
        pointer.DragStarted = false;
        pointer.TotalDelta = Vector2.Zero;
        UIEvents.Notify(pointer.Pressed, UIEvents.Press, true);
        SelectedObject = pointer.Pressed;
    }

    private static void Move(MouseOrTouch pointer, SceneObject? hit, float dragThreshold)
    {
        Begin(pointer);
        pointer.TotalDelta += pointer.Delta;
        if (!pointer.DragStarted && pointer.Pressed is not null && pointer.TotalDelta.Length() > dragThreshold)
        {
            pointer.DragStarted = true;
            pointer.Dragged = pointer.Pressed;
            UIEvents.Notify(pointer.Dragged, UIEvents.DragStart);
        }

        if (!pointer.DragStarted)
        {
            return;
        }

        var over = hit ?? FallThrough;
        if (over != pointer.Current)
        {
            UIEvents.Notify(pointer.Current, UIEvents.DragOut, pointer.Dragged);
            pointer.Current = over;
            UIEvents.Notify(pointer.Current, UIEvents.DragOver, pointer.Dragged);
        }

        if (pointer.Delta != Vector2.Zero)
        {
            UIEvents.Notify(pointer.Dragged, UIEvents.Drag, pointer.Delta);
        }
    }

    private void Release(MouseOrTouch pointer, SceneObject? hit, float clickThreshold)
    {
        Begin(pointer);
        pointer.TotalDelta += pointer.Delta;
        var target = hit ?? FallThrough;
        if (pointer.DragStarted)
        {
            UIEvents.Notify(pointer.Dragged, UIEvents.DragEnd);
            if (target is not null && pointer.Dragged is not null)
            {
                UIEvents.Notify(target, UIEvents.Drop, pointer.Dragged);
            }
        }

        var pressed = pointer.Pressed;
        UIEvents.Notify(pressed, UIEvents.Press, false);
        if (pressed is not null && target == pressed && pointer.TotalDelta.Length() <= clickThreshold)
        {
            var now = EngineTime.UnscaledTime;
            UIEvents.Notify(pressed, UIEvents.Click);
            if (pointer.LastClicked == pressed && now - pointer.LastClickTime <= DoubleClickTime)
            {
                UIEvents.Notify(pressed, UIEvents.DoubleClick);
                pointer.LastClickTime = float.NegativeInfinity;
            }
            else
            {
                pointer.LastClickTime = now;
            }

            pointer.LastClicked = pressed;
        }

        pointer.Pressed = pointer.Dragged = pointer.Current = null;
        pointer.DragStarted = false;
    }

    private static void Begin(MouseOrTouch pointer)
    {
        CurrentTouch = pointer;
        LastEventPosition = pointer.Position;
    }
}
