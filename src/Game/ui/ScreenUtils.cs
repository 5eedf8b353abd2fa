using System.Numerics;
using Engine;
using Toolkit;

/// <summary>The screen's safe area (clear of cut-outs), read once per run, and sizes inside it.</summary>
public static class ScreenUtils
{
    private static Rect? safeArea;

    /// <summary>In screen pixels, bottom-left origin.</summary>
    public static Rect SafeArea
    {
        get => safeArea ??= ScreenInfo.SafeArea;
        private set => safeArea = value;
    }

    /// <summary>Reads the engine's safe area again.</summary>
    public static void UpdateSafeArea() => SafeArea = ScreenInfo.SafeArea;

    /// <summary>The camera's pixel rectangle, or with the flag its part inside the safe area.</summary>
    public static Rect PixelRect(Camera camera, bool considerSafeArea)
    {
        var rect = camera.PixelRect;
        if (!considerSafeArea)
        {
            return rect;
        }

        var area = SafeArea;
        var min = Vector2.Max(new Vector2(rect.XMin, rect.YMin), new Vector2(area.XMin, area.YMin));
        var max = Vector2.Min(new Vector2(rect.XMax, rect.YMax), new Vector2(area.XMax, area.YMax));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public static int ScreenWidth(bool considerSafeArea) =>
        considerSafeArea ? Math.Min(ScreenInfo.Width, (int)SafeArea.Width) : ScreenInfo.Width;

    public static int ScreenHeight(bool considerSafeArea) =>
        considerSafeArea ? Math.Min(ScreenInfo.Height, (int)SafeArea.Height) : ScreenInfo.Height;

    public static Vector2 ScreenSize(bool considerSafeArea) => new(ScreenWidth(considerSafeArea), ScreenHeight(considerSafeArea));
}

/// <summary>
/// The free screen region, in units of the UI camera's orthographic size, that the world camera fits itself
/// to: the rectangle of the widget this sits on. Objects tagged "RegionBox" hear "OnRegionBoxChange" when it changes.
/// </summary>
public class ScreenRegionBox : Component
{
    public const string ReceiverTag = "RegionBox";
    public const string ChangeMessage = "OnRegionBoxChange";

    private static readonly Rect DefaultRect = new(-0.56f, -0.86f, 1.12f, 1.64f);
    private static Rect rect = DefaultRect;

    public static Rect Rect => rect;

    /// <summary>Takes the widget's world corners (divided by the UI camera's orthographic size) and tells the receivers.</summary>
    public void Reset()
    {
        if (SceneObject.GetComponent<UIWidget>() is not { } widget)
        {
            return;
        }

        var corners = widget.WorldCorners;
        if (UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera is { } camera)
        {
            corners = corners.Select(c => c / camera.OrthographicSize).ToArray();
        }

        rect = new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
        foreach (var receiver in TaggedObjects())
        {
            receiver.TrySendMessage(ChangeMessage);
        }
    }

    /// <summary>Back to the default region (a fresh engine).</summary>
    internal static void ResetToDefault() => rect = DefaultRect;

    protected override void OnStart()
    {
        if (SceneObject.GetComponent<UIWidget>() is { } widget)
        {
            Reset();
            widget.onChange = Reset;
        }
    }

    private static IEnumerable<SceneObject> TaggedObjects() =>
        SceneObject.Roots
            .Where(r => r.ActiveSelf)
            .SelectMany(r => r.GetComponentsInChildren<Transform>())
            .Select(t => t.SceneObject)
            .Where(o => o.Tag == ReceiverTag)
            .ToArray();
}
