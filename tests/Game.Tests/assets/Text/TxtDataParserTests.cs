/*
 * Tests TxtDataParser, which loads a text file, maps the part of each line before the first equals
 * sign to the values after it, and enumerates the lines in file order. Write puts the text of a
 * test into a temporary folder that Dispose removes.
 */
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Periphery;

[Collection("Engine")]
public sealed class TxtDataParserTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("txt-");

    public void Dispose() => folder.Delete(true);

    [Fact]
    public void ValuesFollowTheKeySplitAtEveryEqualsAndLinesKeepTheirOrder()
    {
        using var parser = new TxtDataParser(Write("  k=x=y  \nalone\n\nq= a ="));

        // The line is trimmed as a whole, but the values are not: "q= a =" keeps the spaces around
        // a and gains an empty last value.
        Assert.Equal(["x", "y"], parser.GetValue("k")!);
        // A key without an equals sign gives an empty list, while an unknown key gives null.
        Assert.Empty(parser.GetValue("alone")!);
        Assert.Equal([" a ", ""], parser.GetValue("q")!);
        Assert.Null(parser.GetValue("missing"));
        Assert.Equal(["k=x=y", "alone", "", "q= a ="], parser);
    }

    /// <summary>
    /// In the second case the repeated key is the empty one: each blank line files under it, so one
    /// blank line is accepted and two are not.
    /// </summary>
    [Theory]
    [InlineData("k=1\nk=2")]
    [InlineData("a=1\n\n\nb=2")]
    public void ARepeatedKeyIsLoggedAndFails(string text)
    {
        using var log = new CapturedLog();

        Assert.Throws<ArgumentException>(() => new TxtDataParser(Write(text)));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void AMissingFileIsLoggedAndFails()
    {
        using var log = new CapturedLog();

        Assert.Throws<FileNotFoundException>(() => new TxtDataParser(Path.Combine(folder.FullName, "none.txt")));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void TheEnumerationCannotBeReset()
    {
        using var parser = new TxtDataParser(Write("a=1"));
        using var lines = parser.GetEnumerator();

        Assert.Throws<NotSupportedException>(() => lines.Reset());
    }

    private string Write(string text)
    {
        var path = Path.Combine(folder.FullName, Guid.NewGuid() + ".txt");
        File.WriteAllText(path, text);
        return path;
    }
}
