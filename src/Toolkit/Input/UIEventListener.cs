/*
 * Bridges the by-name event delivery of UIEvents to plain delegates. Notify finds the private
 * handler methods by reflection, and each passes the call on with this object as the first
 * argument. Nothing arrives while the component is disabled or its object inactive, since Notify
 * skips it then. Callers normally obtain the instance through Get, which reuses an existing
 * listener, so several callers share the same delegates.
 */
using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>Turns the UI events that reach its object into delegates, for code that does not subclass.</summary>
public sealed class UIEventListener : Component
{
    /// <summary>
    /// A plain field shared by all users of the object: += adds a handler, while = drops those
    /// already there.
    /// </summary>
    public Action<SceneObject>? onClick;
    public Action<SceneObject>? onDoubleClick;
    public Action<SceneObject, bool>? onHover;
    public Action<SceneObject, bool>? onPress;
    public Action<SceneObject, bool>? onSelect;
    public Action<SceneObject, float>? onScroll;
    public Action<SceneObject>? onDragStart;
    public Action<SceneObject, Vector2>? onDrag;
    public Action<SceneObject>? onDragEnd;
    public Action<SceneObject, SceneObject>? onDragOver;
    public Action<SceneObject, SceneObject>? onDragOut;
    public Action<SceneObject, SceneObject>? onDrop;

    /// <summary>The listener of an object, added when missing.</summary>
    public static UIEventListener Get(SceneObject sceneObject) =>
        sceneObject.GetComponent<UIEventListener>() ?? sceneObject.AddComponent<UIEventListener>();

    /// <summary>
    /// The name must equal the UIEvents.Click string; after a rename the event would be skipped
    /// silently.
    /// </summary>
    private void OnClick() => onClick?.Invoke(SceneObject);

    private void OnDoubleClick() => onDoubleClick?.Invoke(SceneObject);

    private void OnHover(bool isOver) => onHover?.Invoke(SceneObject, isOver);

    private void OnPress(bool isPressed) => onPress?.Invoke(SceneObject, isPressed);

    private void OnSelect(bool selected) => onSelect?.Invoke(SceneObject, selected);

    private void OnScroll(float delta) => onScroll?.Invoke(SceneObject, delta);

    private void OnDragStart() => onDragStart?.Invoke(SceneObject);

    private void OnDrag(Vector2 delta) => onDrag?.Invoke(SceneObject, delta);

    private void OnDragEnd() => onDragEnd?.Invoke(SceneObject);

    /// <summary>
    /// The first argument is the object passed over, the second the one being dragged.
    /// </summary>
    private void OnDragOver(SceneObject dragged) => onDragOver?.Invoke(SceneObject, dragged);

    private void OnDragOut(SceneObject dragged) => onDragOut?.Invoke(SceneObject, dragged);

    private void OnDrop(SceneObject dragged) => onDrop?.Invoke(SceneObject, dragged);
}
