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
    private static HashSet<Component> drawnLastFrame = [];
    private static HashSet<Component> drawnThisFrame = [];

    public static void Render(IRenderBackend backend)
    {
        var drawn = drawnThisFrame;
        drawn.Clear();
        foreach (var camera in Camera.AllEnabled)
        {
            Tell(camera, static r => r.OnPreCull());
            var sources = DrawSources.VisibleTo(camera.CullingMask);
            Tell(camera, static r => r.OnPreRender());
            var receivers = camera.SceneObject.GetComponents<IRenderImageReceiver>().Where(static r => r.TakesRenderImage).ToArray();
            var surface = CameraImagePass.Surface(camera, receivers, backend);
            DrawCamera(backend, camera, sources, surface, clearImage: receivers.Length > 0, drawn);
            Tell(camera, static r => r.OnPostRender());
            if (receivers.Length > 0)
            {
                CameraImagePass.Run(camera, receivers, surface!, backend);
            }
        }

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
    }

    /// <summary>
    /// One camera's clear and draws into its surface (the frame when null). An image that receivers will
    /// pass on starts transparent where the camera does not clear, so last frame's image never shows through.
    /// </summary>
    private static void DrawCamera(IRenderBackend backend, Camera camera, IReadOnlyList<IDrawSource> sources, RenderTexture? surface, bool clearImage, HashSet<Component> drawn)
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

            var collector = new CameraCollector(backend, camera, viewport);
            foreach (var source in sources)
            {
                Guard.Run(static work => work.Source.CollectDraws(work.Collector), (Source: source, Collector: collector));
                if (source is Component drawer)
                {
                    drawn.Add(drawer);
                }
            }
        }
        finally
        {
            if (surface is not null)
            {
                backend.EndTarget();
            }
        }
    }

    private static void Tell(Camera camera, Action<ICameraRenderReceiver> hook)
    {
        foreach (var receiver in camera.SceneObject.GetComponents<ICameraRenderReceiver>())
        {
            Guard.Run(hook, receiver);
        }
    }

    /// <summary>Drawers that no camera drew this frame became invisible, those drawn for the first time visible; a destroyed one is told nothing.</summary>
    private static void ReportVisibility(HashSet<Component> drawn)
    {
        foreach (var gone in drawnLastFrame.Where(d => !drawn.Contains(d)))
        {
            TellVisibility(gone, static r => r.OnBecameInvisible());
        }

        foreach (var came in drawn.Where(d => !drawnLastFrame.Contains(d)))
        {
            TellVisibility(came, static r => r.OnBecameVisible());
        }

        (drawnLastFrame, drawnThisFrame) = (drawn, drawnLastFrame);
    }

    private static void TellVisibility(Component drawer, Action<IVisibilityReceiver> hook)
    {
        if (drawer.IsDestroyed)
        {
            return;
        }

        foreach (var receiver in drawer.SceneObject.GetComponents<IVisibilityReceiver>())
        {
            Guard.Run(hook, receiver);
        }
    }

    /// <summary>Turns one camera's collected meshes into draw commands.</summary>
    private sealed class CameraCollector(IRenderBackend backend, Camera camera, Rect viewport) : IDrawCollector
    {
        private readonly Matrix4x4 viewProjection = camera.ViewProjection(viewport);

        public void Add(Mesh mesh, Material material, Matrix4x4 world) =>
            backend.Draw(new DrawCommand(viewProjection, viewport, mesh, material, world));
    }
}
