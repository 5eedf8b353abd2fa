using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// The top of a UI: scales its object so that the window's height is <see cref="ManualHeight"/> virtual
/// pixels (the width follows the window's aspect), seen by a camera of orthographic size 1 below it.
/// </summary>
[ExecutionOrder(-200)]
public sealed class UIRoot : Component
{
    public const int ReferenceHeight = 1280;

    private static readonly List<UIRoot> Roots = [];

    public static IReadOnlyList<UIRoot> List => Roots;

    public int ManualHeight { get; set; } = ReferenceHeight;

    /// <summary>The virtual height the window shows.</summary>
    public int ActiveHeight => Math.Max(2, ManualHeight);

    public float ActiveWidth => ActiveHeight * (float)ScreenInfo.Width / ScreenInfo.Height;

    /// <summary>Virtual pixels per screen pixel: multiply a screen distance by it to get UI units.</summary>
    public float PixelSizeAdjustment => GetPixelSizeAdjustment(ScreenInfo.Height);

    public float GetPixelSizeAdjustment(int screenHeight) => (float)ActiveHeight / Math.Max(1, screenHeight);

    /// <summary>The root at or above an object.</summary>
    public static UIRoot? Find(SceneObject sceneObject) => sceneObject.GetComponentInParent<UIRoot>();

    /// <summary>
    /// Makes a ready UI: a root object with a root and a panel, and a child camera that draws it and takes
    /// input (orthographic size 1, drawing over what is below it).
    /// </summary>
    public static UIRoot Create(string name = "UI Root", int layer = 0)
    {
        var rootObject = new SceneObject(name) { Layer = layer };
        var root = rootObject.AddComponent<UIRoot>();
        rootObject.AddComponent<UIPanel>();
        var cameraObject = new SceneObject("Camera") { Layer = layer };
        cameraObject.Transform.SetParent(rootObject.Transform, keepWorld: false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 1f;
        camera.ClearMode = CameraClear.Nothing;
        camera.CullingMask = 1 << layer;
        camera.Depth = 1;
        cameraObject.AddComponent<UICamera>().EventReceiverMask = 1 << layer;
        root.UpdateScale();
        return root;
    }

    public void UpdateScale()
    {
        var size = 2f / ActiveHeight;
        var scale = new Vector3(size, size, size);
        if (Transform.LocalScale != scale)
        {
            Transform.LocalScale = scale;
        }
    }

    protected override void OnEnabled()
    {
        Roots.Add(this);
        UpdateScale();
    }

    protected override void OnDisabled() => Roots.Remove(this);

    protected override void OnUpdate() => UpdateScale();
}
