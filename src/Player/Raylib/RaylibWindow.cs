using Engine;
using Player.X11;
using Raylib_cs;

namespace Player;

/// <summary>
/// The game window: resizable, first opened portrait at the largest 9:16 size the monitor holds (the 720x1280
/// reference at most). The picture keeps the size it was opened at and is letterboxed into the window at any
/// size. Escape is the game's back key, so the windowing library's quit key is off; closing the window is the quit.
/// </summary>
internal sealed class RaylibWindow : IPlayerWindow
{
    /// <summary>Room left on the monitor for the title bar and panels.</summary>
    private const int MonitorMargin = 80;

    /// <summary>The smallest window the picture can still be read in.</summary>
    private const int MinimumWidth = 180;

    private readonly RaylibRenderBackend render;
    private readonly RaylibSoundBackend sound;
    private readonly X11EventTap? tap;
    private int appliedFrameRate;

    private RaylibWindow(int width, int height, bool keepsFrames, X11EventTap? tap)
    {
        render = new RaylibRenderBackend(width, height, keepsFrames);
        sound = new RaylibSoundBackend();
        this.tap = tap;
        Input = new RaylibInputSource(tap, () => render.Placement);
    }

    public IRenderBackend Render => render;

    public IInputSource Input { get; }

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
        // The windowing library speaks X only, and fails hard without a display to open on.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            EngineLog.Error("[Player] cannot open a window: no X display (DISPLAY is not set); --headless runs without one");
            return null;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Frames go on while minimised, so the pause is seen and told (the library would otherwise wait there for the restore).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        var smallest = Portrait(MinimumWidth);
        Raylib.InitWindow(smallest.Width, smallest.Height, title);
        if (!Raylib.IsWindowReady())
        {
            EngineLog.Error("[Player] cannot open a window (is a display available?)");
            return null;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(smallest.Width, smallest.Height);
        var monitor = Raylib.GetCurrentMonitor();
        ScreenInfo.RefreshRate = Raylib.GetMonitorRefreshRate(monitor);
        var (width, height) = FitMonitor(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(width, height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition(
            (int)origin.X + Math.Max(0, (Raylib.GetMonitorWidth(monitor) - width) / 2),
            (int)origin.Y + Math.Max(0, (Raylib.GetMonitorHeight(monitor) - height) / 2));
        var tap = X11EventTap.Install();
        if (tap is null)
        {
            EngineLog.Warning("[Player] the window is not on an X display: input is read once a frame, and a press and release between two frames are missed");
        }

        EngineLog.Info($"[Player] window {width}x{height}");
        return new RaylibWindow(width, height, keepsFrames, tap);
    }

    public void WaitForNextFrame(int targetFrameRate)
    {
        if (Raylib.IsWindowResized())
        {
            var box = render.Placement;
            EngineLog.Info($"[Player] window resized to {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, the picture {box.Width:0}x{box.Height:0} at ({box.X:0}, {box.Y:0})");
        }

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
        tap?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The largest portrait 9:16 size, the reference at most, that fits the monitor; the reference size when it is unknown.</summary>
    internal static (int Width, int Height) FitMonitor(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return Portrait(ScreenInfo.ReferenceWidth);
        }

        var byHeight = (monitorHeight - MonitorMargin) * ScreenInfo.ReferenceWidth / ScreenInfo.ReferenceHeight;
        return Portrait(Math.Clamp(Math.Min(monitorWidth, byHeight), MinimumWidth, ScreenInfo.ReferenceWidth));
    }

    private static (int Width, int Height) Portrait(int width) => (width, width * ScreenInfo.ReferenceHeight / ScreenInfo.ReferenceWidth);
}
