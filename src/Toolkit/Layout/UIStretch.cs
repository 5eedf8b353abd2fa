using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// Sizes its widget (or, without one, its object's scale) to a part of the UI camera's view or of a container
/// widget, in the units of the object's parent. With <see cref="considerSafeArea"/> the view is taken inside
/// the screen's safe area.
/// </summary>
public sealed class UIStretch : Component
{
    public enum Style
    {
        None,
        Horizontal,
        Vertical,
        Both,

        /// <summary>Both sides follow the rectangle's height.</summary>
        BasedOnHeight,

        /// <summary><see cref="initialSize"/> scaled, keeping its ratio, until it covers the rectangle.</summary>
        FillKeepingRatio,

        /// <summary><see cref="initialSize"/> scaled, keeping its ratio, until it fits inside the rectangle.</summary>
        FitInternalKeepingRatio,
    }

    /// <summary>The camera whose view is followed; none: the UI camera that draws the object's layer.</summary>
    public Camera? uiCamera;

    /// <summary>A widget whose rectangle is followed instead of the camera's view.</summary>
    public UIWidget? container;

    public Style style = Style.None;

    /// <summary>Sized once, then the component switches itself off; off: followed every frame.</summary>
    public bool runOnlyOnce = true;

    /// <summary>The parts of the rectangle's width and height taken.</summary>
    public Vector2 relativeSize = Vector2.One;

    /// <summary>The size whose ratio the keeping-ratio styles keep.</summary>
    public Vector2 initialSize = Vector2.One;

    /// <summary>Units left free on each side.</summary>
    public Vector2 borderPadding;

    public bool considerSafeArea;

    /// <summary>The size the style gives, in the parent's units; null without a camera or with <see cref="Style.None"/>.</summary>
    public Vector2? TargetSize()
    {
        if (style == Style.None || LayoutArea.CameraFor(uiCamera, SceneObject) is not { } camera)
        {
            return null;
        }

        var area = AreaInParentUnits(camera);
        var size = style switch
        {
            Style.BasedOnHeight => new Vector2(area.Y, area.Y) * relativeSize,
            Style.FillKeepingRatio => initialSize * MathF.Max(area.X / initialSize.X, area.Y / initialSize.Y),
            Style.FitInternalKeepingRatio => initialSize * MathF.Min(area.X / initialSize.X, area.Y / initialSize.Y),
            _ => area * relativeSize,
        };

        return size - borderPadding * 2;
    }

    protected override void OnUpdate()
    {
        if (TargetSize() is not { } size)
        {
            return;
        }

        var horizontal = style != Style.Vertical;
        var vertical = style != Style.Horizontal;
        if (SceneObject.GetComponent<UIWidget>() is { } widget)
        {
            widget.SetDimensions(horizontal ? (int)MathF.Round(size.X) : widget.Width, vertical ? (int)MathF.Round(size.Y) : widget.Height);
        }
        else
        {
            var scale = Transform.LocalScale;
            Transform.LocalScale = new Vector3(horizontal ? size.X : scale.X, vertical ? size.Y : scale.Y, scale.Z);
        }

        if (runOnlyOnce)
        {
            Enabled = false;
        }
    }

    private Vector2 AreaInParentUnits(Camera camera)
    {
        var rect = LayoutArea.ScreenRect(camera, container, considerSafeArea);
        var min = LayoutArea.ToWorld(camera, new Vector2(rect.XMin, rect.YMin), Transform);
        var max = LayoutArea.ToWorld(camera, new Vector2(rect.XMax, rect.YMax), Transform);
        if (Transform.Parent is { } parent)
        {
            (min, max) = (parent.InverseTransformPoint(min), parent.InverseTransformPoint(max));
        }

        return new Vector2(MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
    }
}
