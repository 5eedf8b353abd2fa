using System.Numerics;

namespace Engine;

public enum InputEventKind
{
    ButtonDown,
    ButtonUp,
    KeyDown,
    KeyUp,
    Scroll,
}

/// <summary>
/// One press, release or wheel step as the window saw it: a pointer button (0 left, 1 right, 2 middle) at a
/// position in pixels (bottom-left origin), a key, or a wheel movement (y up is away from the user).
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Button = 0, Key Key = Key.None, Vector2 Position = default, Vector2 Scroll = default)
{
    public static InputEvent Down(int button, Vector2 position) => new(InputEventKind.ButtonDown, button, Position: position);

    public static InputEvent Up(int button, Vector2 position) => new(InputEventKind.ButtonUp, button, Position: position);

    public static InputEvent Pressed(Key key) => new(InputEventKind.KeyDown, Key: key);

    public static InputEvent Released(Key key) => new(InputEventKind.KeyUp, Key: key);

    public static InputEvent Wheel(Vector2 delta) => new(InputEventKind.Scroll, Scroll: delta);
}
