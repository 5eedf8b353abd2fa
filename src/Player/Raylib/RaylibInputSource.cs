using System.Numerics;
using Engine;
using Raylib_cs;
using RKey = Raylib_cs.KeyboardKey;

namespace Player;

/// <summary>Reads the window's mouse (as the pointer, touch 0), wheel, keys and typed text once a frame.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, RKey Raylib)[] Keys = BuildKeys();

    private static readonly (int Button, MouseButton Raylib)[] Buttons =
        [(0, MouseButton.Left), (1, MouseButton.Right), (2, MouseButton.Middle)];

    public InputSnapshot Read()
    {
        var mouse = Raylib.GetMousePosition();
        return new InputSnapshot
        {
            // The window counts from the top; the engine from the bottom.
            PointerPosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y),
            HeldButtons = Buttons.Where(b => Raylib.IsMouseButtonDown(b.Raylib)).Select(b => b.Button).ToHashSet(),
            ScrollDelta = Raylib.GetMouseWheelMoveV(),
            HeldKeys = Keys.Where(k => Raylib.IsKeyDown(k.Raylib)).Select(k => k.Key).ToHashSet(),
            TypedText = TypedText(),
        };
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
