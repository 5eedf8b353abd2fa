/*
 * Follows one press at a time through three shared values: whether the pointer is down, when it
 * went down, and whether the hold has lasted long enough. Handle routes pointer events to the
 * private methods, which raise callbacks and update that state, while OnUpdate measures the hold
 * between events. The long-press flag outlives the release so that a click arriving afterwards can
 * still see it; the next press or an exit clears it.
 */
using Engine;

namespace Quenzar;

/// <summary>
/// Press, release, click, double click and long press of its object. A long press (held for
/// <see cref="longPressDuration"/> seconds of game time) suppresses the click that follows only while a
/// long-press callback is set.
/// </summary>
public sealed class ClickListener : PointerListener
{
    public VoidDataDelegate? onPointerEnter;
    public VoidDataDelegate? onPointerExit;
    public VoidDataDelegate? onClickDown;
    public VoidDataDelegate? onClickUp;
    public VoidDataDelegate? onClick;
    public VoidDataDelegate? onDblClick;
    public VoidDataDelegate? onLongPressUp;
    /// <summary>
    /// Takes the object, not event data, because OnUpdate raises it when no pointer event is at
    /// hand.
    /// </summary>
    public VoidGameObjectDelegate? onLongPress;

    /// <summary>
    /// Read on every update, so a change also applies to a press in progress.
    /// </summary>
    public float longPressDuration = 1f;

    public bool isPointerDown { get; private set; }

    public bool isLongPressTriggered { get; private set; }

    /// <summary>The game time of the last press.</summary>
    public float pointerDownTime { get; private set; }

    public static ClickListener Get(SceneObject go) => GetListener<ClickListener>(go);

    public static ClickListener Get(Component component) => Get(component.SceneObject);

    public static ClickListener GetForm2D(SceneObject go, bool isAutoCreateCollider) => GetListenerForm2D<ClickListener>(go, isAutoCreateCollider);

    public static ClickListener GetForm2D(Component component, bool isAutoCreateCollider) => GetForm2D(component.SceneObject, isAutoCreateCollider);

    public static ClickListener GetForm3D(SceneObject go, bool isAutoCreateCollider) => GetListenerForm3D<ClickListener>(go, isAutoCreateCollider);

    public static ClickListener GetForm3D(Component component, bool isAutoCreateCollider) => GetForm3D(component.SceneObject, isAutoCreateCollider);

    public override void Handle(PointerEventKind kind, BaseEventData data)
    {
        if (data is not PointerEventData pointer)
        {
            return;
        }

        switch (kind)
        {
            case PointerEventKind.PointerEnter: onPointerEnter?.Invoke(pointer); break;
            case PointerEventKind.PointerExit: PointerExit(pointer); break;
            case PointerEventKind.PointerDown: PointerDown(pointer); break;
            case PointerEventKind.PointerUp: PointerUp(pointer); break;
            case PointerEventKind.PointerClick: PointerClick(pointer); break;
        }
    }

    public override void ClearAllEvent()
    {
        // Only the callbacks go; the press state and longPressDuration stay as they are.
        onPointerEnter = onPointerExit = onClickDown = onClickUp = onClick = onDblClick = onLongPressUp = null;
        onLongPress = null;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // The flag limits the long press to one per press. With the default duration, a press at
        // 10.0 triggers in the first update at 11.0 or later.
        if (!isPointerDown || isLongPressTriggered || EngineTime.Time - pointerDownTime < longPressDuration)
        {
            return;
        }

        // Set even when no callback is assigned, so PointerClick must test onLongPress as well.
        isLongPressTriggered = true;
        onLongPress?.Invoke(SceneObject);
    }

    private void PointerDown(PointerEventData data)
    {
        // Runs before the state changes, so the callback still sees the values of the previous
        // press.
        onClickDown?.Invoke(data);
        isPointerDown = true;
        isLongPressTriggered = false;
        pointerDownTime = EngineTime.Time;
    }

    private void PointerUp(PointerEventData data)
    {
        onClickUp?.Invoke(data);
        // Stops the hold timing but leaves isLongPressTriggered set for the click that may follow.
        isPointerDown = false;
        if (isLongPressTriggered)
        {
            onLongPressUp?.Invoke(data);
        }
    }

    private void PointerClick(PointerEventData data)
    {
        // The second click raises onDblClick and then onClick too. A long press does not hold back
        // the double click, because its test comes later.
        if (onDblClick is not null && data.clickCount == 2)
        {
            onDblClick(data);
        }

        if (onLongPress is not null && isLongPressTriggered)
        {
            return;
        }

        onClick?.Invoke(data);
    }

    private void PointerExit(PointerEventData data)
    {
        onPointerExit?.Invoke(data);
        // Leaving the object ends the press: a later release raises no onLongPressUp, and coming
        // back does not resume timing without a new press.
        isPointerDown = false;
        isLongPressTriggered = false;
    }
}
