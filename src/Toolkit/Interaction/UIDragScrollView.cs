using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>Put on an item inside a scroll view: its presses, drags and wheel steps drive the scroll view above it.</summary>
public class UIDragScrollView : Component
{
    public UIScrollView? ScrollView { get; set; }

    private UIScrollView? Target => ScrollView ??= SceneObject.GetComponentInParent<UIScrollView>();

    protected virtual void OnPress(bool isPressed) => Target?.Press(isPressed);

    protected virtual void OnDrag(Vector2 delta) => Target?.Drag();

    protected virtual void OnScroll(float delta) => Target?.Scroll(delta);
}
