using Engine;

/// <summary>Receives the object whose collider got a mouse event.</summary>
public delegate void Button3DDelegate(SceneObject target);

/// <summary>Passes the mouse events of a 3D collider (messages by the engine's event names) on to callbacks with the object.</summary>
public class Button3D : Component
{
    public Button3DDelegate? onMouseDown;
    public Button3DDelegate? onMouseUp;
    public Button3DDelegate? onMouseDrag;
    public Button3DDelegate? onMouseEnter;
    public Button3DDelegate? onMouseExit;
    public Button3DDelegate? onMouseOver;
    public Button3DDelegate? onMouseUpAsButton;

    protected virtual void OnMouseDown() => onMouseDown?.Invoke(SceneObject);

    protected virtual void OnMouseUp() => onMouseUp?.Invoke(SceneObject);

    protected virtual void OnMouseDrag() => onMouseDrag?.Invoke(SceneObject);

    protected virtual void OnMouseEnter() => onMouseEnter?.Invoke(SceneObject);

    protected virtual void OnMouseExit() => onMouseExit?.Invoke(SceneObject);

    protected virtual void OnMouseOver() => onMouseOver?.Invoke(SceneObject);

    protected virtual void OnMouseUpAsButton() => onMouseUpAsButton?.Invoke(SceneObject);
}
