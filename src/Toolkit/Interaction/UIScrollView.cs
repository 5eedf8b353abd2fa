using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>Where content smaller than its scroll view rests.</summary>
public enum ScrollAlign
{
    None = 0,
    Top = 1,
    Bottom = 2,
    Left = 3,
    Right = 4,
}

/// <summary>
/// Drags the content of a clipped panel: the panel's object moves and its clip offset moves back, so the
/// visible window stays while the content slides. A release keeps the momentum, which decays; content
/// dragged past the panel's edges springs back when <see cref="RestrictWithinPanel"/> is set.
/// </summary>
public class UIScrollView : Component
{
    public enum Movement
    {
        Horizontal,
        Vertical,
        Unrestricted,
    }

    public enum DragEffect
    {
        None,
        Momentum,
        MomentumAndSpring,
    }

    private const float MomentumStop = 0.0001f;
    private const float Dampening = 9f;

    public Action? onDragStarted;
    public Action? onDragFinished;
    public Action? onMomentumMove;
    public Action? onStoppedMoving;

    /// <summary>Called after every drag step that moved the content.</summary>
    public Action? onDraging;

    /// <summary>When set, its rectangle is the content's bounds instead of all child widgets.</summary>
    public UIWidget? boundsWidget;

    /// <summary>Where content smaller than the view rests; <see cref="ScrollAlign.None"/> keeps it at the top (vertical) or left.</summary>
    public ScrollAlign scrollAlign;

    private int mLastTouchId;

    private Bounds? bounds;
    private bool pressed;
    private Vector3 lastPointer;
    private bool moving;

    /// <summary>The process-wide scroll lock: false freezes every scroll view (presses, drags, wheel, momentum).</summary>
    public static bool GlobalSetCanMove { get; set; } = true;

    public Movement MovementType { get; set; } = Movement.Vertical;

    public DragEffect Effect { get; set; } = DragEffect.MomentumAndSpring;

    public bool RestrictWithinPanel { get; set; } = true;

    /// <summary>How much of the drag speed is kept as momentum on release.</summary>
    public float MomentumAmount { get; set; } = 35f;

    /// <summary>
    /// How far one wheel notch moves the content, in the same units as a drag (the panel's parent's, which
    /// are the UI root's reference pixels): it glides there, as a released drag does, and stops at the edges.
    /// </summary>
    public float ScrollWheelFactor { get; set; } = 40f;

    public Vector3 CurrentMomentum { get; set; }

    public bool IsDragging { get; private set; }

    public UIPanel? Panel => SceneObject.GetComponent<UIPanel>();

    /// <summary>The box around the content's widgets, in the panel's space; kept until <see cref="InvalidateBounds"/>.</summary>
    public virtual Bounds ContentBounds => boundsWidget is { } w ? BoundsOf(w.WorldCorners) : bounds ??= CalculateBounds();

    public void InvalidateBounds() => bounds = null;

    /// <summary>Moves the panel object by an offset in its parent's space and the clip offset back.</summary>
    public static void ShiftPanel(SceneObject panelObject, Vector3 offset)
    {
        if (offset == Vector3.Zero)
        {
            return;
        }

        panelObject.Transform.LocalPosition += offset;
        if (panelObject.GetComponent<UIPanel>() is { } panel)
        {
            panel.ClipOffset -= new Vector2(offset.X, offset.Y);
        }
    }

    public void MoveRelative(Vector3 offset)
    {
        ShiftPanel(SceneObject, offset);
        InvalidateBounds();
    }

    public void DisableSpring()
    {
        if (SceneObject.GetComponent<SpringPanel>() is { } spring)
        {
            spring.Enabled = false;
        }
    }

    /// <summary>
    /// How far the content must move to lie within the clip region (less its softness): content larger
    /// than the region keeps its near edge on the region's edge.
    /// </summary>
    public virtual Vector3 CalculateConstrainOffset()
    {
        if (Panel is not { } panel)
        {
            return Vector3.Zero;
        }

        var b = ContentBounds;
        var (areaMin, areaMax) = ClipArea(panel);
        if (scrollAlign == ScrollAlign.None)
        {
            return new Vector3(Constrain(b.Min.X, b.Max.X, areaMin.X, areaMax.X, false), Constrain(b.Min.Y, b.Max.Y, areaMin.Y, areaMax.Y, true), 0f);
        }

        var contentMin = new Vector2(b.Min.X, b.Min.Y);
        var contentMax = new Vector2(b.Max.X, b.Max.Y);
        var fitsX = FitArea(ref contentMin.X, ref contentMax.X, ref areaMin.X, ref areaMax.X, AlignSign);
        var fitsY = FitArea(ref contentMin.Y, ref contentMax.Y, ref areaMin.Y, ref areaMax.Y, AlignSign);
        return new Vector3(
            AlignedOffset(contentMin.X, contentMax.X, areaMin.X, areaMax.X, fitsX && scrollAlign == ScrollAlign.Left, fitsX && scrollAlign == ScrollAlign.Right),
            AlignedOffset(contentMin.Y, contentMax.Y, areaMin.Y, areaMax.Y, fitsY && scrollAlign == ScrollAlign.Bottom, fitsY && scrollAlign == ScrollAlign.Top),
            0f);
    }

