using Engine;

namespace Quenzar;

/// <summary>HTML colour texts: "#" with 3, 4, 6 or 8 hexadecimal digits, or one of the common colour names.</summary>
internal static class HtmlColorParser
{
    private static readonly Dictionary<string, string> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "FF0000FF", ["cyan"] = "00FFFFFF", ["aqua"] = "00FFFFFF", ["blue"] = "0000FFFF",
        ["darkblue"] = "0000A0FF", ["lightblue"] = "ADD8E6FF", ["purple"] = "800080FF", ["yellow"] = "FFFF00FF",
        ["lime"] = "00FF00FF", ["fuchsia"] = "FF00FFFF", ["magenta"] = "FF00FFFF", ["white"] = "FFFFFFFF",
        ["silver"] = "C0C0C0FF", ["grey"] = "808080FF", ["gray"] = "808080FF", ["black"] = "000000FF",
        ["orange"] = "FFA500FF", ["brown"] = "A52A2AFF", ["maroon"] = "800000FF", ["green"] = "008000FF",
        ["olive"] = "808000FF", ["navy"] = "000080FF", ["teal"] = "008080FF",
    };

    /// <summary>On failure the colour is transparent black.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        if (NamedColors.TryGetValue(text, out var named))
        {
            color = ColorUtil.HexToColor(named);
            return true;
        }

        var digits = text.StartsWith('#') ? ExpandShortForm(text[1..]) : null;
        if (digits is null || !digits.All(Uri.IsHexDigit))
        {
            return false;
        }

        color = ColorUtil.HexToColor(digits.Length == 6 ? digits + "FF" : digits);
        return true;
    }

    // "RGB" and "RGBA" repeat each digit; six and eight digits pass as they are.
    private static string? ExpandShortForm(string digits) => digits.Length switch
    {
        3 or 4 => string.Concat(digits.Select(c => new string(c, 2))),
        6 or 8 => digits,
        _ => null,
    };
}
