/*
 * Checks how UILabel breaks text into lines, fits it to its box and turns it into quads. The tests
 * use the system's default font, whose glyph widths differ between machines, so box widths are
 * taken from Measure instead of being written as numbers. Heights can be fixed because a line is
 * as high as its font size, 20 by default here. Reading Lines is enough to bring the layout up to
 * date, while the tests that look at geometry or draw calls need ui.Step().
 */
using System.Numerics;
using Toolkit;

namespace Toolkit.Tests;

[Collection("Engine")]
public sealed class LabelTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Throws with a clear message on a machine without a usable font, instead of failing later
    /// inside the layout.
    /// </summary>
    private static DynamicFont Font => DynamicFont.Default ?? throw new InvalidOperationException("no system font");

    private UILabel Label(string text, int width, int height, UILabel.OverflowMode overflow, int size = 20)
    {
        var label = ui.Add<UILabel>("label");
        label.Font = Font;
        label.FontSize = size;
        label.Overflow = overflow;
        label.SetDimensions(width, height);
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Lays the line out in the same font and size as Label uses, so the result is the width that
    /// the line will take there.
    /// </summary>
    private static int Measure(string line, int size = 20) => new TextLayout(Font, size).MeasureLine(line);

    [Fact]
    public void LinesBreakAtTheLastSpaceThatFits()
    {
        // One pixel of room beyond the first two words; the third does not fit, and the space at
        // the break belongs to neither line.
        var width = Measure("alpha beta") + 1;
        var label = Label("alpha beta gamma", width, 500, UILabel.OverflowMode.ClampContent);
        Assert.Equal(["alpha beta", "gamma"], label.Lines);
    }

    [Fact]
    public void NewlinesAlwaysBreakAndAWordWiderThanTheLineIsCut()
    {
        // Exactly the width of four letters, so the test also shows that a line may fill its width
        // completely.
        var width = Measure("abcd");
        var label = Label("ab\nabcdefgh", width, 500, UILabel.OverflowMode.ClampContent);
        Assert.Equal(["ab", "abcd", "efgh"], label.Lines);
    }

    [Fact]
    public void CjkTextBreaksBetweenAnyTwoCharacters()
    {
        // The text has no spaces, so the break after the third character can come only from the
        // rule for such scripts.
        var width = Measure("你好世");
        var label = Label("你好世界和平", width, 500, UILabel.OverflowMode.ClampContent);
        Assert.Equal(["你好世", "界和平"], label.Lines);
        Assert.True(Font.GetGlyph('你', 20).Width > 0);
    }

    [Fact]
    public void ClampContentDropsTheLinesThatDoNotFitTheHeight()
    {
        // Two lines of 20 take 40 of the 45 available; a third would need 60.
        var label = Label("one\ntwo\nthree", 300, 45, UILabel.OverflowMode.ClampContent);
        Assert.Equal(["one", "two"], label.Lines);
        Assert.Equal(40f, label.PrintedSize.Y);
    }

    [Fact]
    public void MaxLinesLimitsTheLinesShown()
    {
        // The box is high enough for all three lines, which leaves the line limit as the sole
        // reason for dropping two.
        var label = Label("one\ntwo\nthree", 300, 500, UILabel.OverflowMode.ClampContent);
        label.MaxLineCount = 1;
        Assert.Equal(["one"], label.Lines);
    }

    [Fact]
    public void ShrinkContentLowersTheFontSizeUntilTheTextFits()
    {
        var label = Label("one\ntwo\nthree", 300, 45, UILabel.OverflowMode.ShrinkContent);
        // Reading the lines runs the layout that sets FinalFontSize. At size 15 three lines take
        // exactly 45, while at 16 they would take 48.
        _ = label.Lines;
        Assert.Equal(15, label.FinalFontSize);
        Assert.Equal(20, label.FontSize);
    }

    [Fact]
    public void ResizeFreelyTakesTheTextsSize()
    {
        var label = Label("wide line\nx", 10, 10, UILabel.OverflowMode.ResizeFreely);
        _ = label.Lines;
        // The starting 10 × 10 does not wrap the text: the width becomes that of the longer line
        // and the height 2 × 20.
        Assert.Equal((Measure("wide line"), 40), (label.Width, label.Height));
    }

    [Fact]
    public void ResizeHeightWrapsAndGrowsDown()
    {
        var width = Measure("alpha beta") + 1;
        var label = Label("alpha beta gamma", width, 10, UILabel.OverflowMode.ResizeHeight);
        label.SpacingY = 4;
        _ = label.Lines;
        // Two lines with one gap between them: 20 + 4 + 20 = 44. No spacing is added after the
        // last line.
        Assert.Equal((width, 44), (label.Width, label.Height));
    }

    [Theory]
    [InlineData(UILabel.AlignmentMode.Left, 0f)]
    [InlineData(UILabel.AlignmentMode.Center, 0.5f)]
    [InlineData(UILabel.AlignmentMode.Right, 1f)]
    public void AlignmentPlacesEachLineAcrossTheWidth(UILabel.AlignmentMode alignment, float across)
    {
        var label = Label("I", 200, 40, UILabel.OverflowMode.ClampContent);
        label.Alignment = alignment;
        ui.Step();

        var glyph = Font.GetGlyph('I', 20);
        // The label is centred on its origin, so its left edge is at -100. The free width is
        // shared out by the alignment and rounded to a whole pixel, then the glyph's own offset is
        // added.
        var expectedLeft = -100 + MathF.Round((200 - glyph.Advance) * across) + glyph.OffsetX;
        Assert.Equal(expectedLeft, label.Geometry.Verts[0].X);
    }

    [Fact]
    public void EffectsDrawBehindTheTextInTheEffectColour()
    {
        var label = Label("A", 200, 40, UILabel.OverflowMode.ClampContent);
        label.Effect = UILabel.EffectStyle.Outline;
        ui.Step();

        var g = label.Geometry;
        // The outline is four shifted copies drawn before the text, so five quads of 4 vertices.
        // The text itself starts at vertex 16, and the first copy lies one unit right and up from
        // it.
        Assert.Equal(20, g.Verts.Size);
        Assert.Equal(new Engine.Color32(0, 0, 0, 255), g.Cols[0]);
        Assert.Equal(new Engine.Color32(255, 255, 255, 255), g.Cols[16]);
        Assert.Equal(g.Verts[16] + new Vector3(1, 1, 0), g.Verts[0]);
    }

    [Fact]
    public void LabelsOfOneFontShareTheFontTextureAndOneDrawCall()
    {
        Label("first", 200, 40, UILabel.OverflowMode.ClampContent);
        Label("second", 200, 40, UILabel.OverflowMode.ClampContent).Depth = 1;
        ui.Step();

        var drawCall = Assert.Single(ui.RootPanel.DrawCalls);
        Assert.Same(Font.Texture, drawCall.MainTexture);
    }
}
