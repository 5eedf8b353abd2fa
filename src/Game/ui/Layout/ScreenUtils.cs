using System.Numerics;
using Engine;
using Toolkit;

/// <summary>
/// The screen's safe area (clear of cut-outs), read once per run, and sizes inside it: the toolkit's own
/// safe-area reading, so the game's layout and the toolkit's safe-area anchors agree.
/// </summary>
public static class ScreenUtils
{
    /// <summary>In screen pixels, bottom-left origin.</summary>
    public static Rect SafeArea => ScreenSafeArea.Area;

    /// <summary>Reads the engine's safe area again.</summary>
    public static void UpdateSafeArea() => ScreenSafeArea.Update();

    /// <summary>The camera's pixel rectangle, or with the flag its part inside the safe area.</summary>
    public static Rect PixelRect(Camera camera, bool considerSafeArea) => ScreenSafeArea.PixelRect(camera, considerSafeArea);

    public static int ScreenWidth(bool considerSafeArea) => ScreenSafeArea.Width(considerSafeArea);

    public static int ScreenHeight(bool considerSafeArea) => ScreenSafeArea.Height(considerSafeArea);

    public static Vector2 ScreenSize(bool considerSafeArea) => ScreenSafeArea.Size(considerSafeArea);
}

/// <summary>
/// The free screen region, in units of the UI camera's orthographic size, that the world camera fits itself
/// to: the rectangle of the widget this sits on. Objects tagged "RegionBox" hear "OnRegionBoxChange" when it changes.
/// </summary>
public class ScreenRegionBox : Component
{
    static ScreenRegionBox() => Quenzar.GlobalState.Register(typeof(ScreenRegionBox), Quenzar.GlobalStateStage.Statics, ResetToDefault);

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
    private static void ResetToDefault() => rect = DefaultRect;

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
