/*
 * Passes pointer events on a scene object to optional delegates, so input code can drive it
 * through the interface alone. ItemDragger finds the behaviour on the object it hits, calls
 * OnClick on the press, OnDragUpdate while the pointer moves and OnDragEnd on release. An unset
 * delegate is skipped, but the drag flag still changes.
 */
using System.Numerics;
using Engine;

namespace LuaHost;

/// <summary>What the tool's input loop can click and drag.</summary>
public interface IClickable
{
    bool IsCanDrag();

    object? GetOtherParam();

    bool IsDraging();

    void OnClick();

    void OnCancleClick();

    void OnDragStart(Vector2 wordPos);

    void OnDragUpdate(Vector2 wordPos);

    void OnDragEnd();
}

/// <summary>An <see cref="IClickable"/> whose handlers are callbacks.</summary>
public class ClickableBehaviour : Component, IClickable
{
    public Action? OnCancleClickCallBack;
    public Action? OnClickCallBack;
    public Action? OnDragEndCallBack;
    public Action<Vector2>? OnDragStartCallBack;
    public Action<Vector2>? OnDragUpdateCallback;
    public Func<object?>? OnGetOtherParamCallback;
    private bool m_isCanDragNow = true;
    private bool m_isDraging;

    public virtual bool IsCanDrag() => m_isCanDragNow;

    public void SetIsCanDrag(bool value) => m_isCanDragNow = value;

    public virtual object? GetOtherParam() => OnGetOtherParamCallback?.Invoke();

    public virtual bool IsDraging() => m_isDraging;

    public virtual void OnClick() => OnClickCallBack?.Invoke();

    public virtual void OnCancleClick() => OnCancleClickCallBack?.Invoke();

    public virtual void OnDragStart(Vector2 wordPos)
    {
        OnDragStartCallBack?.Invoke(wordPos);
        // Set after the callback, so IsDraging is still false while the start callback runs.
        m_isDraging = true;
    }

    public virtual void OnDragUpdate(Vector2 wordPos) => OnDragUpdateCallback?.Invoke(wordPos);

    public virtual void OnDragEnd()
    {
        OnDragEndCallBack?.Invoke();
        // Cleared last, so the end callback still sees IsDraging as true.
        m_isDraging = false;
    }
}
