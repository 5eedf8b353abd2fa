/*
 * Relates the real screen to a 720 by 1280 portrait reference. The screen is read once, during
 * static initialisation, so later size changes are not seen. Initialisers run in textual order:
 * CurrResolution must stay above the fields derived from it.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace QuenzarPlugin;

/// <summary>The reference screen, and the real one as it was when the class was first used.</summary>
public static class ScreenConst
{
    public const int PixelsPerUnit = 100;
    public const int StandardWidth = 720;
    public const int StandardHeight = 1280;
    public const int MatchHeight = 1;
    public const int MatchWidth = 0;

    public static readonly Vector2 StandardResolution = new(StandardWidth, StandardHeight);
    public static readonly Vector2 CurrResolution = new(ScreenInfo.Width, ScreenInfo.Height);
    /// <summary>
    /// Half the reference height in world units: 1280 * 0.5 / 100 = 6.4.
    /// </summary>
    public static readonly float OrthographicSize_1280H = StandardHeight * 0.5f / PixelsPerUnit;
    /// <summary>
    /// Height over width, about 1.78; without the cast, integer division would give 1.
    /// </summary>
    public static readonly float StandardAspectRatio = (float)StandardHeight / StandardWidth;
    public static readonly float CurrAspectRatio = CurrResolution.Y / CurrResolution.X;
    public static readonly string CurrResolutionInfo = FormatResolution(CurrResolution);
    /// <summary>
    /// A 1080-wide screen gives 1.5.
    /// </summary>
    public static readonly float WidthRatio = CurrResolution.X / StandardWidth;
    public static readonly float HeightRatio = CurrResolution.Y / StandardHeight;

    /// <summary>"{width}x{height}" as the login sends it: 1080 by 1920 gives 1080x1920.</summary>
    public static string FormatResolution(Vector2 resolution) =>
        string.Format(CultureInfo.InvariantCulture, "{0}x{1}", resolution.X, resolution.Y);
}
