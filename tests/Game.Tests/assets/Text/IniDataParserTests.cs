/*
 * Pins down how IniDataParser reads, changes and writes INI text. Most tests build a parser from a
 * string, then compare single lookups or the whole output of GetString, while the last one covers
 * the file and byte array constructors. Keys outside a section live in an unnamed section, which
 * the lookups without a section argument use.
 */
using System.Text;
using Quenzar;

namespace Game.Tests.Periphery;

public sealed class IniDataParserTests
{
    /// <summary>
    /// The written text ends its lines with the platform's newline even when the input used "\n",
    /// so expected output is built from this value.
    /// </summary>
    private static readonly string NL = Environment.NewLine;

    [Fact]
    public void KeysBeforeAnySectionGoToTheUnnamedOneWhichIsWrittenFirstWithoutAHeader()
    {
        var ini = new IniDataParser("a=1\n[s]\nb = 2\n");

        Assert.Equal("1", ini.Get("a"));
        Assert.Equal("2", ini.Get("s", "b"));
        Assert.Equal("a=1" + NL + "[s]" + NL + "b=2" + NL, ini.GetString());
    }

    [Fact]
    public void ACommentSticksToEveryFollowingKeyUntilTheNextComment()
    {
        // The "; d" line is replaced by "// e" before a key follows, so it is lost. "# c" stays in
        // force for both a and b and is therefore written twice.
        var ini = new IniDataParser("# c\r\na=1\r\nb=2\r\n; d\r\n// e\r\nc=3");

        Assert.Equal("# c", ini.GetValue("a")!.comment);
        Assert.Equal("# c", ini.GetValue("b")!.comment);
        Assert.Equal("// e", ini.GetValue("c")!.comment);
        Assert.Equal(string.Join(NL, "# c", "a=1", "# c", "b=2", "// e", "c=3") + NL, ini.GetString());
    }

    [Theory]
    [InlineData("x=1=2", "x", "1=2")]
    [InlineData("  k  =  v  ", "k", "v")]
    [InlineData("empty=", "empty", "")]
    public void APairSplitsAtTheFirstEqualsAndBothSidesAreTrimmed(string line, string key, string value) =>
        Assert.Equal(value, new IniDataParser(line).Get(key));

    [Fact]
    public void ALineWithoutEqualsFailsWithItsNumberAndKeepsThePairsBeforeIt()
    {
        // Starts empty and parses in a separate call, because a throwing constructor would leave
        // no object on which to check the pairs already read.
        var ini = new IniDataParser();

        var error = Assert.Throws<FormatException>(() => ini.InitFormString("a=1\n\noops\nb=2"));

        Assert.StartsWith("initialize is error : 3 行填写错误", error.Message);
        Assert.EndsWith("数据格式为 key=value, 不支持回车", error.Message);
        Assert.Equal("1", ini.Get("a"));
        Assert.False(ini.Has("b"));
    }

    [Fact]
    public void SectionsAreWrittenInNameOrder()
    {
        var ini = new IniDataParser("[b]\nx=1\n[a]\ny=2");

        Assert.Equal(string.Join(NL, "[a]", "y=2", "[b]", "x=1") + NL, ini.GetString());
    }

    [Fact]
    public void LookupsOfMissingDataGiveNull()
    {
        var ini = new IniDataParser("[s]\nk=v");

        // The key exists in section s, but a lookup without a section searches the unnamed one and
        // does not fall through to others.
        Assert.Null(ini.Get("k"));
        Assert.Null(ini.Get("none", "k"));
        Assert.Null(ini.Get("s", "none"));
        Assert.Null(ini.GetSection());
        Assert.Null(new IniDataParser().Get(null, "k"));
    }

    [Fact]
    public void SetCreatesWhatIsMissingAndLeavesNullPartsAsTheyWere()
    {
        var ini = new IniDataParser("# keep\n[s]\nk=v");

        // Null for value and comment changes neither. The next call replaces the value and, with
        // its comment left out, keeps "# keep".
        ini.Set("s", "k", null, null);
        ini.Set("s", "k", "w");
        ini.Set("new", "n", "1", "# fresh");
        // With two arguments this is key and value, not section and key: "top" becomes a key of
        // the unnamed section, as the last assertion confirms.
        ini.Set("top", "t");

        Assert.Equal("w", ini.Get("s", "k"));
        Assert.Equal("# keep", ini.GetValue("s", "k")!.comment);
        Assert.Equal("# fresh", ini.GetValue("new", "n")!.comment);
        Assert.Equal("t", ini.Get(null, "top"));
    }

    [Fact]
    public void RemoveAndClearDropKeysAndSections()
    {
        var ini = new IniDataParser("a=1\nb=2\n[s]\nc=3");

        ini.Remove("a");
        // Removing a key that the section does not have must pass without an exception.
        ini.Remove("s", "none");
        ini.ClearSection("s");

        Assert.Equal(["b"], ini.GetSection()!.datas.Keys);
        Assert.Null(ini.GetSection("s"));
        ini.ClearData();
        Assert.Empty(ini.GetData());
    }

    [Fact]
    public void AMissingFileIsCreatedEmptyAndAnEncodedFileIsRead()
    {
        var folder = Directory.CreateTempSubdirectory("ini-");
        try
        {
            var missing = Path.Combine(folder.FullName, "missing.ini");
            // Opening a missing path yields no data and leaves a new file behind.
            Assert.Empty(new IniDataParser(missing, Encoding.UTF8).GetData());
            Assert.True(File.Exists(missing));

            var encoded = Path.Combine(folder.FullName, "utf16.ini");
            File.WriteAllText(encoded, "[名]\n键=值", Encoding.Unicode);
            Assert.Equal("值", new IniDataParser(encoded, Encoding.Unicode).Get("名", "键"));
            // The bytes start with the UTF-8 byte order mark. If it stayed in the text, the first
            // line would no longer begin with "[" and section s would not be found.
            Assert.Equal("v", new IniDataParser([.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("[s]\nk=v")], Encoding.UTF8).Get("s", "k"));
        }
        finally
        {
            folder.Delete(true);
        }
    }
}
