using Engine;

namespace Quenzar;

/// <summary>Passes its object's events of the kinds it takes on to the objects below it under the pointer.</summary>
public abstract class PointerPenetrater : PointerEventReceiver
{
    // An event already being passed on is not passed on again by a penetrater below, so two of them
    // under one pointer cannot hand an event back and forth for ever.
    private static bool isPassing;

    /// <summary>Pass to the front-most object below only, or to every one front to back.</summary>
    public bool isPenetrateOnce = true;

    public override void Handle(PointerEventKind kind, BaseEventData data)
    {
        if (isPassing || data is not PointerEventData pointer)
        {
            return;
        }

        isPassing = true;
        try
        {
            if (TakesClick(kind))
            {
                EventUtil.PenetrateExecuteClick(pointer, kind, isPenetrateOnce);
            }
            else if (TakesDrag(kind))
            {
                EventUtil.PenetrateExecuteDrag(pointer, kind, isPenetrateOnce);
            }
        }
        finally
        {
            isPassing = false;
        }
    }

    protected static void RemoveFrom<T>(SceneObject go)
        where T : PointerPenetrater => EngineUtil.Destroy(go.GetComponent<T>());

    protected abstract bool TakesClick(PointerEventKind kind);

    protected abstract bool TakesDrag(PointerEventKind kind);
}

/// <summary>Passes pointer down, up and click on.</summary>
public sealed class ClickPenetrater : PointerPenetrater
{
    public static ClickPenetrater Add(SceneObject go) => EngineUtil.GetComponentOrAdd<ClickPenetrater>(go);

    public static ClickPenetrater Add(Component component) => Add(component.SceneObject);

    public static void Remove(SceneObject go) => RemoveFrom<ClickPenetrater>(go);

    protected override bool TakesClick(PointerEventKind kind) => PointerKinds.IsClick(kind);

    protected override bool TakesDrag(PointerEventKind kind) => false;
}

/// <summary>Passes begin drag, drag and end drag on.</summary>
public sealed class DragPenetrater : PointerPenetrater
{
    public static DragPenetrater Add(SceneObject go) => EngineUtil.GetComponentOrAdd<DragPenetrater>(go);

    public static DragPenetrater Get(Component component) => Add(component.SceneObject);

    public static void Remove(SceneObject go) => RemoveFrom<DragPenetrater>(go);

    protected override bool TakesClick(PointerEventKind kind) => false;

    protected override bool TakesDrag(PointerEventKind kind) => PointerKinds.IsDrag(kind);
}

/// <summary>Passes pointer down, up, click, begin drag, drag, end drag and scroll on.</summary>
public sealed class EventPenetrater : PointerPenetrater
{
    public static EventPenetrater Get(SceneObject go) => EngineUtil.GetComponentOrAdd<EventPenetrater>(go);

    public static EventPenetrater Get(Component component) => Get(component.SceneObject);

    public static void Remove(SceneObject go) => RemoveFrom<EventPenetrater>(go);

    protected override bool TakesClick(PointerEventKind kind) => PointerKinds.IsClick(kind);

    protected override bool TakesDrag(PointerEventKind kind) => PointerKinds.IsDrag(kind) || kind == PointerEventKind.Scroll;
}
