using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// The base of everything with a rectangle and an alpha in the UI: widgets and panels. Its anchors are
/// kept minimal: a rectangle may follow another rectangle's or a camera's sides with pixel offsets.
/// </summary>
public abstract class UIRect : Component
{
    /// <summary>A side that follows a side of another rectangle: at <see cref="Relative"/> (0..1) across the target, plus <see cref="Absolute"/> pixels.</summary>
    public sealed class AnchorPoint(float relative)
    {
        public Transform? Target { get; set; }

        public float Relative { get; set; } = relative;

        public int Absolute { get; set; }

        /// <summary>Follow the target's camera sides inside the screen's safe area (see <see cref="GetSafeSides"/>).</summary>
        public bool considerSafeArea;
    }

    private static long alphaVersion;

    /// <summary>A new rectangle may stand between a widget and the rectangles it took its final alpha from.</summary>
    protected UIRect() => AlphaChanged();

    public AnchorPoint LeftAnchor { get; } = new(0f);

    public AnchorPoint BottomAnchor { get; } = new(0f);

    public AnchorPoint RightAnchor { get; } = new(1f);

    public AnchorPoint TopAnchor { get; } = new(1f);

    public bool IsAnchored => LeftAnchor.Target is not null || BottomAnchor.Target is not null || RightAnchor.Target is not null || TopAnchor.Target is not null;

    public abstract float Alpha { get; set; }

    /// <summary>The alpha drawn with: this rectangle's alpha times every rectangle's above it.</summary>
    public abstract float CalculateFinalAlpha();

    /// <summary>
    /// Rises whenever a rectangle's alpha changes, a rectangle comes or goes, or a transform changes parent: a final
    /// alpha worked out at an earlier version is still right while it stays the same.
    /// </summary>
    public static long FinalAlphaVersion => alphaVersion + Transform.HierarchyVersion;

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public abstract Vector3[] WorldCorners { get; }

    /// <summary>The nearest rectangle above this one (not on its own object).</summary>
    public UIRect? ParentRect => Transform.Parent?.SceneObject.GetComponentInParent<UIRect>();

    /// <summary>Tells every widget to work out its final alpha again.</summary>
    protected static void AlphaChanged() => alphaVersion++;

    /// <summary>Makes all four sides follow the target's sides with these pixel insets (left, bottom, right, top).</summary>
    public void SetAnchor(Transform? target, int left = 0, int bottom = 0, int right = 0, int top = 0)
    {
        foreach (var (point, offset) in new[] { (LeftAnchor, left), (BottomAnchor, bottom), (RightAnchor, right), (TopAnchor, top) })
        {
            point.Target = target;
            point.Absolute = offset;
        }
    }

    /// <summary>The midpoints of the left, top, right and bottom edges; in <paramref name="relativeTo"/>'s space when given.</summary>
    public Vector3[] GetSides(Transform? relativeTo)
    {
        var c = WorldCorners;
        Vector3[] sides = [(c[0] + c[1]) / 2, (c[1] + c[2]) / 2, (c[2] + c[3]) / 2, (c[3] + c[0]) / 2];
        return relativeTo is null ? sides : sides.Select(relativeTo.InverseTransformPoint).ToArray();
    }

    /// <summary>
    /// The sides of the camera that draws this rectangle, inside the screen's safe area, at this rectangle's
    /// distance from that camera; the ordinary sides when no camera draws it.
    /// </summary>
    public Vector3[] GetSafeSides(Transform? relativeTo) =>
        UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera is { } camera
            ? camera.GetSides(camera.DistanceTo(Transform.Position), relativeTo, considerSafeArea: true)
            : GetSides(relativeTo);

    /// <summary>The sides (left, bottom, right, top) that an anchor point follows, in this rectangle's parent space.</summary>
    protected Vector4 TargetSides(AnchorPoint point)
    {
        var sides = SidesOf(point.Target!, point.considerSafeArea, Transform.Parent);
        return new Vector4(sides[0].X, sides[3].Y, sides[2].X, sides[1].Y);
    }

    /// <summary>Where an anchored side lies in the parent's space, or null when the side follows nothing.</summary>
    protected float? AnchoredSide(AnchorPoint point, bool horizontal)
    {
        if (point.Target is null)
        {
            return null;
        }

        var sides = TargetSides(point);
        var (low, high) = horizontal ? (sides.X, sides.Z) : (sides.Y, sides.W);
        return ToolkitMath.Lerp(low, high, point.Relative) + point.Absolute;
    }

    /// <summary>A target's left, top, right and bottom: a rectangle's sides, a camera's view edges, else its position.</summary>
    private Vector3[] SidesOf(Transform target, bool considerSafeArea, Transform? relativeTo)
    {
        if (target.SceneObject.GetComponent<UIRect>() is { } rect)
        {
            return considerSafeArea ? rect.GetSafeSides(relativeTo) : rect.GetSides(relativeTo);
        }

        if (target.SceneObject.GetComponent<Camera>() is { } camera)
        {
            return camera.GetSides(camera.DistanceTo(Transform.Position), relativeTo, considerSafeArea);
        }

        var position = relativeTo is null ? target.Position : relativeTo.InverseTransformPoint(target.Position);
        return [position, position, position, position];
    }
}
