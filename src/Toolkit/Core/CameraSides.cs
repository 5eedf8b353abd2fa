using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// Where a camera's view edges lie in the world at a distance in front of it. With the safe-area flag the view's
/// half-width and half-height shrink about its centre by the safe part of the screen's size, per axis.
/// </summary>
public static class CameraSides
{
    /// <summary>The midpoints of the view's left, top, right and bottom edges; in <paramref name="relativeTo"/>'s space when given.</summary>
    public static Vector3[] GetSides(this Camera camera, float depth, Transform? relativeTo, bool considerSafeArea) =>
        ViewPoints(camera, depth, relativeTo, considerSafeArea, (0f, 0.5f), (0.5f, 1f), (1f, 0.5f), (0.5f, 0f));

    /// <summary>The view's bottom-left, top-left, top-right and bottom-right corners; in <paramref name="relativeTo"/>'s space when given.</summary>
    public static Vector3[] GetWorldCorners(this Camera camera, float depth, Transform? relativeTo, bool considerSafeArea) =>
        ViewPoints(camera, depth, relativeTo, considerSafeArea, (0f, 0f), (0f, 1f), (1f, 1f), (1f, 0f));

    /// <summary>How far in front of the camera a point lies, along its view axis.</summary>
    public static float DistanceTo(this Camera camera, Vector3 world) =>
        Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward());

    private static Vector3[] ViewPoints(Camera camera, float depth, Transform? relativeTo, bool considerSafeArea, params (float X, float Y)[] viewport)
    {
        var shrink = ScreenSafeArea.Shrink(considerSafeArea);
        return viewport
            .Select(v => new Vector3(0.5f + (v.X - 0.5f) * shrink.X, 0.5f + (v.Y - 0.5f) * shrink.Y, depth))
            .Select(camera.ViewportToWorld)
            .Select(p => relativeTo is null ? p : relativeTo.InverseTransformPoint(p))
            .ToArray();
    }
}
