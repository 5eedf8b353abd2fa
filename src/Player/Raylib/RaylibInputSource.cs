using System.Numerics;
using Engine;
using Player.X11;
using Raylib_cs;
using RKey = Raylib_cs.KeyboardKey;

namespace Player;

/// <summary>
/// The window's mouse (as the pointer, touch 0), wheel, keys and typed text, with the pointer mapped through
/// the picture's letterbox. Every press and release reaches the engine in order through its event queue: read
/// off the X connection by the event tap where there is one, else from the held state, compared once a frame.
/// </summary>
internal sealed class RaylibInputSource(X11EventTap? tap, Func<Letterbox> placement) : IInputSource
{
    private static readonly (Key Key, RKey Raylib)[] Keys = BuildKeys();

    private static readonly (int Button, MouseButton Raylib)[] Buttons =
        [(0, MouseButton.Left), (1, MouseButton.Right), (2, MouseButton.Middle)];

    private readonly InputEventQueue queue = new();
    private readonly HashSet<int> polledButtons = [];
    private readonly HashSet<Key> polledKeys = [];

    public InputSnapshot Read()
    {
        var box = placement();
        if (tap is null)
        {
            Poll(box);
        }
        else
        {
            Take(tap, box);
        }

        return queue.NextFrame(box.ToPicture(Raylib.GetMousePosition()), TypedText());
    }

    /// <summary>The tap's events, in order: X buttons 1-3 are left, middle and right; 4-7 are wheel steps (up, down, left, right).</summary>
    private void Take(X11EventTap events, Letterbox box)
    {
        foreach (var e in events.Drain())
        {
            var position = box.ToPicture(new Vector2(e.X, e.Y));
            switch (e.Type)
            {
                case XlibNative.ButtonPress or XlibNative.ButtonRelease when e.Detail is >= 1 and <= 3:
                    var button = e.Detail switch { 1 => 0, 2 => 2, _ => 1 };
                    queue.Add(e.Type == XlibNative.ButtonPress ? InputEvent.Down(button, position) : InputEvent.Up(button, position));
                    break;
                case XlibNative.ButtonPress when e.Detail is >= 4 and <= 7:
                    queue.Add(InputEvent.Wheel(e.Detail switch { 4 => Vector2.UnitY, 5 => -Vector2.UnitY, 6 => Vector2.UnitX, _ => -Vector2.UnitX }));
                    break;
                case XlibNative.KeyPress or XlibNative.KeyRelease when events.Keys[e.Detail] is not Key.None:
                    var key = events.Keys[e.Detail];
                    queue.Add(e.Type == XlibNative.KeyPress ? InputEvent.Pressed(key) : InputEvent.Released(key));
                    break;
                case XlibNative.FocusOut:
                    queue.ReleaseKeys();
                    break;
            }
        }
    }

    /// <summary>Without a tap: the changes of the held state since the last frame (a press and release between two frames are not seen).</summary>
    private void Poll(Letterbox box)
    {
        var position = box.ToPicture(Raylib.GetMousePosition());
        foreach (var (button, raylib) in Buttons)
        {
            if (Raylib.IsMouseButtonDown(raylib) ? polledButtons.Add(button) : polledButtons.Remove(button))
            {
                queue.Add(polledButtons.Contains(button) ? InputEvent.Down(button, position) : InputEvent.Up(button, position));
            }
        }

        foreach (var (key, raylib) in Keys)
        {
            if (Raylib.IsKeyDown(raylib) ? polledKeys.Add(key) : polledKeys.Remove(key))
            {
                queue.Add(polledKeys.Contains(key) ? InputEvent.Pressed(key) : InputEvent.Released(key));
            }
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            queue.Add(InputEvent.Wheel(wheel));
        }
    }

    private static string TypedText()
    {
        var text = new System.Text.StringBuilder();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            text.Append(char.ConvertFromUtf32(c));
        }

        return text.ToString();
    }

    private static (Key, RKey)[] BuildKeys()
    {
        var keys = new List<(Key, RKey)>
        {
            (Key.Escape, RKey.Escape), (Key.Home, RKey.Home), (Key.Enter, RKey.Enter), (Key.Backspace, RKey.Backspace),
            (Key.Tab, RKey.Tab), (Key.Space, RKey.Space), (Key.Delete, RKey.Delete), (Key.Insert, RKey.Insert),
            (Key.End, RKey.End), (Key.PageUp, RKey.PageUp), (Key.PageDown, RKey.PageDown), (Key.Left, RKey.Left),
            (Key.Right, RKey.Right), (Key.Up, RKey.Up), (Key.Down, RKey.Down), (Key.LeftShift, RKey.LeftShift),
            (Key.RightShift, RKey.RightShift), (Key.LeftControl, RKey.LeftControl), (Key.RightControl, RKey.RightControl),
            (Key.LeftAlt, RKey.LeftAlt), (Key.RightAlt, RKey.RightAlt),
        };

        // Letters, digits and function keys follow each other in both tables.
        for (var i = 0; i < 26; i++)
        {
            keys.Add((Key.A + i, RKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            keys.Add((Key.Digit0 + i, RKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            keys.Add((Key.F1 + i, RKey.F1 + i));
        }

        return keys.ToArray();
    }
}
