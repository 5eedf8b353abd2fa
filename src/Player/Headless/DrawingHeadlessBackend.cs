using Engine;

namespace Player;

/// <summary>
/// The headless player's backend: the engine's recording backend, whose capture is the last recorded frame
/// drawn as the window draws it (the clears, then the draws, then the GUI controls). Nothing is drawn while
/// frames run; only a capture draws, once.
/// </summary>
internal sealed class DrawingHeadlessBackend : IRenderBackend
{
    private readonly HeadlessBackend recorder = new();

    public int Width => recorder.Width;

    public int Height => recorder.Height;

    public void BeginFrame(Color clear) => recorder.BeginFrame(clear);

    public void ClearViewport(Rect pixels, Color color) => recorder.ClearViewport(pixels, color);

    public void Draw(in DrawCommand command) => recorder.Draw(command);

    public void DrawGui(IReadOnlyList<GuiControl> controls) => recorder.DrawGui(controls);

    public void EndFrame() => recorder.EndFrame();

    public void BeginTarget(RenderTexture target) => recorder.BeginTarget(target);

    public void EndTarget() => recorder.EndTarget();

    public void Blit(Texture source, RenderTexture? destination) => recorder.Blit(source, destination);

    /// <summary>The cameras' clears all come first: a camera that clears over another's draws is not drawn so.</summary>
    public FrameImage Capture()
    {
        var clears = recorder.Capture();
        var image = new FrameImage(clears.Width, clears.Height, (byte[])clears.Pixels.Clone());
        var canvas = new SoftwareCanvas(image);
        foreach (var command in recorder.DrawList)
        {
            canvas.Draw(command);
        }

        canvas.Paint(recorder.GuiList);
        return image;
    }
}
