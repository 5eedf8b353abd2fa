using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// The screen's safe area (clear of cut-outs), read once and kept until <see cref="Update"/>, and the sizes and
/// rectangles inside it. The one place they are computed: the toolkit's safe-area layout and the game's screen
/// helpers both read it, so they never disagree about a device's insets.
/// </summary>
public static class ScreenSafeArea
{
    private static Rect? area;

    /// <summary>In screen pixels, bottom-left origin.</summary>
    public static Rect Area => area ??= ScreenInfo.SafeArea;

    /// <summary>Reads the engine's safe area again (after a rotation or a change of insets).</summary>
    public static void Update() => area = ScreenInfo.SafeArea;

    /// <summary>The camera's pixel rectangle, or with the flag its part inside the safe area.</summary>
    public static Rect PixelRect(Camera camera, bool considerSafeArea)
    {
        var rect = camera.PixelRect;
        if (!considerSafeArea)
        {
            return rect;
        }

        var safe = Area;
        var min = Vector2.Max(new Vector2(rect.XMin, rect.YMin), new Vector2(safe.XMin, safe.YMin));
        var max = Vector2.Min(new Vector2(rect.XMax, rect.YMax), new Vector2(safe.XMax, safe.YMax));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public static int Width(bool considerSafeArea) =>
        considerSafeArea ? Math.Min(ScreenInfo.Width, (int)Area.Width) : ScreenInfo.Width;

    public static int Height(bool considerSafeArea) =>
        considerSafeArea ? Math.Min(ScreenInfo.Height, (int)Area.Height) : ScreenInfo.Height;

    public static Vector2 Size(bool considerSafeArea) => new(Width(considerSafeArea), Height(considerSafeArea));

    /// <summary>Per axis, the part of the screen's width and height that lies inside the safe area (one without the flag).</summary>
    public static Vector2 Shrink(bool considerSafeArea) =>
        considerSafeArea ? Size(true) / new Vector2(ScreenInfo.Width, ScreenInfo.Height) : Vector2.One;
}
