using Engine;

namespace Player.X11;

/// <summary>
/// The engine key of each X key code, found through the keyboard's key names ("AC01" is the key right of Caps
/// Lock), so a key is known by where it sits, whatever the layout prints on it, as the windowing library does.
/// </summary>
internal sealed unsafe class X11KeyCodes
{
    private static readonly Dictionary<string, Key> ByName = BuildNames();

    private readonly Key[] keys = new Key[256];

    private X11KeyCodes()
    {
    }

    /// <summary>The key codes of the connection's keyboard; none known when the keyboard has no names.</summary>
    public static X11KeyCodes Read(nint display)
    {
        var codes = new X11KeyCodes();
        var description = XlibNative.XkbGetMap(display, 0, XlibNative.XkbUseCoreKbd);
        if (description == null)
        {
            return codes;
        }

        try
        {
            if (XlibNative.XkbGetNames(display, XlibNative.XkbKeyNamesMask, description) != 0 || description->Names == null || description->Names->Keys == null)
            {
                return codes;
            }

            for (int code = description->MinKeyCode; code <= description->MaxKeyCode; code++)
            {
                var name = new string((sbyte*)description->Names->Keys + (code * 4), 0, 4).TrimEnd('\0');
                codes.keys[code] = ByName.GetValueOrDefault(name);
            }
        }
        finally
        {
            XlibNative.XkbFreeKeyboard(description, 0, 1);
        }

        return codes;
    }

    /// <summary>The key at a key code; <see cref="Key.None"/> for one the engine does not report.</summary>
    public Key this[uint keyCode] => keyCode < keys.Length ? keys[keyCode] : Key.None;

    private static Dictionary<string, Key> BuildNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.Ordinal)
        {
            ["ESC"] = Key.Escape, ["HOME"] = Key.Home, ["RTRN"] = Key.Enter, ["KPEN"] = Key.Enter, ["BKSP"] = Key.Backspace,
            ["TAB"] = Key.Tab, ["SPCE"] = Key.Space, ["DELE"] = Key.Delete, ["INS"] = Key.Insert, ["END"] = Key.End,
            ["PGUP"] = Key.PageUp, ["PGDN"] = Key.PageDown, ["LEFT"] = Key.Left, ["RGHT"] = Key.Right, ["UP"] = Key.Up,
            ["DOWN"] = Key.Down, ["LFSH"] = Key.LeftShift, ["RTSH"] = Key.RightShift, ["LCTL"] = Key.LeftControl,
            ["RCTL"] = Key.RightControl, ["LALT"] = Key.LeftAlt, ["RALT"] = Key.RightAlt,
        };

        // The letters row by row as a US keyboard has them; the digit row is AE01 (1) to AE10 (0).
        string[] rows = ["QWERTYUIOP", "ASDFGHJKL", "ZXCVBNM"];
        string[] rowNames = ["AD", "AC", "AB"];
        for (var row = 0; row < rows.Length; row++)
        {
            for (var i = 0; i < rows[row].Length; i++)
            {
                names[$"{rowNames[row]}{i + 1:D2}"] = Key.A + (rows[row][i] - 'A');
            }
        }

        for (var digit = 1; digit <= 10; digit++)
        {
            names[$"AE{digit:D2}"] = Key.Digit0 + (digit % 10);
        }

        for (var i = 1; i <= 12; i++)
        {
            names[$"FK{i:D2}"] = Key.F1 + (i - 1);
        }

        return names;
    }
}
