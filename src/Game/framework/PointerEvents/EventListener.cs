/*
 * Dispatches each event by its kind to one callback field, with no press or drag state kept
 * between events. Pointer, drag and scroll callbacks go through Call, which requires pointer data,
 * while submit and selection callbacks receive the base data directly. DragListener shares Call
 * for its own dispatch, so a change to its null handling affects both listeners.
 */
using Engine;

namespace Quenzar;

/// <summary>Turns every pointer, drag, scroll, selection and submit event of its object into a callback.</summary>
public sealed class EventListener : PointerListener
{
    /// <summary>
    /// The fields typed VoidDataDelegate are raised only with pointer data; those typed
    /// VoidBaseDataDelegate accept any event data.
    /// </summary>
    public VoidDataDelegate? onClickDown;
    public VoidDataDelegate? onClickUp;
    public VoidDataDelegate? onClick;
    /// <summary>
    /// An EventConnector does not forward this kind or Drop, so both callbacks need the event to
    /// reach Handle by another way.
    /// </summary>
    public VoidDataDelegate? onInitializePotentialDrag;
    public VoidDataDelegate? onBeginDrag;
    public VoidDataDelegate? onDrag;
    public VoidDataDelegate? onEndDrag;
    public VoidDataDelegate? onDrop;
    public VoidDataDelegate? onPointerEnter;
    public VoidDataDelegate? onPointerExit;
    public VoidDataDelegate? onScroll;
    public VoidBaseDataDelegate? onSubmit;
    public VoidBaseDataDelegate? onSelect;
    public VoidBaseDataDelegate? onDeselect;
    public VoidBaseDataDelegate? onUpdateSelect;

    public static EventListener Get(SceneObject go) => GetListener<EventListener>(go);

    public static EventListener Get(Component component) => Get(component.SceneObject);

    public static EventListener GetForm2D(SceneObject go, bool isAutoCreateCollider) => GetListenerForm2D<EventListener>(go, isAutoCreateCollider);

    public static EventListener GetForm2D(Component component, bool isAutoCreateCollider) => GetForm2D(component.SceneObject, isAutoCreateCollider);

    public static EventListener GetForm3D(SceneObject go, bool isAutoCreateCollider) => GetListenerForm3D<EventListener>(go, isAutoCreateCollider);

    public static EventListener GetForm3D(Component component, bool isAutoCreateCollider) => GetForm3D(component.SceneObject, isAutoCreateCollider);

    public override void Handle(PointerEventKind kind, BaseEventData data)
    {
        // A failed conversion gives null rather than an exception, and Call then drops the event.
        var pointer = data as PointerEventData;
        switch (kind)
        {
            case PointerEventKind.PointerEnter: Call(onPointerEnter, pointer); break;
            case PointerEventKind.PointerExit: Call(onPointerExit, pointer); break;
            case PointerEventKind.PointerDown: Call(onClickDown, pointer); break;
            case PointerEventKind.PointerUp: Call(onClickUp, pointer); break;
            // Each click event leads to one onClick call whatever its clickCount; a handler that
            // cares about double clicks must read the count itself.
            case PointerEventKind.PointerClick: Call(onClick, pointer); break;
            case PointerEventKind.InitializePotentialDrag: Call(onInitializePotentialDrag, pointer); break;
            case PointerEventKind.BeginDrag: Call(onBeginDrag, pointer); break;
            case PointerEventKind.Drag: Call(onDrag, pointer); break;
            case PointerEventKind.EndDrag: Call(onEndDrag, pointer); break;
            case PointerEventKind.Drop: Call(onDrop, pointer); break;
            case PointerEventKind.Scroll: Call(onScroll, pointer); break;
            // From here on the original data is passed, since these events need not come from a
            // pointer.
            case PointerEventKind.Submit: onSubmit?.Invoke(data); break;
            case PointerEventKind.Select: onSelect?.Invoke(data); break;
            case PointerEventKind.Deselect: onDeselect?.Invoke(data); break;
            case PointerEventKind.UpdateSelected: onUpdateSelect?.Invoke(data); break;
        }
    }

    public override void ClearAllEvent()
    {
        // Sets the whole delegate to null, which removes the handlers of every subscriber, not
        // just the caller's. A new callback field needs a case in Handle and a reset here.
        onClickDown = onClickUp = onClick = onInitializePotentialDrag = null;
        onBeginDrag = onDrag = onEndDrag = onDrop = null;
        onPointerEnter = onPointerExit = onScroll = null;
        onSubmit = onSelect = onDeselect = onUpdateSelect = null;
    }

    /// <summary>
    /// Does nothing when the data is not pointer data or no handler is set, so callers need no
    /// checks of their own. An exception from a handler passes through to the caller of Handle.
    /// </summary>
    internal static void Call(VoidDataDelegate? callback, PointerEventData? data)
    {
        if (data is not null)
        {
            callback?.Invoke(data);
        }
    }
}
