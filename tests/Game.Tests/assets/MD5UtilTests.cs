/*
 * Checks MD5Util's lower-case hex digests of text and of a file against fixed values.
 */
using Quenzar;

namespace Game.Tests.Assets;

public class MD5UtilTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void TextDigestIsLowerCaseHex(string text, string digest) => Assert.Equal(digest, MD5Util.HashText(text));

    [Fact]
    public void FileDigestEqualsTheDigestOfItsBytes()
    {
        var path = Path.GetTempFileName();
        try
        {
            // WriteAllText writes UTF-8 without a byte order mark, so the file holds just the
            // sentence's 43 bytes and gives the same digest.
            File.WriteAllText(path, "The quick brown fox jumps over the lazy dog");
            Assert.Equal("9e107d9d372bb6826bd81d3542a419d6", MD5Util.HashFile(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
