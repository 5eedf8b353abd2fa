/*
 * Calls static functions of VersionUpdateMgr directly with literal input, so neither a server nor
 * stepped frames are needed. The list comparison is the only one here that also logs, and its
 * refusals are read through a log capture.
 */
using Quenzar;

namespace Game.Tests.Assets.HotUpdate;

/// <summary>The version text, the size text and the comparison of the server's list with the local one.</summary>
[Collection("Engine")]
public sealed class HotUpdateRuleTests
{
    private const string Local = "/data/www/linux/";

    /// <summary>
    /// The rounding changes with the unit: 1025 bytes go up to 2K, but one byte less than 3M goes
    /// down to 2M. The last case shows that megabytes are the largest unit and that sizes beyond
    /// the int range work.
    /// </summary>
    [Theory]
    [InlineData(0, "0B")]
    [InlineData(1023, "1023B")]
    [InlineData(1024, "1K")]
    [InlineData(1025, "2K")]
    [InlineData(1048576, "1M")]
    [InlineData((3 * 1048576) - 1, "2M")]
    [InlineData(5L * 1024 * 1048576, "5120M")]
    public void SizesReadAsBytesKilobytesRoundedUpOrMegabytesRoundedDown(long size, string text) =>
        Assert.Equal(text, VersionUpdateMgr.GetFileSizeInfo(size));

    /// <summary>
    /// Surrounding white space is dropped, a further equals sign ends the version, and a text
    /// without one gives an empty array.
    /// </summary>
    [Theory]
    [InlineData("  res=1.9.4\n", new[] { "1", "9", "4" })]
    [InlineData("res=2.0.3=extra", new[] { "2", "0", "3" })]
    [InlineData("no separator", new string[0])]
    public void AVersionTextGivesThePartsBetweenTheFirstAndSecondEqualsSign(string text, string[] parts) =>
        Assert.Equal(parts, VersionUpdateMgr.GetVersionData(text));

    [Fact]
    public void NewAndChangedFilesAreSelectedInServerOrderAndLocalOnlyFilesAreLeftAlone()
    {
        // case.bytes differs from the local line only in the letter case of its hash and still
        // counts as changed. A length that is not a number becomes 0, and a fourth field is
        // ignored.
        string[] server =
        [
            "ui/a.bytes=AAAA=10", "same.bytes=ssss=20", "case.bytes=abcd=30", "new/b.bytes=bbbb=not a number", "extra.bytes=eeee=5=ignored",
        ];
        string[] local = ["same.bytes=ssss=20", "ui/a.bytes=old=10", "case.bytes=ABCD=30", "local-only.bytes=llll=1", string.Empty];

        var selected = VersionUpdateMgr.GetUpdateFileDatas("http://host/www/linux/", Local, server, local);

        Assert.Equal(
            [("ui/a.bytes", "AAAA", 10), ("case.bytes", "abcd", 30), ("new/b.bytes", "bbbb", 0), ("extra.bytes", "eeee", 5)],
            selected.Select(d => (d.abName, d.md5, d.length)));
        Assert.All(selected, d => Assert.Equal(("http://host/www/linux/", Local), (d.downServUrl, d.saveLoaclPath)));
    }

    /// <summary>
    /// The second name goes down one folder and up two, and the last line lacks its length field.
    /// Each costs one error line, and the valid line after it is still selected.
    /// </summary>
    [Theory]
    [InlineData("../outside.bytes=x=1")]
    [InlineData("a/../../outside.bytes=x=1")]
    [InlineData("/etc/passwd=x=1")]
    [InlineData("two-fields.bytes=x")]
    public void ANameOutsideTheFolderOrAMalformedLineIsLeftOutWithAnErrorLine(string line)
    {
        using var log = new LogCapture();

        var selected = VersionUpdateMgr.GetUpdateFileDatas("http://host/", Local, [line, "ok.bytes=x=1"], []);

        Assert.Equal(["ok.bytes"], selected.Select(d => d.abName));
        Assert.Single(log.Errors);
    }
}
