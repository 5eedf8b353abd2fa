using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// A rectangle in its object's local space that the UI camera's pointer hits. With a zero size it takes
/// the bounds of the widget on its object.
/// </summary>
public sealed class UIBoxCollider : Component
{
    private static readonly List<UIBoxCollider> Live = [];

    /// <summary>The colliders that are enabled now.</summary>
    public static IReadOnlyList<UIBoxCollider> AllEnabled => Live;

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; }

    /// <summary>Sets centre and size to the widget's rectangle.</summary>
    public void FitTo(UIWidget widget)
    {
        var corners = widget.LocalCorners;
        Center = (corners[0] + corners[2]) * 0.5f;
        Size = new Vector3(widget.Width, widget.Height, 0f);
    }

    /// <summary>True when the world point lies inside the rectangle (seen along the local z axis).</summary>
    public bool Contains(Vector3 worldPoint)
    {
        var (center, size) = LocalBox();
        var local = Transform.InverseTransformPoint(worldPoint);
        return MathF.Abs(local.X - center.X) <= size.X / 2 && MathF.Abs(local.Y - center.Y) <= size.Y / 2;
    }

    protected override void OnEnabled() => Live.Add(this);

    protected override void OnDisabled() => Live.Remove(this);

    private (Vector3 Center, Vector3 Size) LocalBox()
    {
        if (Size.X > 0f || Size.Y > 0f || SceneObject.GetComponent<UIWidget>() is not { } widget)
        {
            return (Center, Size);
        }

        var corners = widget.LocalCorners;
        return ((corners[0] + corners[2]) * 0.5f, new Vector3(widget.Width, widget.Height, 0f));
    }
}
