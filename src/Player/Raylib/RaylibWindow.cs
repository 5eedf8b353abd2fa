using Engine;
using Raylib_cs;

namespace Player;

/// <summary>
/// The game window: portrait, the 720x1280 reference scaled down to fit the monitor. Escape is the game's
/// back key, so the windowing library's quit key is off; closing the window is the quit.
/// </summary>
internal sealed class RaylibWindow : IPlayerWindow
{
    /// <summary>Room left on the monitor for the title bar and panels.</summary>
    private const int MonitorMargin = 80;

    private static readonly float[] Scales = [1f, 0.75f, 0.5625f, 0.375f];

    private readonly RaylibRenderBackend render;
    private readonly RaylibSoundBackend sound;
    private int appliedFrameRate;

    private RaylibWindow(int width, int height, bool keepsFrames)
    {
        render = new RaylibRenderBackend(width, height, keepsFrames);
        sound = new RaylibSoundBackend();
    }

    public IRenderBackend Render => render;

    public IInputSource Input { get; } = new RaylibInputSource();

    public ISoundBackend Sound => sound;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    /// <summary>
    /// Opens the window; null (with an error line) when there is no display to open it on. Frames are kept for
    /// a capture only when one will be asked for.
    /// </summary>
    public static RaylibWindow? Open(string title, bool keepsFrames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var smallest = Size(Scales[^1]);
        Raylib.InitWindow(smallest.Width, smallest.Height, title);
        if (!Raylib.IsWindowReady())
        {
            EngineLog.Error("[Player] cannot open a window (is a display available?)");
            return null;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        var monitor = Raylib.GetCurrentMonitor();
        ScreenInfo.RefreshRate = Raylib.GetMonitorRefreshRate(monitor);
        var (width, height) = FitMonitor(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(width, height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition(
            (int)origin.X + Math.Max(0, (Raylib.GetMonitorWidth(monitor) - width) / 2),
            (int)origin.Y + Math.Max(0, (Raylib.GetMonitorHeight(monitor) - height) / 2));
        EngineLog.Info($"[Player] window {width}x{height}");
        return new RaylibWindow(width, height, keepsFrames);
    }

    public void WaitForNextFrame(int targetFrameRate)
    {
        // The library waits inside its end of drawing; it only needs to know the rate.
        var rate = Math.Max(0, targetFrameRate);
        if (rate != appliedFrameRate)
        {
            Raylib.SetTargetFPS(rate);
            appliedFrameRate = rate;
        }
    }

    public void Dispose()
    {
        sound.Dispose();
        render.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The largest of the fixed portrait sizes that fits the monitor; the reference size when it is unknown.</summary>
    internal static (int Width, int Height) FitMonitor(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return Size(1f);
        }

        foreach (var scale in Scales)
        {
            var size = Size(scale);
            if (size.Width <= monitorWidth && size.Height <= monitorHeight - MonitorMargin)
            {
                return size;
            }
        }

        return Size(Scales[^1]);
    }

    private static (int Width, int Height) Size(float scale) =>
        ((int)(ScreenInfo.ReferenceWidth * scale), (int)(ScreenInfo.ReferenceHeight * scale));
}
