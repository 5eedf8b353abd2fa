namespace Engine;

/// <summary>
/// Records each frame's draw list instead of drawing, so tests can check what would be drawn. A capture is
/// the last frame's clear colour over the whole screen.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend
{
    private List<DrawCommand> current = [];
    private Color lastClear = Color.Black;
    private Color currentClear = Color.Black;

    public HeadlessBackend(int width = 720, int height = 1280)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>The draw commands of the last finished frame, in drawing order.</summary>
    public IReadOnlyList<DrawCommand> DrawList { get; private set; } = [];

    public int FramesRendered { get; private set; }

    public void BeginFrame(Color clear)
    {
        current = [];
        currentClear = clear;
    }

    public void Draw(in DrawCommand command) => current.Add(command);

    public void EndFrame()
    {
        DrawList = current;
        lastClear = currentClear;
        FramesRendered++;
    }

    public FrameImage Capture() => FrameImage.Filled(Width, Height, lastClear);
}
