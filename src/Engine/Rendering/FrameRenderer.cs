using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the scene into a begun frame: every enabled camera in depth order clears its viewport when it
/// clears, then hands the draw sources it sees, in their order, to the backend. The engine runtime calls
/// <see cref="Render"/> at the frame's render step, between the backend's begin and end of the frame.
/// </summary>
public static class FrameRenderer
{
    public static void Render(IRenderBackend backend)
    {
        foreach (var camera in Camera.AllEnabled)
        {
            var viewport = camera.PixelRectOn(backend.Width, backend.Height);
            if (camera.ClearMode == CameraClear.SolidColor)
            {
                backend.ClearViewport(viewport, camera.ClearColor);
            }

            var collector = new CameraCollector(backend, camera, viewport);
            foreach (var source in DrawSources.VisibleTo(camera.CullingMask))
            {
                Guard.Run(static work => work.Source.CollectDraws(work.Collector), (Source: source, Collector: collector));
            }
        }
    }

    /// <summary>Forgets every camera and draw source; a fresh engine starts with none.</summary>
    public static void Reset()
    {
        Camera.ClearAll();
        DrawSources.Clear();
    }

    /// <summary>Turns one camera's collected meshes into draw commands.</summary>
    private sealed class CameraCollector(IRenderBackend backend, Camera camera, Rect viewport) : IDrawCollector
    {
        private readonly Matrix4x4 viewProjection = camera.ViewProjection(viewport);

        public void Add(Mesh mesh, Material material, Matrix4x4 world) =>
            backend.Draw(new DrawCommand(viewProjection, viewport, mesh, material, world));
    }
}
