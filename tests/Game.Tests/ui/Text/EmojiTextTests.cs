/*
 * Checks text wrapping with emoji gaps, the lookup of characters by position, label preprocessors
 * and fonts, and the final picture of an emoji laid over its gap. EmojiText works through static
 * hooks and settings: emojiMatching recognises an emoji, onEmoji receives its position, and
 * UseLabel loads the label whose measures apply. PreprocessUILabel and UILabel hold static values
 * too. Each class therefore resets what it set in Dispose, and the shared "Engine" collection
 * stops the tests from overlapping.
 */
using System.Numerics;
using Toolkit;

namespace Game.Tests.Widgets;

[Collection("Engine")]
public sealed class EmojiTextTests : IDisposable
{
    private readonly WidgetFixture ui = new();
    private readonly List<(Vector3 LeftBottom, string Emoji)> reported = [];

    /// <summary>
    /// The hook is installed before each test and gathers the reports in call order, so a test can
    /// also prove that nothing was reported.
    /// </summary>
    public EmojiTextTests() => EmojiText.onEmoji = (at, emoji) => reported.Add((at, emoji));

    public void Dispose()
    {
        // These are static and would otherwise carry over into later tests. The four-space
        // replacement is also what the expected strings in this class are written for.
        EmojiText.emojiMatching = null;
        EmojiText.onEmoji = null;
        EmojiText.replacement = "    ";
        ui.Dispose();
    }

    /// <summary>A label as wide as the given sample text; lines are 20 + 2 high.</summary>
    private UILabel Label(string fitting, int maxLines = 0)
    {
        var label = ui.Add<UILabel>("label");
        label.FontSize = 20;
        label.SpacingY = 2;
        label.SpacingX = 1;
        label.Overflow = UILabel.OverflowMode.ResizeHeight;
        label.MaxLineCount = maxLines;
        // Width takes no label and measures with the settings loaded here, so this call must
        // follow the font size and spacing and precede SetDimensions.
        EmojiText.UseLabel(label);
        label.SetDimensions((int)Width(fitting), 100);
        return label;
    }

    private static float Width(string text) => text.Sum(c => EmojiText.GetCharWidth(c, '\0'));

    /// <summary>
    /// A matcher returns how many characters the emoji takes at the offset, or 0 when there is none
    /// there.
    /// </summary>
    private static void EmojiIsAt() => EmojiText.emojiMatching = (text, offset) => text[offset] == '@' ? 1 : 0;

    /// <summary>
    /// A line breaks after the last space that fits, and that space stays at its end. A word longer
    /// than the line is cut, so six a's in a width of four give four and two. A newline in the text
    /// starts the measuring afresh. In the last case the line holds a Chinese character, and the
    /// final word is split where the width runs out instead of moving down whole.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ", "aaa bbb ccc", "aaa bbb \nccc")]
    [InlineData("aaaa", "aaaaaa", "aaaa\naa")]
    [InlineData("aa aa", "aa\naa aa", "aa\naa aa")]
    [InlineData("x aa a", "x aa aa", "x aa \naa")]
    [InlineData("\u4e2d aa a", "\u4e2d aa aa", "\u4e2d aa a\na")]
    public void WithoutAMatcherItWrapsLikeWordWrap(string fitting, string text, string expected)
    {
        var label = Label(fitting);

        Assert.Equal(expected, EmojiText.WrapTextWithEmoji(label, text));
        Assert.Empty(reported);
    }

    [Fact]
    public void AnEmojiBecomesTheReplacementAndIsReportedWhereItsGapStarts()
    {
        var label = Label("a    b c");
        EmojiIsAt();

        Assert.Equal("a    b", EmojiText.WrapTextWithEmoji(label, "a@b"));
        // The position is measured from the top left with y going down: the gap starts after "a",
        // and the bottom of the first line is at -(20 + 2) = -22.
        Assert.Equal([(new Vector3(Width("a"), -22, 0), "@")], reported);
    }

    [Fact]
    public void AnEmojiThatDoesNotFitMovesToTheNextLine()
    {
        // There is room for two letters and three spaces, one short of the four-space gap, so the
        // emoji moves down whole. Its line is the second, with its bottom at -44.
        var label = Label("aa   ");
        EmojiIsAt();

        Assert.Equal("aa\n    b", EmojiText.WrapTextWithEmoji(label, "aa@b"));
        Assert.Equal([(new Vector3(0, -44, 0), "@")], reported);
    }

    /// <summary>
    /// With one line allowed, the text ends at a newline, at the last space that fits, or at the
    /// character that overflows. What follows is dropped, with no newline left at the end.
    /// </summary>
    [Theory]
    [InlineData("ab\ncd", "ab")]
    [InlineData("aaa bbb ccc", "aaa ")]
    [InlineData("aaaaaaa", "aaaaa")]
    public void TheLastAllowedLineEndsTheText(string text, string expected)
    {
        var label = Label("aaa bb", maxLines: 1);

        Assert.Equal(expected, EmojiText.WrapTextWithEmoji(label, text));
    }

