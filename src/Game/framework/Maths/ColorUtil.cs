using System.Globalization;
using Engine;

namespace Quenzar;

/// <summary>Colours from and to HTML and hexadecimal text.</summary>
public static class ColorUtil
{
    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name; logs the text when it does not parse.</summary>
    public static bool HtmlParseColor(string htmlStr, out Color color)
    {
        if (HtmlColorParser.TryParse(htmlStr, out color))
        {
            return true;
        }

        LogUtil.LogErrorFormat("[ColorConst]Parse Html String Fairly: {0}", htmlStr);
        return false;
    }

    /// <summary>Eight upper-case hexadecimal digits, red, green, blue, alpha.</summary>
    public static string ColorToHex(Color color) =>
        string.Format(
            CultureInfo.InvariantCulture,
            "{0:X2}{1:X2}{2:X2}{3:X2}",
            ChannelByte(color.R),
            ChannelByte(color.G),
            ChannelByte(color.B),
            ChannelByte(color.A));

    /// <summary>Reads the first eight hexadecimal digits (no leading "#") as red, green, blue and alpha.</summary>
    public static Color HexToColor(string hex) =>
        new(HexChannel(hex, 0), HexChannel(hex, 2), HexChannel(hex, 4), HexChannel(hex, 6));

    private static float HexChannel(string hex, int start) =>
        byte.Parse(hex.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) / 255f;

    private static byte ChannelByte(float channel) => (byte)Math.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
