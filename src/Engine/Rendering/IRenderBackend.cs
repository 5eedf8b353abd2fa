namespace Engine;

/// <summary>Where a frame's draw commands go: a window, or a recorder in tests.</summary>
public interface IRenderBackend
{
    /// <summary>The drawing surface's size in pixels.</summary>
    int Width { get; }

    int Height { get; }

    void BeginFrame(Color clear);

    /// <summary>Fills a pixel rectangle (bottom-left origin) with one colour: a camera clearing its viewport.</summary>
    void ClearViewport(Rect pixels, Color color);

    void Draw(in DrawCommand command);

    /// <summary>Paints the frame's GUI controls over the scene; called once per frame, before <see cref="EndFrame"/>.</summary>
    void DrawGui(IReadOnlyList<GuiControl> controls);

    void EndFrame();

    /// <summary>Clears and draws go into the render texture until <see cref="EndTarget"/>; into the frame otherwise.</summary>
    void BeginTarget(RenderTexture target);

    void EndTarget();

    /// <summary>Copies the texture over the whole destination (the frame when null), replacing what was there.</summary>
    void Blit(Texture source, RenderTexture? destination);

    /// <summary>The last finished frame's pixels.</summary>
    FrameImage Capture();
}
