using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// Keeps its object at a side or corner of the UI camera's view (or of a container widget), moved by a part
/// of that rectangle's size and by screen pixels. With <see cref="considerSafeArea"/> the camera's view is
/// taken inside the screen's safe area, so the object stays clear of cut-outs.
/// </summary>
public sealed class UIAnchor : Component
{
    public enum Side
    {
        BottomLeft,
        Left,
        TopLeft,
        Top,
        TopRight,
        Right,
        BottomRight,
        Bottom,
        Center,
    }

    /// <summary>The camera whose view is followed; none: the UI camera that draws the object's layer.</summary>
    public Camera? uiCamera;

    /// <summary>A widget whose rectangle is followed instead of the camera's view.</summary>
    public UIWidget? container;

    public Side side = Side.Center;

    /// <summary>Placed once, then the component switches itself off; off: followed every frame.</summary>
    public bool runOnlyOnce = true;

    /// <summary>Parts of the rectangle's width and height added to the point.</summary>
    public Vector2 relativeOffset;

    /// <summary>Screen pixels added to the point.</summary>
    public Vector2 pixelOffset;

    public bool considerSafeArea;

    /// <summary>The screen point the object is placed at, or null without a camera.</summary>
    public Vector2? TargetPoint()
    {
        if (LayoutArea.CameraFor(uiCamera, SceneObject) is not { } camera)
        {
            return null;
        }

        var rect = LayoutArea.ScreenRect(camera, container, considerSafeArea);
        var (fx, fy) = Fractions(side);
        return new Vector2(
            rect.X + rect.Width * (fx + relativeOffset.X) + pixelOffset.X,
            rect.Y + rect.Height * (fy + relativeOffset.Y) + pixelOffset.Y);
    }

    protected override void OnUpdate()
    {
        if (TargetPoint() is not { } point)
        {
            return;
        }

        var camera = LayoutArea.CameraFor(uiCamera, SceneObject)!;
        Transform.Position = LayoutArea.ToWorld(camera, point, Transform);
        if (runOnlyOnce)
        {
            Enabled = false;
        }
    }

    private static (float X, float Y) Fractions(Side side) => side switch
    {
        Side.BottomLeft => (0f, 0f),
        Side.Left => (0f, 0.5f),
        Side.TopLeft => (0f, 1f),
        Side.Top => (0.5f, 1f),
        Side.TopRight => (1f, 1f),
        Side.Right => (1f, 0.5f),
        Side.BottomRight => (1f, 0f),
        Side.Bottom => (0.5f, 0f),
        _ => (0.5f, 0.5f),
    };
}
