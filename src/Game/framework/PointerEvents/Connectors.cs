using Engine;

namespace Quenzar;

/// <summary>Hands its object's events of the kinds it takes to the listener component it points at, while that exists.</summary>
public abstract class PointerConnector<TListener> : PointerEventReceiver
    where TListener : PointerListener
{
    public TListener? listener;

    protected abstract bool Takes(PointerEventKind kind);

    public override void Handle(PointerEventKind kind, BaseEventData data)
    {
        if (listener != null && Takes(kind))
        {
            listener.Handle(kind, data);
        }
    }
}

/// <summary>Hands pointer enter, exit, down, up and click to a <see cref="ClickListener"/>, so its press state follows this object.</summary>
public sealed class ClickConnector : PointerConnector<ClickListener>
{
    public static ClickConnector Get(SceneObject go) => EngineUtil.GetComponentOrAdd<ClickConnector>(go);

    public static ClickConnector Get(Component component) => Get(component.SceneObject);

    protected override bool Takes(PointerEventKind kind) =>
        kind is PointerEventKind.PointerEnter or PointerEventKind.PointerExit or PointerEventKind.PointerDown
            or PointerEventKind.PointerUp or PointerEventKind.PointerClick;
}

/// <summary>Hands begin drag, drag and end drag to a <see cref="DragListener"/>.</summary>
public sealed class DragConnector : PointerConnector<DragListener>
{
    public static DragConnector Get(SceneObject go) => EngineUtil.GetComponentOrAdd<DragConnector>(go);

    public static DragConnector Get(Component component) => Get(component.SceneObject);

    protected override bool Takes(PointerEventKind kind) => PointerKinds.IsDrag(kind);
}

/// <summary>Hands every event but initialize-potential-drag and drop to an <see cref="EventListener"/>.</summary>
public sealed class EventConnector : PointerConnector<EventListener>
{
    public static EventConnector Get(SceneObject go) => EngineUtil.GetComponentOrAdd<EventConnector>(go);

    public static EventConnector Get(Component component) => Get(component.SceneObject);

    protected override bool Takes(PointerEventKind kind) =>
        kind is not (PointerEventKind.InitializePotentialDrag or PointerEventKind.Drop);
}
