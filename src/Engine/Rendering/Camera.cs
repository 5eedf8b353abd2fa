using System.Numerics;

namespace Engine;

/// <summary>
/// An orthographic camera looking along its forward axis (+Z). <see cref="OrthographicSize"/> is half the
/// visible height in world units. Screen points are pixels with a bottom-left origin; viewport points are
/// 0..1 of the camera's own viewport; their z is the distance in front of the camera.
/// </summary>
public enum CameraClear
{
    /// <summary>The viewport is filled with <see cref="Camera.ClearColor"/> before the camera draws.</summary>
    SolidColor,

    /// <summary>The camera draws over what is there (an overlay camera).</summary>
    Nothing,
}

public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> EnabledCameras = [];

    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The part of the screen drawn into, normalised (0..1, bottom-left origin).</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Cameras draw from the lowest depth up; the lowest clears the frame.</summary>
    public float Depth { get; set; }

    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    public CameraClear ClearMode { get; set; } = CameraClear.SolidColor;

    /// <summary>Where the camera draws: a render texture, or the frame when null; its viewport is a part of that surface.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>A bit per layer; only objects on a set layer are drawn.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera by depth; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = AllEnabled;
            return cameras.FirstOrDefault(c => c.SceneObject.Tag == MainCameraTag) ?? (cameras.Count > 0 ? cameras[0] : null);
        }
    }

    /// <summary>The enabled cameras in drawing order (depth, then creation).</summary>
    public static IReadOnlyList<Camera> AllEnabled
    {
        get
        {
            var cameras = new List<Camera>(EnabledCameras.Count);
            AllEnabledInto(cameras);
            return cameras;
        }
    }

    /// <summary>The viewport in pixels of the current screen.</summary>
    public Rect PixelRect => PixelRectOn(ScreenInfo.Width, ScreenInfo.Height);

    public Rect PixelRectOn(int screenWidth, int screenHeight) =>
        new(Viewport.X * screenWidth, Viewport.Y * screenHeight, Viewport.Width * screenWidth, Viewport.Height * screenHeight);

    /// <summary>World to clip space (-1..1 across the viewport) for a viewport of this pixel size.</summary>
    public Matrix4x4 ViewProjection(Rect pixelRect)
    {
        var half = HalfExtents(pixelRect);
        var view = Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));
        return view * Matrix4x4.CreateScale(1 / half.X, 1 / half.Y, 1);
    }

    public Vector3 WorldToScreen(Vector3 world)
    {
        var pixels = PixelRect;
        var viewport = WorldToViewport(world);
        return new Vector3(pixels.X + viewport.X * pixels.Width, pixels.Y + viewport.Y * pixels.Height, viewport.Z);
    }

    public Vector3 WorldToViewport(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var half = HalfExtents(PixelRect);
        return new Vector3((local.X / half.X + 1) / 2, (local.Y / half.Y + 1) / 2, local.Z);
    }

    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var pixels = PixelRect;
        return ViewportToWorld(new Vector3((screen.X - pixels.X) / pixels.Width, (screen.Y - pixels.Y) / pixels.Height, screen.Z));
    }

    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        var half = HalfExtents(PixelRect);
        var local = new Vector3((viewport.X * 2 - 1) * half.X, (viewport.Y * 2 - 1) * half.Y, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>
    /// The enabled cameras in drawing order, into a list kept by the caller (it is emptied first): the frame
    /// renderer's form, which allocates nothing once the list is large enough.
    /// </summary>
    internal static void AllEnabledInto(List<Camera> cameras)
    {
        cameras.Clear();
        foreach (var camera in EnabledCameras)
        {
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }

            // Cameras are few: inserting each in its place keeps the order without a sort's comparer.
            var at = cameras.Count;
            while (at > 0 && DrawsAfter(cameras[at - 1], camera))
            {
                at--;
            }

            cameras.Insert(at, camera);
        }
    }

    /// <summary>Forgets every camera; a fresh engine starts with none.</summary>
    internal static void ClearAll() => EnabledCameras.Clear();

    protected override void OnEnabled()
    {
        if (!EnabledCameras.Contains(this))
        {
            EnabledCameras.Add(this);
        }
    }

    protected override void OnDisabled() => EnabledCameras.Remove(this);

    protected override void OnDestroyed() => EnabledCameras.Remove(this);

    private static bool DrawsAfter(Camera a, Camera b)
    {
        var byDepth = a.Depth.CompareTo(b.Depth);
        return byDepth != 0 ? byDepth > 0 : a.CreationIndex > b.CreationIndex;
    }

    /// <summary>Half the visible width and height in world units for a viewport of this pixel size.</summary>
    private Vector2 HalfExtents(Rect pixels) =>
        new(OrthographicSize * (pixels.Height > 0 ? pixels.Width / pixels.Height : 1f), OrthographicSize);
}
