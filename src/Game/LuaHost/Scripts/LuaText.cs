/*
 * Builds an escaped copy of a text for splicing into Lua source, as LuaManager.OpenZbsDebugger
 * does with its address. The surrounding quotes are the caller's to add.
 */
using System.Text;

namespace LuaHost;

/// <summary>Makes a text safe inside a single-quoted Lua literal.</summary>
public static class LuaText
{
    public static string EscapeForSingleQuotes(string text)
    {
        var result = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            switch (c)
            {
                case '\\':
                    result.Append(@"\\");
                    break;
                case '\'':
                    result.Append(@"\'");
                    break;
                case '"':
                    result.Append("\\\"");
                    break;
                case < ' ' or '\x7f':
                    // Lua reads up to three decimal digits after a backslash, so padding to three
                    // keeps a following digit separate: a newline before "5" becomes \0105, not
                    // \105.
                    result.Append('\\').Append(((int)c).ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default:
                    result.Append(c);
                    break;
            }
        }

        return result.ToString();
    }
}
