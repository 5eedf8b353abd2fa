/*
 * Maps each event kind it knows to one callback field and keeps no state of its own between
 * events. Handle receives the event, narrows its data to pointer data and passes both to
 * EventListener.Call, which skips the callback when either is missing. The update-selected event
 * goes round that helper because its callback accepts the base data.
 */
using Engine;

namespace Quenzar;

/// <summary>Turns the drag, drop, press and click events of its object into callbacks.</summary>
public sealed class DragListener : PointerListener
{
    /// <summary>
    /// These are plain delegate fields: assigning with "=" replaces every handler already there,
    /// while "+=" adds one.
    /// </summary>
    public VoidDataDelegate? onInitializePotentialDrag;
    public VoidDataDelegate? onBeginDrag;
    public VoidDataDelegate? onDrag;
    public VoidDataDelegate? onEndDrag;
    public VoidDataDelegate? onDrop;
    public VoidDataDelegate? onClickDown;
    public VoidDataDelegate? onClickUp;
    public VoidDataDelegate? onClick;
    /// <summary>
    /// Typed on the base data, so it can be raised for an event that carries no pointer.
    /// </summary>
    public VoidBaseDataDelegate? onUpdateSelect;

    public static DragListener Get(SceneObject go) => GetListener<DragListener>(go);

    public static DragListener Get(Component component) => Get(component.SceneObject);

    public static DragListener GetForm2D(SceneObject go, bool isAutoCreateCollider) => GetListenerForm2D<DragListener>(go, isAutoCreateCollider);

    public static DragListener GetForm2D(Component component, bool isAutoCreateCollider) => GetForm2D(component.SceneObject, isAutoCreateCollider);

    public static DragListener GetForm3D(SceneObject go, bool isAutoCreateCollider) => GetListenerForm3D<DragListener>(go, isAutoCreateCollider);

    public static DragListener GetForm3D(Component component, bool isAutoCreateCollider) => GetForm3D(component.SceneObject, isAutoCreateCollider);

    public override void Handle(PointerEventKind kind, BaseEventData data)
    {
        // Null when the event carries other data; the pointer callbacks are then skipped instead
        // of failing on a cast.
        var pointer = data as PointerEventData;
        switch (kind)
        {
            case PointerEventKind.InitializePotentialDrag: EventListener.Call(onInitializePotentialDrag, pointer); break;
            case PointerEventKind.BeginDrag: EventListener.Call(onBeginDrag, pointer); break;
            case PointerEventKind.Drag: EventListener.Call(onDrag, pointer); break;
            case PointerEventKind.EndDrag: EventListener.Call(onEndDrag, pointer); break;
            case PointerEventKind.Drop: EventListener.Call(onDrop, pointer); break;
            case PointerEventKind.PointerDown: EventListener.Call(onClickDown, pointer); break;
            case PointerEventKind.PointerUp: EventListener.Call(onClickUp, pointer); break;
            // Raised for every click event received; nothing here holds it back after a drag.
            case PointerEventKind.PointerClick: EventListener.Call(onClick, pointer); break;
            // Passes the data on unnarrowed. Kinds without a case, such as scroll or pointer
            // enter, are ignored silently.
            case PointerEventKind.UpdateSelected: onUpdateSelect?.Invoke(data); break;
        }
    }

    public override void ClearAllEvent()
    {
        // A callback added to this class must be cleared here as well, or its handlers would
        // outlast the call.
        onInitializePotentialDrag = onBeginDrag = onDrag = onEndDrag = onDrop = null;
        onClickDown = onClickUp = onClick = null;
        onUpdateSelect = null;
    }
}
