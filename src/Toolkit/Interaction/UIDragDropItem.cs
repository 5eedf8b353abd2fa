using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// An item that can be dragged: it follows the pointer while dragged and, when the drag ends, is released
/// onto the hovered object (which the input system tells through "OnDrop") and returns to where it started.
/// </summary>
public class UIDragDropItem : Component
{
    /// <summary>Called without arguments at the end of every drag of any item; the scripts own it.</summary>
    public static Action? OnDragEndCallBack { get; set; }

    /// <summary>Whether the item can be dragged at all.</summary>
    public bool interactable = true;

    private int touchId = int.MinValue;
    private bool dragging;
    private Vector3 startPosition;

    public bool IsDragging => dragging;

    /// <summary>The item came to rest on a surface (the hovered object when the drag ended, or none).</summary>
    protected virtual void OnDragDropRelease(SceneObject? surface) => Transform.LocalPosition = startPosition;

    protected virtual void OnPress(bool isPressed)
    {
        if (isPressed && interactable && Enabled)
        {
            touchId = UICamera.CurrentTouchId;
        }
    }

    protected virtual void OnDragStart()
    {
        if (!interactable || !Enabled || UICamera.CurrentTouchId != touchId)
        {
            return;
        }

        dragging = true;
        startPosition = Transform.LocalPosition;
    }

    protected virtual void OnDrag(Vector2 delta)
    {
        if (!dragging || UICamera.CurrentTouchId != touchId)
        {
            return;
        }

        var root = UIRoot.Find(SceneObject);
        var scale = root?.PixelSizeAdjustment ?? 1f;
        Transform.LocalPosition += new Vector3(delta.X * scale, delta.Y * scale, 0f);
    }

    protected virtual void OnDragEnd()
    {
        if (!interactable || !Enabled || UICamera.CurrentTouchId != touchId)
        {
            return;
        }

        if (dragging)
        {
            dragging = false;
            var surface = UICamera.HoveredObject == SceneObject ? null : UICamera.HoveredObject;
            OnDragDropRelease(surface);
        }

        touchId = int.MinValue;
        OnDragEndCallBack?.Invoke();
    }
}
