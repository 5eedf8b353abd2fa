namespace Engine;

/// <summary>
/// Records each frame's draw list and GUI controls instead of drawing, so tests can check what would be drawn. Its capture
/// holds only the frame's clears (the clear colour, then each camera's viewport fill); meshes are not drawn. The clears
/// are only noted while the frame runs: the one kept image is painted when <see cref="Capture"/> asks for pixels.
/// Draws into render textures and blits go to <see cref="Targets"/>.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend
{
    private readonly FrameClears current = new();
    private readonly FrameClears finished = new();
    private readonly KeptFrame<DrawCommand> draws = new();
    private readonly KeptFrame<GuiControl> gui = new();
    private FrameImage? image;
    private bool imageIsStale = true;

    public HeadlessBackend(int width = ScreenInfo.ReferenceWidth, int height = ScreenInfo.ReferenceHeight)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The draw commands of the last finished frame, in drawing order; the list is refilled two frames on.</summary>
    public IReadOnlyList<DrawCommand> DrawList => draws.Finished;

    /// <summary>The GUI controls of the last finished frame, in painting order; the list is refilled two frames on.</summary>
    public IReadOnlyList<GuiControl> GuiList => gui.Finished;

    public int FramesRendered { get; private set; }

    /// <summary>The draws that went into render textures, and the blits.</summary>
    public HeadlessTargets Targets { get; } = new();

    public void BeginFrame(Color clear)
    {
        draws.Begin();
        gui.Begin();
        current.Begin(clear);
    }

    public void ClearViewport(Rect pixels, Color color)
    {
        if (Targets.Active is null)
        {
            current.Add(pixels, color);
        }
    }

    public void Draw(in DrawCommand command)
    {
        if (!Targets.Record(command))
        {
            draws.Current.Add(command);
        }
    }

    public void DrawGui(IReadOnlyList<GuiControl> controls)
    {
        gui.Current.Clear();
        for (var i = 0; i < controls.Count; i++)
        {
            gui.Current.Add(controls[i]);
        }
    }

    public void EndFrame()
    {
        draws.End();
        gui.End();
        finished.CopyFrom(current);
        imageIsStale = true;
        FramesRendered++;
        Targets.EndFrame();
    }

    public void BeginTarget(RenderTexture target) => Targets.Begin(target);

    public void EndTarget() => Targets.End();

    public void Blit(Texture source, RenderTexture? destination) => Targets.Add(source, destination);

    /// <summary>The last finished frame's clears, painted into the kept image; black before the first frame.</summary>
    public FrameImage Capture()
    {
        image ??= FrameImage.Filled(Width, Height, Color.Black);
        if (imageIsStale && FramesRendered > 0)
        {
            finished.PaintInto(image);
        }

        imageIsStale = false;
        return image;
    }

    /// <summary>
    /// A list filled while a frame runs and the last finished frame's: the two swap at the end of a frame, so recording
    /// a frame allocates nothing once both are large enough.
    /// </summary>
    private sealed class KeptFrame<T>
    {
        public List<T> Current { get; private set; } = [];

        public List<T> Finished { get; private set; } = [];

        public void Begin() => Current.Clear();

        public void End() => (Finished, Current) = (Current, Finished);
    }

    /// <summary>A frame's clear colour and viewport fills, in order; the list is reused from frame to frame.</summary>
    private sealed class FrameClears
    {
        private readonly List<(Rect Pixels, Color Color)> fills = [];
        private Color clear;

        public void Begin(Color color)
        {
            clear = color;
            fills.Clear();
        }

        public void Add(Rect pixels, Color color) => fills.Add((pixels, color));

        public void CopyFrom(FrameClears other)
        {
            clear = other.clear;
            fills.Clear();
            fills.AddRange(other.fills);
        }

        public void PaintInto(FrameImage target)
        {
            target.Fill(new Rect(0, 0, target.Width, target.Height), clear);
            foreach (var (pixels, color) in fills)
            {
                target.Fill(pixels, color);
            }
        }
    }
}
