using System.Numerics;
using Engine;

namespace LuaHost;

/// <summary>The sizes of grid the tool opens: a side of 1 to <see cref="MaxSide"/> cells.</summary>
public static class GridBounds
{
    /// <summary>Enough for any building scene; the grid's views and lines grow with the side.</summary>
    public const int MaxSide = 256;

    public static bool Hold(int width, int height) => width is >= 1 and <= MaxSide && height is >= 1 and <= MaxSide;
}

/// <summary>How large the tool camera's view must be to show a whole grid in the window.</summary>
public static class GridFit
{
    /// <summary>The view's size over the grid's own extent, leaving a little ground round it.</summary>
    public const float Margin = 1.05f;

    /// <summary>
    /// The orthographic size (half the view's height) that shows every corner of a width x height grid around
    /// its centre, for a camera turned by <paramref name="rotation"/>, in a view of that aspect (width / height).
    /// </summary>
    public static float OrthographicSize(Quaternion rotation, int width, int height, float aspect)
    {
        var centre = new Vector3(width / 2f, 0f, height / 2f);
        var inverse = Quaternion.Conjugate(rotation);
        var half = Vector2.Zero;
        foreach (var corner in new Vector3[] { new(0, 0, 0), new(width, 0, 0), new(0, 0, height), new(width, 0, height) })
        {
            var local = Vector3.Transform(corner - centre, inverse);
            half = Vector2.Max(half, new Vector2(MathF.Abs(local.X), MathF.Abs(local.Y)));
        }

        return MathF.Max(half.Y, aspect > 0f ? half.X / aspect : half.X) * Margin;
    }
}

/// <summary>
/// The tool camera's framing: the whole grid fitted to the window's shape, zoomed by the wheel and panned by
/// dragging the ground with the right button (the point grabbed stays under the pointer). The camera orbits
/// <paramref name="focus"/>, which stays over the grid.
/// </summary>
public sealed class ToolView(Camera camera, Transform focus, int width, int height)
{
    public const int PanButton = 1;
    public const float MinZoom = 0.1f;
    public const float MaxZoom = 4f;

    private Vector3? grabbed;

    /// <summary>The view's size over the fitted one: below 1 closer, above 1 farther.</summary>
    public float Zoom { get; private set; } = 1f;

    /// <summary>The world units one pixel of the view spans at the current zoom.</summary>
    public float WorldPerPixel => camera.PixelRect.Height > 0 ? 2f * camera.OrthographicSize / camera.PixelRect.Height : 0f;

    public void Step()
    {
        var scroll = EngineInput.ScrollDelta.Y;
        if (scroll != 0f)
        {
            Zoom = Math.Clamp(Zoom * MathF.Pow(0.9f, scroll), MinZoom, MaxZoom);
        }

        var pixels = camera.PixelRect;
        var aspect = pixels.Height > 0 ? pixels.Width / pixels.Height : 1f;
        camera.OrthographicSize = GridFit.OrthographicSize(camera.Transform.Rotation, width, height, aspect) * Zoom;
        Pan();
    }

    private void Pan()
    {
        if (!EngineInput.GetPointerButton(PanButton))
        {
            grabbed = null;
            return;
        }

        var under = GroundPlanePoint();
        if (grabbed is not { } held)
        {
            grabbed = under;
            return;
        }

        if (under is { } now)
        {
            var moved = focus.Position + held - now;
            focus.Position = new Vector3(Math.Clamp(moved.X, 0f, width), moved.Y, Math.Clamp(moved.Z, 0f, height));
        }
    }

    /// <summary>Where the pointer's ray meets the ground's plane (y = 0), beyond the grid too.</summary>
    private Vector3? GroundPlanePoint()
    {
        var ray = camera.ScreenRay(EngineInput.PointerPosition);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f)
        {
            return null;
        }

        var distance = -ray.Origin.Y / ray.Direction.Y;
        return distance < 0f ? null : ray.Origin + (ray.Direction * distance);
    }
}