    /// <summary>
    /// Scrolls to a relative place in the content: x 0 puts the content's left edge on the view's left edge
    /// and 1 its right edge on the right; y 0 puts its top on the view's top and 1 its bottom on the bottom.
    /// </summary>
    public void SetDragAmount(float x, float y)
    {
        if (Panel is not { } panel)
        {
            return;
        }

        var b = ContentBounds;
        var (areaMin, areaMax) = ClipArea(panel);
        var offset = new Vector3(
            ToolkitMath.Lerp(areaMin.X - b.Min.X, areaMax.X - b.Max.X, x),
            ToolkitMath.Lerp(areaMax.Y - b.Max.Y, areaMin.Y - b.Min.Y, y),
            0f);
        DisableSpring();
        MoveRelative(Axes(offset));
    }

    /// <summary>The clip region less the softness band when the content keeps out of it.</summary>
    private static (Vector2 Min, Vector2 Max) ClipArea(UIPanel panel)
    {
        var r = panel.FinalClipRegion;
        var softness = panel.Clipping == UIClipKind.SoftClip && panel.SoftBorderPadding ? panel.ClipSoftness : Vector2.Zero;
        return (new Vector2(r.X - r.Z / 2 + softness.X, r.Y - r.W / 2 + softness.Y), new Vector2(r.X + r.Z / 2 - softness.X, r.Y + r.W / 2 - softness.Y));
    }

    /// <summary>Brings the content back inside the panel, at once or by a spring; false when it was inside.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var offset = Axes(CalculateConstrainOffset());
        if (offset.LengthSquared() < 0.01f)
        {
            return false;
        }

        if (instant)
        {
            MoveRelative(offset);
            CurrentMomentum = Vector3.Zero;
        }
        else
        {
            SpringPanel.Begin(SceneObject, Transform.LocalPosition + offset, 13f).onFinished = InvalidateBounds;
        }