    [Fact]
    public void AnEmojiPastTheLastLineEndsTheText()
    {
        var label = Label("aa   ", maxLines: 1);
        EmojiIsAt();

        Assert.Equal("aa", EmojiText.WrapTextWithEmoji(label, "aa@b"));
        // An emoji cut off with the text must not be reported, or its image would appear with no
        // gap beneath it.
        Assert.Empty(reported);
    }

    [Fact]
    public void ALabelOfFixedHeightStopsAtTheLinesItHolds()
    {
        var label = Label("aa");
        label.Overflow = UILabel.OverflowMode.ClampContent;
        // Lines are 22 high, so a height of 50 holds two (44) and the third is dropped even though
        // MaxLineCount is 0.
        label.SetDimensions(label.Width, 50);

        Assert.Equal("aa\naa", EmojiText.WrapTextWithEmoji(label, "aa\naa\naa"));
    }

    /// <summary>
    /// The spacing is multiplied as well: (2 + 20) * 2 = 44 for size 40. Size 50 still counts as
    /// ratio 2, and size 10 gives ratio 0, which is raised to 1. With a default size of 0 there is
    /// no ratio to take, and the result is spacing plus size, 2 + 10 = 12.
    /// </summary>
    [Theory]
    [InlineData(2, 20, 20, 22)]
    [InlineData(2, 20, 40, 44)]
    [InlineData(2, 20, 50, 44)]
    [InlineData(2, 20, 10, 22)]
    [InlineData(2, 0, 10, 12)]
    public void LinesAreSpacingPlusTheDefaultSizeTimesTheWholeSizeRatioAndNeverNone(int spacing, int defaultSize, int size, int expected) =>
        Assert.Equal(expected, EmojiText.LineHeightOf(spacing, defaultSize, size));

    [Fact]
    public void CharacterPositionsFindTheCharacterUnderAPoint()
    {
        var label = Label("abc");
        label.Alignment = UILabel.AlignmentMode.Left;
        // Label() loaded the settings before the alignment was changed, so they have to be loaded
        // again.
        EmojiText.UseLabel(label);
        var verts = new List<Vector3>();
        var indices = new List<int>();
        EmojiText.PrintApproximateCharacterPositions("ab\ncd", verts, indices);

        // Positions lie in the middle of their line: -10 for the first and -10 - 22 = -32 for the
        // second.
        Assert.Equal(-10f, verts[0].Y);
        Assert.Equal(-32f, verts[^1].Y);
        // The newline counts as index 2, so 'c' is 3 and 'd' is 4. The last point lies below and
        // to the right of the text and still gets the last character.
        Assert.Equal(3, EmojiText.GetApproximateCharacterIndex(verts, indices, new Vector2(0, -25)));
        Assert.Equal(1, EmojiText.GetApproximateCharacterIndex(verts, indices, new Vector2(Width("a") + 2, -12)));
        Assert.Equal(4, EmojiText.GetApproximateCharacterIndex(verts, indices, new Vector2(100, -40)));
    }

    [Fact]
    public void CentredLinesAreShiftedAcross()
    {
        var label = Label("abcd");
        label.Alignment = UILabel.AlignmentMode.Center;
        EmojiText.UseLabel(label);
        var verts = new List<Vector3>();
        EmojiText.PrintApproximateCharacterPositions("ab", verts, []);

        // Width counts the spacing of 1 after each character; the one after the last is not part
        // of the line.
        var lineWidth = Width("ab") - 1;
        Assert.Equal(MathF.Round((label.Width - lineWidth) / 2), verts[0].X);
    }
}

/// <summary>
/// Covers where a label's text and font come from: preprocessors, and the font manager's current
/// key.
/// </summary>
[Collection("Engine")]
public sealed class LabelTextSourceTests : IDisposable
{
    private readonly WidgetFixture ui = new();

    public void Dispose()
    {
        // Both are static and would change the text or font of labels in later tests.
        PreprocessUILabel.GenericPreprocessor = null;
        UILabel.GlobalFont = null;
        ui.Dispose();
    }

    [Fact]
    public void ALabelsOwnPreprocessorWinsOverTheSharedOneAndWithNeitherTheTextIsKept()
    {
        var own = ui.Add<PreprocessUILabel>("own");
        var shared = ui.Add<PreprocessUILabel>("shared");
        var plain = ui.Add<PreprocessUILabel>("plain");
        // This text is assigned before the shared preprocessor exists and still reads "raw"
        // afterwards, so processing happens on assignment, not on reading.
        plain.Text = "raw";
        own.Preprocessor = (_, raw) => "own:" + raw;
        PreprocessUILabel.GenericPreprocessor = (label, raw) => label.Name + ":" + raw.ToUpperInvariant();
        own.Text = "hi";
        shared.Text = "hi";

        Assert.Equal(("own:hi", "shared:HI", "raw"), (own.Text, shared.Text, plain.Text));
    }

