using System.Globalization;
using System.Numerics;
using Engine;

namespace LuaHost;

/// <summary>A text style of the debug overlay.</summary>
public sealed record OverlayStyle(int FontSize, bool Bold = false);

/// <summary>One control of a drawing pass: where it stands (top-left origin, pixels), its text and style.</summary>
public sealed record OverlayControl(Rect Area, string Text, OverlayStyle? Style, bool IsButton);

/// <summary>
/// An immediate-mode pass for debug overlays: each pass lists the controls it placed, and a button reports
/// whether the pointer went down on it in this frame.
/// </summary>
public sealed class OverlayGui
{
    private readonly List<OverlayControl> controls = [];

    /// <summary>The controls of the last pass, in drawing order.</summary>
    public IReadOnlyList<OverlayControl> Controls => controls;

    public void BeginPass() => controls.Clear();

    public bool Button(Rect area, string text, OverlayStyle? style = null)
    {
        controls.Add(new OverlayControl(area, text, style, IsButton: true));
        return EngineInput.GetPointerButtonDown(0) && Contains(area, PointerFromTop());
    }

    public void Box(Rect area, string text) => controls.Add(new OverlayControl(area, text, null, IsButton: false));

    public static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;

    private static Vector2 PointerFromTop() => new(EngineInput.PointerPosition.X, ScreenInfo.Height - EngineInput.PointerPosition.Y);

    private static bool Contains(Rect area, Vector2 point) =>
        point.X >= area.XMin && point.X < area.XMax && point.Y >= area.YMin && point.Y < area.YMax;
}
