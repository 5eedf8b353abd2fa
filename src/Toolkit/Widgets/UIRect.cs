using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// The base of everything with a rectangle and an alpha in the UI: widgets and panels. Its anchors are
/// kept minimal: a rectangle may follow another rectangle's sides with pixel offsets.
/// </summary>
public abstract class UIRect : Component
{
    /// <summary>A side that follows a side of another rectangle: at <see cref="Relative"/> (0..1) across the target, plus <see cref="Absolute"/> pixels.</summary>
    public sealed class AnchorPoint(float relative)
    {
        public Transform? Target { get; set; }

        public float Relative { get; set; } = relative;

        public int Absolute { get; set; }
    }

    public AnchorPoint LeftAnchor { get; } = new(0f);

    public AnchorPoint BottomAnchor { get; } = new(0f);

    public AnchorPoint RightAnchor { get; } = new(1f);

    public AnchorPoint TopAnchor { get; } = new(1f);

    public bool IsAnchored => LeftAnchor.Target is not null || BottomAnchor.Target is not null || RightAnchor.Target is not null || TopAnchor.Target is not null;

    public abstract float Alpha { get; set; }

    /// <summary>The alpha drawn with: this rectangle's alpha times every rectangle's above it.</summary>
    public abstract float CalculateFinalAlpha();

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public abstract Vector3[] WorldCorners { get; }

    /// <summary>The nearest rectangle above this one (not on its own object).</summary>
    public UIRect? ParentRect => Transform.Parent?.SceneObject.GetComponentInParent<UIRect>();

    /// <summary>Makes all four sides follow the target's sides with these pixel insets (left, bottom, right, top).</summary>
    public void SetAnchor(Transform? target, int left = 0, int bottom = 0, int right = 0, int top = 0)
    {
        foreach (var (point, offset) in new[] { (LeftAnchor, left), (BottomAnchor, bottom), (RightAnchor, right), (TopAnchor, top) })
        {
            point.Target = target;
            point.Absolute = offset;
        }
    }

    /// <summary>The sides (left, bottom, right, top) of an anchor target in this rectangle's parent space.</summary>
    protected Vector4 TargetSides(Transform target)
    {
        var corners = target.SceneObject.GetComponent<UIRect>()?.WorldCorners ?? [target.Position, target.Position, target.Position, target.Position];
        var parent = Transform.Parent;
        var bl = parent is null ? corners[0] : parent.InverseTransformPoint(corners[0]);
        var tr = parent is null ? corners[2] : parent.InverseTransformPoint(corners[2]);
        return new Vector4(bl.X, bl.Y, tr.X, tr.Y);
    }

    /// <summary>Where an anchored side lies in the parent's space, or null when the side follows nothing.</summary>
    protected float? AnchoredSide(AnchorPoint point, bool horizontal)
    {
        if (point.Target is null)
        {
            return null;
        }

        var sides = TargetSides(point.Target);
        var (low, high) = horizontal ? (sides.X, sides.Z) : (sides.Y, sides.W);
        return ToolkitMath.Lerp(low, high, point.Relative) + point.Absolute;
    }
}
