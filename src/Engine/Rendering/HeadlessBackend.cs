namespace Engine;

/// <summary>
/// Records each frame's draw list and GUI controls instead of drawing, so tests can check what would be drawn. Its capture
/// holds only the frame's clears (the clear colour, then each camera's viewport fill); meshes are not drawn.
/// Draws into render textures and blits go to <see cref="Targets"/>.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend
{
    private List<DrawCommand> current = [];
    private GuiControl[] currentGui = [];
    private FrameImage? frame;
    private FrameImage? lastFrame;

    public HeadlessBackend(int width = ScreenInfo.ReferenceWidth, int height = ScreenInfo.ReferenceHeight)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The draw commands of the last finished frame, in drawing order.</summary>
    public IReadOnlyList<DrawCommand> DrawList { get; private set; } = [];

    /// <summary>The GUI controls of the last finished frame, in painting order.</summary>
    public IReadOnlyList<GuiControl> GuiList { get; private set; } = [];

    public int FramesRendered { get; private set; }

    /// <summary>The draws that went into render textures, and the blits.</summary>
    public HeadlessTargets Targets { get; } = new();

    public void BeginFrame(Color clear)
    {
        current = [];
        currentGui = [];
        frame = FrameImage.Filled(Width, Height, clear);
    }

    public void ClearViewport(Rect pixels, Color color)
    {
        if (Targets.Active is null)
        {
            frame?.Fill(pixels, color);
        }
    }

    public void Draw(in DrawCommand command)
    {
        if (!Targets.Record(command))
        {
            current.Add(command);
        }
    }

    public void DrawGui(IReadOnlyList<GuiControl> controls) => currentGui = [.. controls];

    public void EndFrame()
    {
        DrawList = current;
        GuiList = currentGui;
        lastFrame = frame;
        FramesRendered++;
        Targets.EndFrame();
    }

    public void BeginTarget(RenderTexture target) => Targets.Begin(target);

    public void EndTarget() => Targets.End();

    public void Blit(Texture source, RenderTexture? destination) => Targets.Add(source, destination);

    public FrameImage Capture() => lastFrame ?? FrameImage.Filled(Width, Height, Color.Black);
}
