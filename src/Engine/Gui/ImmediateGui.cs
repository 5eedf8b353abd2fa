using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// The immediate-mode GUI: in each frame's GUI pass (after the scene is drawn) components place controls
/// from their <c>OnGui</c> hook, and the render backend paints the pass's controls over the scene. A button
/// reports whether the pointer went down on it in this frame.
/// </summary>
public static class ImmediateGui
{
    /// <summary>The height of a line laid out without an explicit area: the default text size and a margin.</summary>
    public const float LineHeight = GuiControl.DefaultFontSize + 6;

    private static readonly List<GuiControl> controls = [];

    /// <summary>The controls of the current (or, between frames, the last) pass, in drawing order.</summary>
    public static IReadOnlyList<GuiControl> Controls => controls;

    public static bool Button(Rect area, string text, GuiStyle? style = null)
    {
        controls.Add(new GuiControl(area, text, style, GuiControlKind.Button));
        return EngineInput.GetPointerButtonDown(0) && Contains(area, PointerFromTop());
    }

    public static void Box(Rect area, string text, GuiStyle? style = null) =>
        controls.Add(new GuiControl(area, text, style, GuiControlKind.Box));

    public static void Label(Rect area, string text, GuiStyle? style = null) =>
        controls.Add(new GuiControl(area, text, style, GuiControlKind.Label));

    /// <summary>A value as control text, culture-independent; null is the empty text.</summary>
    public static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;

    internal static void BeginPass() => controls.Clear();

    private static Vector2 PointerFromTop() => new(EngineInput.PointerPosition.X, ScreenInfo.Height - EngineInput.PointerPosition.Y);

    private static bool Contains(Rect area, Vector2 point) =>
        point.X >= area.XMin && point.X < area.XMax && point.Y >= area.YMin && point.Y < area.YMax;
}