        return true;
    }

    /// <summary>Starts or ends a drag at the current pointer (the content's children forward their presses here).</summary>
    public void Press(bool isPressed)
    {
        if (!GlobalSetCanMove)
        {
            return;
        }

        if (isPressed)
        {
            pressed = true;
            IsDragging = false;
            CurrentMomentum = Vector3.Zero;
            DisableSpring();
            lastPointer = PointerInParent();
            mLastTouchId = UICamera.CurrentTouchId;
            return;
        }

        pressed = false;
        if (IsDragging)
        {
            IsDragging = false;
            onDragFinished?.Invoke();
        }

        if (RestrictWithinPanel && Effect == DragEffect.MomentumAndSpring)
        {
            RestrictWithinBounds(false);
        }
    }

    /// <summary>Follows the pointer while pressed; past the edges a spring view moves at half speed.</summary>
    public void Drag()
    {
        if (!pressed || !GlobalSetCanMove)
        {
            return;
        }

        if (!IsDragging)
        {
            IsDragging = true;
            onDragStarted?.Invoke();
        }

        var pointer = PointerInParent();

        // A finger that takes over the drag starts from its own point, so the content never jumps.
        if (UICamera.CurrentTouchId != mLastTouchId)
        {
            mLastTouchId = UICamera.CurrentTouchId;
            lastPointer = pointer;
        }

        var offset = Axes(pointer - lastPointer);
        lastPointer = pointer;
        if (offset == Vector3.Zero)
        {
            return;
        }

        if (RestrictWithinPanel && Effect == DragEffect.MomentumAndSpring && Axes(CalculateConstrainOffset()).LengthSquared() > 0.01f)
        {
            offset *= 0.5f;
        }

        CurrentMomentum = Vector3.Lerp(CurrentMomentum, CurrentMomentum + offset * (0.01f * MomentumAmount), 0.67f);
        MoveRelative(offset);
        if (RestrictWithinPanel && Effect != DragEffect.MomentumAndSpring)
        {
            RestrictWithinBounds(true);
        }

        onDraging?.Invoke();
    }

    /// <summary>
    /// Moves the content by <see cref="ScrollWheelFactor"/> a notch (<paramref name="delta"/> notches, positive
    /// away from the user, which shows what lies above or to the left).
    /// </summary>
    public void Scroll(float delta)
    {
        if (!GlobalSetCanMove)
        {
            return;
        }

        var step = MovementType == Movement.Horizontal ? new Vector3(delta * ScrollWheelFactor, 0, 0) : new Vector3(0, -delta * ScrollWheelFactor, 0);
        if (Effect == DragEffect.None)
        {
            MoveRelative(step);
            if (RestrictWithinPanel)
            {
                RestrictWithinBounds(true);
            }

            return;
        }

        // Momentum decays to a standstill after travelling its size over the dampening.
        CurrentMomentum += step * Dampening;
    }

    protected override void OnUpdate()
    {
        if (!GlobalSetCanMove)
        {
            CurrentMomentum = Vector3.Zero;
            return;
        }

        if (pressed || Effect == DragEffect.None)
        {
            return;
        }

        var velocity = CurrentMomentum;
        var offset = ToolkitMath.SpringDampen(ref velocity, Dampening, EngineTime.UnscaledDeltaTime);
        CurrentMomentum = velocity;
        if (offset.LengthSquared() > MomentumStop)
        {
            moving = true;
            MoveRelative(offset);
            onMomentumMove?.Invoke();
            if (RestrictWithinPanel && RestrictWithinBounds(Effect == DragEffect.Momentum))
            {
                CurrentMomentum = Vector3.Zero;
            }

            return;
        }

        CurrentMomentum = Vector3.Zero;
        if (moving && SceneObject.GetComponent<SpringPanel>() is not { Enabled: true })
        {
            moving = false;
            onStoppedMoving?.Invoke();
        }
    }

    protected override void OnDestroyed() => onDragStarted = onDragFinished = onMomentumMove = onStoppedMoving = onDraging = null;

    private static float Constrain(float contentMin, float contentMax, float areaMin, float areaMax, bool keepTop)
    {
        var contentSize = contentMax - contentMin;
        var areaSize = areaMax - areaMin;
        if (contentSize > areaSize)
        {
            // Larger content may move between its two edges lying on the area's.
            return contentMin > areaMin ? areaMin - contentMin : contentMax < areaMax ? areaMax - contentMax : 0f;
        }

        // Smaller content rests against the top (vertical) or left (horizontal) edge.
        return keepTop ? areaMax - contentMax : areaMin - contentMin;
    }

    private float AlignSign => scrollAlign is ScrollAlign.Top or ScrollAlign.Right ? 1f : -1f;

    /// <summary>
    /// Widens the area around content larger than it (false: that axis does not fit); content that fits
    /// with no extent at all is shifted by half the area along the align's sign.
    /// </summary>
    private static bool FitArea(ref float contentMin, ref float contentMax, ref float areaMin, ref float areaMax, float sign)
    {
        var contentSize = contentMax - contentMin;
        var areaSize = areaMax - areaMin;
        if (contentSize > areaSize)
        {
            var diff = contentSize - areaSize;
            areaMin -= diff;
            areaMax += diff;
            return false;
        }

        if (contentSize == 0f)
        {
            contentMin += areaSize / 2 * sign;
            contentMax += areaSize / 2 * sign;
        }

        return true;
    }

    /// <summary>Meets the low or high edges when asked, else moves the content back inside the area.</summary>
    private static float AlignedOffset(float contentMin, float contentMax, float areaMin, float areaMax, bool toLow, bool toHigh)
    {
        if (toLow)
        {
            return areaMin - contentMin;
        }

        if (toHigh)
        {
            return areaMax - contentMax;
        }

        var offset = 0f;
        if (contentMin < areaMin)
        {
            offset += areaMin - contentMin;
        }

        if (contentMax > areaMax)
        {
            offset -= contentMax - areaMax;
        }

        return offset;
    }

    private Vector3 Axes(Vector3 offset) => MovementType switch
    {
        Movement.Horizontal => offset with { Y = 0, Z = 0 },
        Movement.Vertical => offset with { X = 0, Z = 0 },
        _ => offset with { Z = 0 },
    };

    private Vector3 PointerInParent()
    {
        var camera = UICamera.Main?.Camera;
        var screen = UICamera.CurrentTouch?.Position ?? EngineInput.PointerPosition;
        var world = camera?.ScreenToWorld(new Vector3(screen, 0)) ?? new Vector3(screen, 0);
        return Transform.Parent?.InverseTransformPoint(world) ?? world;
    }

    private Bounds CalculateBounds()
    {
        return BoundsOf(SceneObject.GetComponentsInChildren<UIWidget>().SelectMany(w => w.WorldCorners));
    }

    /// <summary>The box around world points, in this object's local space.</summary>
    private Bounds BoundsOf(IEnumerable<Vector3> worldPoints)
    {
        var toPanel = Transform.WorldToLocal;
        var corners = worldPoints.Select(c => Vector3.Transform(c, toPanel)).ToArray();
        if (corners.Length == 0)
        {
            return default;
        }

        var result = new Bounds(corners[0], Vector3.Zero);
        foreach (var c in corners)
        {
            result.Encapsulate(c);
        }

        return result;
    }
}
