using System.Numerics;

namespace Engine;

/// <summary>
/// Draws one frame: for every enabled camera in depth order, the draw sources it sees in their order, handed
/// to the backend. The engine runtime calls <see cref="Render"/> at the frame's render step.
/// </summary>
public static class FrameRenderer
{
    public static void Render(IRenderBackend backend)
    {
        var cameras = Camera.AllEnabled;
        backend.BeginFrame(cameras.Count > 0 ? cameras[0].ClearColor : Color.Black);
        foreach (var camera in cameras)
        {
            var collector = new CameraCollector(backend, camera, camera.PixelRectOn(backend.Width, backend.Height));
            foreach (var source in DrawSources.VisibleTo(camera.CullingMask))
            {
                Guard.Run(() => source.CollectDraws(collector));
            }
        }

        backend.EndFrame();
    }

    /// <summary>Turns one camera's collected meshes into draw commands.</summary>
    private sealed class CameraCollector(IRenderBackend backend, Camera camera, Rect viewport) : IDrawCollector
    {
        private readonly Matrix4x4 viewProjection = camera.ViewProjection(viewport);

        public void Add(Mesh mesh, Material material, Matrix4x4 world) =>
            backend.Draw(new DrawCommand(viewProjection, viewport, mesh, material, world));
    }
}
