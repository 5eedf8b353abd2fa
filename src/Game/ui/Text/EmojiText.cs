using System.Numerics;
using System.Text;
using Toolkit;

/// <summary>
/// Word wrapping that leaves room for emoji: each emoji the scripts' matcher finds becomes a run of
/// <see cref="replacement"/> and is reported with its place, so the scripts can lay an image over the gap.
/// Also approximates character positions, to find the character under a touch. The layout settings are
/// those of the label last given to <see cref="WrapTextWithEmoji"/> or <see cref="UseLabel"/>.
/// </summary>
public static class EmojiText
{
    /// <summary>(text, offset) → the length of the emoji starting at offset; 0 or less when none.</summary>
    public static Func<string, int, int>? emojiMatching;

    /// <summary>Gets the left-bottom point of each replaced emoji's gap and the emoji text.</summary>
    public static Action<Vector3, string>? onEmoji;

    public static string replacement = "    ";

    private static TextSettings settings = TextSettings.Of(null);

    /// <summary>Takes the label's font, size, spacing, region and alignment for the calls that follow.</summary>
    public static void UseLabel(UILabel label) => settings = TextSettings.Of(label);

    public static bool IsSpace(char ch) => ch is ' ' or '\u2009' or '\u200A' or '\u200B';

    /// <summary>The glyph's advance plus the horizontal spacing; the fonts carry no kerning, so the previous character changes nothing.</summary>
    public static float GetCharWidth(char ch, char prev) => settings.GlyphWidth(ch) + settings.SpacingX;

    public static string WrapTextWithEmoji(UILabel label, string text)
    {
        UseLabel(label);
        return new EmojiWrapper(settings, LineLimit(label)).Wrap(text ?? string.Empty);
    }

    /// <summary>
    /// Appends two points a character (its left and right edge, at the middle of its line) with the
    /// character's index; lines are aligned as the label aligns them.
    /// </summary>
    public static void PrintApproximateCharacterPositions(string text, List<Vector3> verts, List<int> indices)
    {
        if (string.IsNullOrEmpty(text))
        {
            text = " ";
        }

        var s = settings.SpacingX;
        var middle = settings.FontSize / 2f;
        var x = 0f;
        var y = 0f;
        var lineStart = verts.Count;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            verts.Add(new Vector3(x, -y - middle, 0f));
            indices.Add(i);
            if (ch == '\n')
            {
                settings.Align(verts, lineStart, x - s);
                lineStart = verts.Count;
                x = 0f;
                y += settings.LineHeight;
                continue;
            }

            if (ch < ' ')
            {
                continue;
            }

            var right = x + s + settings.GlyphWidth(ch);
            if (MathF.Round(right) > settings.RegionWidth)
            {
                if (x == 0f)
                {
                    return;
                }

                settings.Align(verts, lineStart, x - s);
                lineStart = verts.Count;
                y += settings.LineHeight;
                right = s + settings.GlyphWidth(ch);
            }

            verts.Add(new Vector3(right, -y - middle, 0f));
            indices.Add(i);
            x = right;
        }

