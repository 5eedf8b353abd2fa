namespace Engine;

/// <summary>The window's size in pixels; the backend sets it when the window opens or resizes.</summary>
public static class ScreenInfo
{
    public const int ReferenceWidth = 720;
    public const int ReferenceHeight = 1280;
    public const float DefaultDpi = 96f;

    public static int Width { get; private set; } = ReferenceWidth;

    public static int Height { get; private set; } = ReferenceHeight;

    private static Rect? safeArea;

    /// <summary>The part of the window clear of cut-outs: the whole window unless a device's insets were set.</summary>
    public static Rect SafeArea => safeArea ?? new Rect(0, 0, Width, Height);

    public static float Dpi { get; private set; } = DefaultDpi;

    /// <summary>The display's refresh rate in frames a second, 0 when unknown; the window reports it when it opens.</summary>
    public static int RefreshRate { get; set; }

    public static void SetWindow(int width, int height, float dpi = DefaultDpi)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Dpi = dpi > 0 ? dpi : DefaultDpi;
    }

    /// <summary>Sets the safe area in pixels (bottom-left origin), as a device with cut-outs reports it; null: the whole window.</summary>
    public static void SetSafeArea(Rect? area) => safeArea = area;

    internal static void Reset()
    {
        SetWindow(ReferenceWidth, ReferenceHeight);
        safeArea = null;
    }
}
