using Quenzar;

namespace Game.Tests.Periphery;

public sealed class MaskWorderTests
{
    [Theory]
    [InlineData("a bad day", false, "a *** day")]
    [InlineData("ugly", false, "****")]
    [InlineData("all good", true, "all good")]
    [InlineData("", true, "")]
    [InlineData(null, true, "")]
    [InlineData("badugly", false, "*******")]
    public void Grouped_worder_finds_and_masks_trimmed_words(string? text, bool clean, string masked)
    {
        var worder = new MaskWorder(["bad", " ugly ", "", null, "  "]);

        Assert.Equal(clean, worder.Search(text));
        Assert.Equal(masked, worder.Replace(text));
    }

    [Fact]
    public void Grouped_worder_resumes_at_the_next_character_after_a_failed_start()
    {
        var worder = new MaskWorder(["ab"]);

        Assert.Equal("a-**", worder.Replace("a-ab"));
        Assert.Equal("a**", worder.Replace("aab"));
    }

    [Fact]
    public void Grouped_worder_files_each_word_once_under_its_first_character()
    {
        var worder = new MaskWorder(["ab", "ab ", "ac"]);

        Assert.Equal(["ab", "ac"], worder.maskWordLib['a']);
    }

    [Theory]
    [InlineData("abcd", true, "**cd")]
    [InlineData("xab", true, "x**")]
    [InlineData("aab", true, "a**")]
    [InlineData("acb", false, "acb")]
    [InlineData("ab ab", true, "** **")]
    [InlineData("", false, "")]
    public void Trie_worder_finds_and_masks_the_shortest_word_at_each_position(string text, bool found, string masked)
    {
        var worder = new DFAMaskWorder(["ab", "abc"]);

        Assert.Equal(found, worder.Search(text));
        Assert.Equal(masked, worder.Replace(text));
    }

    [Fact]
    public void Trie_worder_masks_overlapping_words_from_each_start()
    {
        var worder = new DFAMaskWorder(["abc", "bcd"]);

        Assert.Equal("***d", worder.Replace("abcd"));
        Assert.Equal("x***", worder.Replace("xbcd"));
    }

    [Fact]
    public void Trie_shares_prefixes_and_marks_word_ends()
    {
        var worder = new DFAMaskWorder(["ab", "ac", ""]);

        var a = Assert.Single(worder.rootNode.nodes);
        Assert.Equal('R', worder.rootNode.character);
        Assert.Equal(['b', 'c'], a.nodes.Select(n => n.character));
        Assert.All(a.nodes, n => Assert.Equal(1, n.flag));
        Assert.Equal(0, a.flag);
    }

    [Fact]
    public void Null_word_lists_and_null_trie_words_are_refused()
    {
        Assert.Throws<ArgumentNullException>(() => new MaskWorder(null!));
        Assert.Throws<ArgumentNullException>(() => new DFAMaskWorder(null!));
        Assert.Throws<ArgumentNullException>(() => new DFAMaskWorder(["a", null!]));
    }
}
