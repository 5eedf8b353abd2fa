/*
 * Keeps a few shared colours twice, as HTML text constants and as Color fields that Init fills by
 * parsing those texts. Until Init has run the fields hold the default Color, so it must come
 * before their first use; the texts are usable at any time.
 */
using Engine;
using Quenzar;

namespace ProjectApp;

/// <summary>The application's named colours, parsed from their HTML texts by <see cref="Init"/> at start-up.</summary>
public static class ColorConst
{
    public const string AllWhiteStr = "#FFFFFFFF";
    /// <summary>
    /// The last pair is the alpha: hexadecimal 80 is 128 of 255, about half.
    /// </summary>
    public const string HalfWhiteStr = "#FFFFFF80";
    public const string AllBlackStr = "#000000FF";
    public const string RedStr = "#ff4348";
    public const string GreenStr = "#7dfc46";
    public const string BlueStr = "#27bbe5FF";

    public static Color AllWhite;
    public static Color HalfWhite;
    public static Color AllBlack;
    public static Color Red;
    public static Color Green;
    public static Color Blue;

    public static void Init()
    {
        ColorUtil.HtmlParseColor(AllWhiteStr, out AllWhite);
        ColorUtil.HtmlParseColor(HalfWhiteStr, out HalfWhite);
        ColorUtil.HtmlParseColor(AllBlackStr, out AllBlack);
        ColorUtil.HtmlParseColor(RedStr, out Red);
        ColorUtil.HtmlParseColor(GreenStr, out Green);
        ColorUtil.HtmlParseColor(BlueStr, out Blue);
    }
}
