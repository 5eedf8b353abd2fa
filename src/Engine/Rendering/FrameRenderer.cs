using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the scene into a begun frame: every enabled camera in depth order clears its viewport when it
/// clears, then hands the draw sources it sees, in their order, to the backend. The engine runtime calls
/// <see cref="Render"/> at the frame's render step, between the backend's begin and end of the frame.
/// Camera objects hear <see cref="ICameraRenderReceiver"/> notices around their draws, and drawers' objects
/// <see cref="IVisibilityReceiver"/> notices when the set of drawn drawers changes.
/// </summary>
public static class FrameRenderer
{
    // Kept from frame to frame, so that a frame's render step allocates nothing once they are large enough.
    private static readonly List<Camera> Cameras = [];
    private static readonly List<IDrawSource> Sources = [];
    private static readonly List<ICameraRenderReceiver> CameraReceivers = [];
    private static readonly List<IRenderImageReceiver> ImageReceivers = [];
    private static readonly List<IVisibilityReceiver> VisibilityReceivers = [];
    private static readonly CameraCollector Collector = new();
    private static HashSet<Component> drawnLastFrame = [];
    private static HashSet<Component> drawnThisFrame = [];

    public static void Render(IRenderBackend backend)
    {
        var drawn = drawnThisFrame;
        drawn.Clear();
        Camera.AllEnabledInto(Cameras);
        foreach (var camera in Cameras)
        {
            Tell(camera, static r => r.OnPreCull());
            DrawSources.VisibleTo(camera.CullingMask, Sources);
            Tell(camera, static r => r.OnPreRender());
            TakingRenderImage(camera, ImageReceivers);
            var surface = CameraImagePass.Surface(camera, ImageReceivers, backend);
            DrawCamera(backend, camera, Sources, surface, clearImage: ImageReceivers.Count > 0, drawn);
            Tell(camera, static r => r.OnPostRender());
            if (ImageReceivers.Count > 0)
            {
                CameraImagePass.Run(camera, ImageReceivers, surface!, backend);
            }
        }

        Sources.Clear();
        ImageReceivers.Clear();
        ReportVisibility(drawn);
    }

    /// <summary>Forgets every camera and draw source; a fresh engine starts with none.</summary>
    public static void Reset()
    {
        Camera.ClearAll();
        CameraImagePass.Reset();
        DrawSources.Clear();
        drawnLastFrame = [];
        drawnThisFrame = [];
        Cameras.Clear();
        Sources.Clear();
        ImageReceivers.Clear();
    }

    /// <summary>The camera object's image receivers that take the camera's image this frame, in component order.</summary>
    private static void TakingRenderImage(Camera camera, List<IRenderImageReceiver> receivers)
    {
        camera.SceneObject.GetComponents(receivers);
        receivers.RemoveAll(static r => !r.TakesRenderImage);
    }

    /// <summary>
    /// One camera's clear and draws into its surface (the frame when null). An image that receivers will
    /// pass on starts transparent where the camera does not clear, so last frame's image never shows through.
    /// </summary>
    private static void DrawCamera(IRenderBackend backend, Camera camera, List<IDrawSource> sources, RenderTexture? surface, bool clearImage, HashSet<Component> drawn)
    {
        if (surface is not null)
        {
            backend.BeginTarget(surface);
        }

        try
        {
            var viewport = surface is null ? camera.PixelRectOn(backend.Width, backend.Height) : camera.PixelRectOn(surface.Width, surface.Height);
            if (camera.ClearMode == CameraClear.SolidColor)
            {
                backend.ClearViewport(viewport, camera.ClearColor);
            }
            else if (clearImage)
            {
                backend.ClearViewport(viewport, new Color(0, 0, 0, 0));
            }

            Collector.Begin(backend, camera.ViewProjection(viewport), viewport);
            foreach (var source in sources)
            {
                Guard.Run(static source => source.CollectDraws(Collector), source);
                if (source is Component drawer)
                {
                    drawn.Add(drawer);
                }
            }
        }
        finally
        {
            Collector.End();
            if (surface is not null)
            {
                backend.EndTarget();
            }
        }
    }

    private static void Tell(Camera camera, Action<ICameraRenderReceiver> hook)
    {
        camera.SceneObject.GetComponents(CameraReceivers);
        TellAll(CameraReceivers, hook);
    }

    /// <summary>Tells each receiver in turn, then lets go of them.</summary>
    private static void TellAll<T>(List<T> receivers, Action<T> hook)
    {
        foreach (var receiver in receivers)
        {
            Guard.Run(hook, receiver);
        }

        receivers.Clear();
    }

    /// <summary>Drawers that no camera drew this frame became invisible, those drawn for the first time visible; a destroyed one is told nothing.</summary>
    private static void ReportVisibility(HashSet<Component> drawn)
    {
        foreach (var gone in drawnLastFrame)
        {
            if (!drawn.Contains(gone))
            {
                TellVisibility(gone, static r => r.OnBecameInvisible());
            }
        }

        foreach (var came in drawn)
        {
            if (!drawnLastFrame.Contains(came))
            {
                TellVisibility(came, static r => r.OnBecameVisible());
            }
        }

        (drawnLastFrame, drawnThisFrame) = (drawn, drawnLastFrame);
    }

    private static void TellVisibility(Component drawer, Action<IVisibilityReceiver> hook)
    {
        if (!drawer.IsDestroyed)
        {
            drawer.SceneObject.GetComponents(VisibilityReceivers);
            TellAll(VisibilityReceivers, hook);
        }
    }

    /// <summary>Turns the collected meshes of the camera being drawn into draw commands; one serves every camera.</summary>
    private sealed class CameraCollector : IDrawCollector
    {
        private IRenderBackend? backend;
        private Matrix4x4 viewProjection;
        private Rect viewport;

        public void Begin(IRenderBackend target, Matrix4x4 cameraViewProjection, Rect cameraViewport)
        {
            backend = target;
            viewProjection = cameraViewProjection;
            viewport = cameraViewport;
        }

        public void End() => backend = null;

        public void Add(Mesh mesh, Material material, Matrix4x4 world) =>
            backend?.Draw(new DrawCommand(viewProjection, viewport, mesh, material, world));
    }
}
