using Engine;
using Toolkit;

/// <summary>A button that scrolls a scroll view by one view height or width, within its content.</summary>
public class ScrollByPage : Component
{
    public enum Direction
    {
        UP = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }

    public UIButton? m_button;

    public UIScrollView? m_scrollView;

    public Direction m_direction;

    public float m_strength = 11f;

    /// <summary>Springs the view one page on, clamped so the content never leaves its edges.</summary>
    public static void Scroll(UIScrollView scrollView, Direction direction, float strength)
    {
        if (scrollView.Panel is not { } panel)
        {
            return;
        }

        var clip = panel.FinalClipRegion;
        var size = scrollView.ContentBounds.Size;
        var p = scrollView.Transform.LocalPosition;
        p = direction switch
        {
            Direction.UP => p with { Y = Math.Clamp(p.Y - clip.W, 0f, Math.Max(0f, size.Y - clip.W)) },
            Direction.Down => p with { Y = Math.Clamp(p.Y + clip.W, 0f, Math.Max(0f, size.Y - clip.W)) },
            Direction.Left => p with { X = Math.Clamp(p.X + clip.Z, Math.Min(0f, clip.Z - size.X), 0f) },
            _ => p with { X = Math.Clamp(p.X - clip.Z, Math.Min(0f, clip.Z - size.X), 0f) },
        };
        SpringPanel.Begin(scrollView.SceneObject, p, strength);
    }

    protected override void OnStart()
    {
        m_button ??= SceneObject.GetComponent<UIButton>();
        if (m_button is null || m_scrollView is null)
        {
            Enabled = false;
            return;
        }

        EventDelegate.Set(m_button.onClick, () => Scroll(m_scrollView, m_direction, m_strength));
    }
}

/// <summary>Drags a scroll view with one finger only, one drag step a frame.</summary>
public class DragScrollViewSingleTouch : UIDragScrollView
{
    public int lastDragFrame = -1;

    // A release always goes through, so a second finger lifted last never leaves the view pressed.
    protected override void OnPress(bool isPressed)
    {
        if (!isPressed || ActiveTouchCount() == 1)
        {
            base.OnPress(isPressed);
        }
    }

    private static int ActiveTouchCount()
    {
        var count = 0;
        for (var i = 0; i < EngineInput.TouchCount; i++)
        {
            if (EngineInput.GetTouch(i).Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                count++;
            }
        }

        return count;
    }

    protected override void OnDrag(System.Numerics.Vector2 delta)
    {
        if (lastDragFrame == EngineTime.FrameCount)
        {
            return;
        }

        lastDragFrame = EngineTime.FrameCount;
        base.OnDrag(delta);
    }
}