    [Fact]
    public void TheManagersCurrentFontGoesToStartingLabelsAndAnUnknownKeyKeepsIt()
    {
        var english = DynamicFont.Default!;
        var before = ui.Add<UILabel>("before");
        var ownFont = before.Font;
        var manager = ui.Add<GlobalFontManager>("fonts");
        manager.fonts = [english, null];
        manager.keys = ["en", "xx"];
        manager.SetKey("en");
        // "fr" is not among the keys, so the manager stays on "en".
        manager.SetKey("fr");
        var label = ui.Add<UILabel>("after");
        ui.Step();

        Assert.Equal("en", manager.currentKey);
        Assert.Same(english, label.Font);
        Assert.Same(ownFont, before.Font);

        // Unlike "fr", "xx" is a known key whose font entry is null, so it is accepted and the
        // current font becomes null.
        manager.SetKey("xx");
        Assert.Null(GlobalFontManager.GetFont());
    }

    [Fact]
    public void WithoutAManagerThereIsNoFontAndLabelsKeepTheirOwn()
    {
        var manager = ui.Add<GlobalFontManager>("fonts");
        Engine.SceneObject.Destroy(manager.SceneObject);
        // This step comes before the label is added, so the label starts with the manager already
        // gone.
        ui.Step();
        var label = ui.Add<UILabel>("label");
        var own = label.Font;
        ui.Step();

        Assert.Null(GlobalFontManager.GetFont());
        Assert.Same(own, label.Font);
    }
}

/// <summary>What the player sees: an emoji image laid over the gap the wrapped text leaves for it.</summary>
[Collection("Engine")]
public sealed class EmojiLabelDrawTests : IDisposable
{
    private readonly WidgetFixture ui = new();

    public void Dispose()
    {
        EmojiText.emojiMatching = null;
        EmojiText.onEmoji = null;
        ui.Dispose();
    }

    [Fact]
    public void TheEmojiImageSitsInTheGapAndNoGlyphIsDrawnThere()
    {
        var label = ui.Add<UILabel>("chat");
        // Emoji positions are measured from the label's top left corner, so this pivot lets them
        // serve directly as local positions of its children.
        label.Pivot = UIWidget.PivotPoint.TopLeft;
        label.Alignment = UILabel.AlignmentMode.Left;
        label.Overflow = UILabel.OverflowMode.ResizeHeight;
        label.FontSize = 20;
        label.SetDimensions(300, 40);
        var images = new List<UISprite>();
        // The emoji is stored as two UTF-16 units, so the matcher reports 2 and both are replaced
        // by the gap.
        EmojiText.emojiMatching = (text, offset) => char.IsSurrogatePair(text, offset) ? 2 : 0;
        // The hook runs while the text is being wrapped and creates the images, so it must be set
        // before WrapTextWithEmoji is called.
        EmojiText.onEmoji = (leftBottom, _) =>
        {
            var image = ui.Sprite(WidgetFixture.Atlas(), "a", label.Transform, width: 16, height: 16);
            image.Pivot = UIWidget.PivotPoint.BottomLeft;
            image.Depth = 5;
            image.Transform.LocalPosition = leftBottom + new Vector3(0, 2, 0);
            images.Add(image);
        };

        label.Text = EmojiText.WrapTextWithEmoji(label, "hello \U0001F600 world");
        ui.Step(2);

        var gapLeft = images.Single().Transform.LocalPosition.X;
        var gapRight = gapLeft + EmojiText.replacement.Sum(c => EmojiText.GetCharWidth(c, '\0'));
        // The buffer can be longer than the part in use, so it is cut to Size first. Each group of
        // four vertices is one glyph.
        var glyphs = label.Geometry.Verts.Buffer[..label.Geometry.Verts.Size].Chunk(4).Select(q => (Left: q.Min(v => v.X), Right: q.Max(v => v.X))).ToArray();
        // Six spaces: one from each side of the emoji and four from the replacement.
        Assert.Equal("hello      world", label.Text);
        Assert.NotEmpty(glyphs);
        // One unit of tolerance on each side lets neighbouring glyphs touch the gap. The next two
        // checks require glyphs on both sides, so an empty or misplaced line cannot pass.
        Assert.DoesNotContain(glyphs, g => g.Right > gapLeft + 1 && g.Left < gapRight - 1);
        Assert.Contains(glyphs, g => g.Right <= gapLeft + 1);
        Assert.Contains(glyphs, g => g.Left >= gapRight - 1);
        // The gap must be at least as wide as the 16-pixel image.
        Assert.InRange(gapRight - gapLeft, 16f, 100f);
        Assert.Contains(ui.Backend.DrawList, c => c.Material.Texture == label.Font!.Texture);
        Assert.Contains(ui.Backend.DrawList, c => c.Material.Texture == images[0].Atlas!.Texture);
    }
}
