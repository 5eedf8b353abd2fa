using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// The screen rectangle that anchor and stretch components lay out in: a container widget's, or the UI camera's
/// pixel rectangle (inside the safe area with the flag). Pixels, bottom-left origin.
/// </summary>
internal static class LayoutArea
{
    /// <summary>The camera that draws the object's layer, when none is given.</summary>
    public static Camera? CameraFor(Camera? given, SceneObject sceneObject) =>
        given != null ? given : UICamera.FindCameraForLayer(sceneObject.Layer)?.Camera;

    public static Rect ScreenRect(Camera camera, UIWidget? container, bool considerSafeArea)
    {
        if (container == null)
        {
            return ScreenSafeArea.PixelRect(camera, considerSafeArea);
        }

        var corners = container.WorldCorners.Select(c => camera.WorldToScreen(c)).ToArray();
        var min = new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y));
        var max = new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>A screen point at the object's depth in front of the camera, in world space.</summary>
    public static Vector3 ToWorld(Camera camera, Vector2 screen, Transform at) =>
        camera.ScreenToWorld(new Vector3(screen, camera.DistanceTo(at.Position)));
}
