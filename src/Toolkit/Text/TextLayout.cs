using System.Text;

namespace Toolkit;

/// <summary>
/// Deterministic line breaking and measuring. Widths are whole-pixel glyph advances plus the spacing
/// between characters; lines break at spaces, before and after CJK characters (which break anywhere), and
/// inside a word only when the word alone is wider than the line. "\n" always breaks.
/// </summary>
public sealed class TextLayout(DynamicFont font, int fontSize, int spacingX = 0, int spacingY = 0)
{
    public DynamicFont Font { get; } = font;

    public int FontSize { get; } = fontSize;

    public int SpacingX { get; } = spacingX;

    public int SpacingY { get; } = spacingY;

    /// <summary>Distance from one line's top to the next.</summary>
    public int LinePitch => FontSize + SpacingY;

    public static bool IsCjk(int codepoint) => codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    /// <summary>The text's code points; a foreach over them allocates nothing.</summary>
    public static CodepointList Codepoints(string text) => new(text);

    /// <summary>Width of one line: the advances and the spacing between characters.</summary>
    public int MeasureLine(string line)
    {
        var width = 0;
        var count = 0;
        foreach (var cp in Codepoints(line))
        {
            width += Font.GetGlyph(cp, FontSize).Advance;
            count++;
        }

        return width + Math.Max(0, count - 1) * SpacingX;
    }

    /// <summary>Height of a block of lines.</summary>
    public int MeasureHeight(int lineCount) => lineCount <= 0 ? 0 : lineCount * FontSize + (lineCount - 1) * SpacingY;

    /// <summary>Breaks the text into lines no wider than <paramref name="maxWidth"/> (0: only at "\n").</summary>
    public List<string> Wrap(string text, int maxWidth)
    {
        var lines = new List<string>();
        Wrap(text, maxWidth, lines);
        return lines;
    }

    /// <summary>As <see cref="Wrap(string, int)"/>, into a list kept by the caller (emptied first); a one-line text that fits adds only itself.</summary>
    public void Wrap(string text, int maxWidth, List<string> lines)
    {
        lines.Clear();
        if (!text.Contains('\n') && (maxWidth <= 0 || (SpacingX >= 0 && MeasureLine(text) <= maxWidth)) && text.TrimEnd().Length == text.Length)
        {
            lines.Add(text);
            return;
        }

        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (maxWidth <= 0)
            {
                lines.Add(paragraph);
                continue;
            }

            WrapParagraph(paragraph, maxWidth, lines);
        }
    }

    private void WrapParagraph(string paragraph, int maxWidth, List<string> lines)
    {
        var line = new StringBuilder();
        foreach (var token in Tokens(paragraph))
        {
            var joined = line.ToString() + token;
            if (line.Length == 0 || MeasureLine(joined.TrimEnd()) <= maxWidth)
            {
                line.Append(token);
                if (MeasureLine(line.ToString().TrimEnd()) > maxWidth)
                {
                    BreakLongWord(line, maxWidth, lines);
                }

                continue;
            }

            lines.Add(line.ToString().TrimEnd());
            line.Clear().Append(token.TrimStart());
            if (MeasureLine(line.ToString().TrimEnd()) > maxWidth)
            {
                BreakLongWord(line, maxWidth, lines);
            }
        }

        lines.Add(line.ToString().TrimEnd());
    }

    /// <summary>Moves whole lines of characters out of a line that is wider than the limit.</summary>
    private void BreakLongWord(StringBuilder line, int maxWidth, List<string> lines)
    {
        var text = line.ToString();
        var start = 0;
        for (var i = 1; i <= text.Length; i++)
        {
            if (MeasureLine(text[start..i].TrimEnd()) > maxWidth && i - 1 > start)
            {
                lines.Add(text[start..(i - 1)].TrimEnd());
                start = i - 1;
            }
        }

        line.Clear().Append(text[start..]);
    }

    /// <summary>Words with their leading space, and single CJK characters.</summary>
    private static IEnumerable<string> Tokens(string paragraph)
    {
        var token = new StringBuilder();
        foreach (var cp in Codepoints(paragraph))
        {
            var ch = char.ConvertFromUtf32(cp);
            if (IsCjk(cp))
            {
                if (token.Length > 0)
                {
                    yield return token.ToString();
                    token.Clear();
                }

                yield return ch;
                continue;
            }

            if (cp == ' ' && token.Length > 0 && token[^1] != ' ')
            {
                yield return token.ToString();
                token.Clear();
            }

            token.Append(ch);
        }

        if (token.Length > 0)
        {
            yield return token.ToString();
        }
    }
}
