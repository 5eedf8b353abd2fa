using System.Numerics;
using Engine;
using Toolkit;

namespace Quenzar;

/// <summary>
/// The base of the pointer-event adapters: turns the UI toolkit's handler calls on this object (hover, press,
/// click, drag, drop, scroll, select), the per-frame selection and the Enter key on the selected object into
/// <see cref="Handle"/> calls with pointer event data.
/// </summary>
public abstract class PointerEventReceiver : Component
{
    private const float DefaultDoubleClickTime = 0.25f;
    private float lastClickTime = float.NegativeInfinity;

    /// <summary>Handles one event; kinds the adapter does not handle are ignored.</summary>
    public abstract void Handle(PointerEventKind kind, BaseEventData data);

    protected override void OnUpdate()
    {
        if (UICamera.SelectedObject != SceneObject)
        {
            return;
        }

        Handle(PointerEventKind.UpdateSelected, new BaseEventData { selectedObject = SceneObject });
        if (EngineInput.GetKeyDown(Key.Enter))
        {
            Handle(PointerEventKind.Submit, new BaseEventData { selectedObject = SceneObject });
        }
    }

    private void OnHover(bool isOver) => Handle(isOver ? PointerEventKind.PointerEnter : PointerEventKind.PointerExit, Current());

    private void OnPress(bool isPressed)
    {
        if (!isPressed)
        {
            Handle(PointerEventKind.PointerUp, Current());
            return;
        }

        Handle(PointerEventKind.PointerDown, Current());
        Handle(PointerEventKind.InitializePotentialDrag, Current());
    }

    // The second click within the double-click time counts 2, the same rule the toolkit's double click follows.
    private void OnClick()
    {
        var now = EngineTime.UnscaledTime;
        var doubleClickTime = UICamera.Main?.DoubleClickTime ?? DefaultDoubleClickTime;
        var data = Current();
        data.clickCount = now - lastClickTime <= doubleClickTime ? 2 : 1;
        lastClickTime = data.clickCount == 2 ? float.NegativeInfinity : now;
        Handle(PointerEventKind.PointerClick, data);
    }

    private void OnSelect(bool isSelected) =>
        Handle(isSelected ? PointerEventKind.Select : PointerEventKind.Deselect, new BaseEventData { selectedObject = UICamera.SelectedObject });

    private void OnDragStart() => Handle(PointerEventKind.BeginDrag, Current());

    private void OnDrag(Vector2 delta)
    {
        var data = Current();
        data.delta = delta;
        Handle(PointerEventKind.Drag, data);
    }

    private void OnDragEnd() => Handle(PointerEventKind.EndDrag, Current());

    private void OnDrop(SceneObject dragged)
    {
        var data = Current();
        data.pointerDrag = dragged;
        Handle(PointerEventKind.Drop, data);
    }

    private void OnScroll(float delta)
    {
        var data = Current();
        data.scrollDelta = delta;
        Handle(PointerEventKind.Scroll, data);
    }

    private PointerEventData Current()
    {
        var pointer = UICamera.CurrentTouch;
        var position = pointer?.Position ?? UICamera.LastEventPosition;
        return new PointerEventData
        {
            pointerId = pointer?.TouchId ?? -1,
            position = position,
            delta = pointer?.Delta ?? Vector2.Zero,
            clickCount = 1,
            pointerCurrentRaycast = UICamera.Raycast(position),
            pointerPress = pointer?.Pressed ?? SceneObject,
            rawPointerPress = pointer?.Pressed ?? SceneObject,
            pointerDrag = pointer?.Dragged,
            selectedObject = UICamera.SelectedObject,
        };
    }
}