        settings.Align(verts, lineStart, x - s);
    }

    /// <summary>The character index of the point nearest by line first, then across; ties go to the later point.</summary>
    public static int GetApproximateCharacterIndex(List<Vector3> verts, List<int> indices, Vector2 pos)
    {
        var bestVertical = float.MaxValue;
        var bestHorizontal = float.MaxValue;
        var best = 0;
        for (var i = 0; i < verts.Count; i++)
        {
            var vertical = MathF.Abs(pos.Y - verts[i].Y);
            if (vertical > bestVertical)
            {
                continue;
            }

            var horizontal = MathF.Abs(pos.X - verts[i].X);
            if (vertical < bestVertical || horizontal <= bestHorizontal)
            {
                bestVertical = vertical;
                bestHorizontal = horizontal;
                best = i;
            }
        }

        return indices[best];
    }

    /// <summary>The label's line count limit; labels that do not grow also stop at the lines their height holds.</summary>
    private static int LineLimit(UILabel label)
    {
        var limit = label.MaxLineCount > 0 ? label.MaxLineCount : 1_000_000;
        if (label.Overflow is UILabel.OverflowMode.ResizeFreely or UILabel.OverflowMode.ResizeHeight || settings.LineHeight <= 0)
        {
            return limit;
        }

        return (int)MathF.Floor(MathF.Min(limit, settings.RegionHeight / (float)settings.LineHeight) + 0.01f);
    }

    /// <summary>One pass of the wrapping scan (the line state of the text being wrapped).</summary>
    private sealed class EmojiWrapper(TextSettings settings, int lineLimit)
    {
        private readonly StringBuilder output = new();
        private string text = string.Empty;
        private int line = 1;
        private float remaining;
        private int start;
        private char prev;
        private bool atLineStart = true;
        private bool wide;

        public string Wrap(string source)
        {
            text = source;
            remaining = settings.RegionWidth;
            var i = 0;
            while (i < text.Length && Step(ref i))
            {
            }

            output.Append(text, start, Math.Max(0, i - start));
            return output.ToString();
        }

        /// <summary>Scans the character at i; false when the scan stops (the text is full).</summary>
        private bool Step(ref int i)
        {
            var ch = text[i];
            wide |= ch >= '\u3000';
            if (ch == '\n')
            {
                return NewlineAt(ref i);
            }

            var emoji = emojiMatching?.Invoke(text, i) ?? 0;
            if (emoji > 0)
            {
                return EmojiAt(ref i, emoji);
            }

            var w = GetCharWidth(ch, prev);
            if (w == 0f)
            {
                i++;
                return true;
            }

            remaining -= w;
            if (IsSpace(ch) && !wide && start < i)
            {
                var end = line == lineLimit && remaining <= 0f ? i : i + 1;
                output.Append(text, start, end - start);
                start = i + 1;
                atLineStart = false;
            }

            if (MathF.Round(remaining) >= 0f)
            {
                prev = ch;
                i++;
                return true;
            }

            return atLineStart ? CutLongWord(ref i, ch, w) : MoveWordDown(ref i);
        }

        private bool NewlineAt(ref int i)
        {
            if (line == lineLimit)
            {
                output.Append(text, start, i - start);
                start = i = text.Length;
                return false;
            }

            output.Append(text, start, i + 1 - start);
            line++;
            ResetLine(i + 1, settings.RegionWidth);
            i++;
            return true;
        }

        private bool EmojiAt(ref int i, int length)
        {
            output.Append(text, start, i - start);
            start = i;
            var width = 0f;
            var before = prev;
            foreach (var c in replacement)
            {
                width += GetCharWidth(c, before);
                before = c;
            }

            remaining -= width;
            if (MathF.Round(remaining) < 0f)
            {
                if (line == lineLimit)
                {
                    return false;
                }

                output.Append('\n');
                line++;
                remaining = settings.RegionWidth - width;
            }

            var left = settings.RegionWidth - remaining - width;
            output.Append(replacement);
            onEmoji?.Invoke(new Vector3(left, -settings.LineHeight * line, 0f), text.Substring(i, Math.Min(length, text.Length - i)));
            i = start = Math.Min(i + length, text.Length);
            atLineStart = false;
            prev = ' ';
            return true;
        }

        /// <summary>The word passed the line's end: it starts again on the next line (or is left out of the last).</summary>
        private bool MoveWordDown(ref int i)
        {
            i = start;
            if (line == lineLimit)
            {
                return false;
            }

            output.Append('\n');
            line++;
            ResetLine(start, settings.RegionWidth);
            return true;
        }

        /// <summary>A word longer than the line: cut where it stops fitting.</summary>
        private bool CutLongWord(ref int i, char ch, float w)
        {
            if (line == lineLimit)
            {
                return false;
            }

            output.Append(text, start, i - start).Append('\n');
            line++;
            if (IsSpace(ch))
            {
                ResetLine(i + 1, settings.RegionWidth);
            }
            else
            {
                ResetLine(i, settings.RegionWidth - w);
            }

            i++;
            return true;
        }

        private void ResetLine(int segmentStart, float width)
        {
            start = segmentStart;
            remaining = width;
            prev = '\0';
            atLineStart = true;
        }
    }

    /// <summary>The layout settings of one label: font and size, spacing, region and alignment.</summary>
    /// <summary>
    /// (spacing + default size) × (size ÷ default size, whole-number division). A size under the default would
    /// give a quotient of 0: lines 0 high put every emoji on the first line and leave the height limit dividing
    /// by zero, so such lines are one default size plus spacing high.
    /// </summary>
    internal static int LineHeightOf(int spacingY, int defaultFontSize, int fontSize)
    {
        if (defaultFontSize <= 0)
        {
            return spacingY + fontSize;
        }

        return (spacingY + defaultFontSize) * Math.Max(1, fontSize / defaultFontSize);
    }

    /// <summary>
    /// The toolkit's fonts are dynamic: a label's font draws at the size the label asks for, so that size is also
    /// the label's default size.
    /// </summary>
    private sealed record TextSettings(DynamicFont? Font, int FontSize, int SpacingX, int SpacingY, int RegionWidth, int RegionHeight, float AlignFactor)
    {
        public int DefaultFontSize => FontSize;

        public int LineHeight => LineHeightOf(SpacingY, DefaultFontSize, FontSize);

        public static TextSettings Of(UILabel? label) => label is null
            ? new TextSettings(DynamicFont.Default, 16, 0, 0, 0, 0, 0f)
            : new TextSettings(label.Font, label.FontSize, label.SpacingX, label.SpacingY, label.Width, label.Height, AlignFactorOf(label));

        public int GlyphWidth(char ch) => Font?.GetGlyph(ch, FontSize).Advance ?? 0;

        /// <summary>Moves the points of one line across by the alignment (left-aligned lines stay).</summary>
        public void Align(List<Vector3> verts, int from, float lineWidth)
        {
            if (AlignFactor == 0f || from >= verts.Count)
            {
                return;
            }

            var shift = MathF.Round((RegionWidth - lineWidth) * AlignFactor);
            for (var i = from; i < verts.Count; i++)
            {
                verts[i] += new Vector3(shift, 0f, 0f);
            }
        }

        private static float AlignFactorOf(UILabel label) => label.Alignment switch
        {
            UILabel.AlignmentMode.Left => 0f,
            UILabel.AlignmentMode.Center => 0.5f,
            UILabel.AlignmentMode.Right => 1f,
            _ => label.PivotOffset.X,
        };
    }
}
