/*
 * Covers two word filters: MaskWorder, which groups words by first character, and DFAMaskWorder,
 * which walks a trie. Both overwrite a found word with one asterisk per character, but their
 * Search results mean opposite things: true is clean text for the first and a hit for the second.
 */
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
    public void GroupedWorderFindsAndMasksTrimmedWords(string? text, bool clean, string masked)
    {
        // " ugly " is trimmed, so it masks four characters, while the empty, blank and null
        // entries are ignored.
        var worder = new MaskWorder(["bad", " ugly ", "", null, "  "]);

        Assert.Equal(clean, worder.Search(text));
        Assert.Equal(masked, worder.Replace(text));
    }

    [Fact]
    public void GroupedWorderResumesAtTheNextCharacterAfterAFailedStart()
    {
        var worder = new MaskWorder(["ab"]);

        Assert.Equal("a-**", worder.Replace("a-ab"));
        // The match begun at index 0 fails on the second "a", and that same character must be
        // tried as a new start, or "ab" at index 1 would be missed.
        Assert.Equal("a**", worder.Replace("aab"));
    }

    [Fact]
    public void GroupedWorderFilesEachWordOnceUnderItsFirstCharacter()
    {
        var worder = new MaskWorder(["ab", "ab ", "ac"]);

        // "ab " trims to a word already filed, so it is not added twice.
        Assert.Equal(["ab", "ac"], worder.maskWordLib['a']);
    }

    [Theory]
    [InlineData("abcd", true, "**cd")]
    [InlineData("xab", true, "x**")]
    [InlineData("aab", true, "a**")]
    [InlineData("acb", false, "acb")]
    [InlineData("ab ab", true, "** **")]
    [InlineData("", false, "")]
    public void TrieWorderFindsAndMasksTheShortestWordAtEachPosition(string text, bool found, string masked)
    {
        // "ab" is also a prefix of "abc". The shorter word wins, so "abcd" becomes "**cd" and not
        // "***d".
        var worder = new DFAMaskWorder(["ab", "abc"]);

        Assert.Equal(found, worder.Search(text));
        Assert.Equal(masked, worder.Replace(text));
    }

    [Fact]
    public void TrieWorderMasksOverlappingWordsFromEachStart()
    {
        var worder = new DFAMaskWorder(["abc", "bcd"]);

        // "abc" is masked first. "bcd" begins inside it, yet the final "d" stays readable.
        Assert.Equal("***d", worder.Replace("abcd"));
        Assert.Equal("x***", worder.Replace("xbcd"));
    }

    [Fact]
    public void TrieSharesPrefixesAndMarksWordEnds()
    {
        var worder = new DFAMaskWorder(["ab", "ac", ""]);

        // The single child shows that "ab" and "ac" share their first node and that the empty word
        // adds none.
        var a = Assert.Single(worder.rootNode.nodes);
        Assert.Equal('R', worder.rootNode.character);
        Assert.Equal(['b', 'c'], a.nodes.Select(n => n.character));
        // Flag 1 stands on nodes that end a word. The shared "a" is just a prefix, so it keeps 0.
        Assert.All(a.nodes, n => Assert.Equal(1, n.flag));
        Assert.Equal(0, a.flag);
    }

    [Fact]
    public void NullWordListsAndNullTrieWordsAreRefused()
    {
        Assert.Throws<ArgumentNullException>(() => new MaskWorder(null!));
        Assert.Throws<ArgumentNullException>(() => new DFAMaskWorder(null!));
        // Unlike MaskWorder, which skips null entries, the trie version throws on them.
        Assert.Throws<ArgumentNullException>(() => new DFAMaskWorder(["a", null!]));
    }
}
