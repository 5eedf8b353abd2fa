/*
 * Pins down the Base64 helpers for text and bytes: both text variants must give the same standard
 * encoding, and decoding skips white space but throws on malformed input.
 */
using Quenzar;

namespace Game.Tests.Assets;

public class Base64EncodeUtilTests
{
    /// <summary>
    /// The last row is four UTF-8 bytes, C3 A9 3F 3E. Its first three end in the six bits 111111,
    /// which the standard alphabet writes as "/" and the URL alphabet as "_".
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("f", "Zg==")]
    [InlineData("fo", "Zm8=")]
    [InlineData("foobar", "Zm9vYmFy")]
    [InlineData("é?>", "w6k/Pg==")]
    public void TextsRoundTripThroughTheStandardAlphabet(string text, string base64)
    {
        Assert.Equal(base64, Base64EncodeUtil.Base64Encode(text));
        Assert.Equal(text, Base64EncodeUtil.Base64Decode(base64));
        Assert.Equal(base64, Base64EncodeUtil.Base64EncodeUTF8NoBOM(text));
        Assert.Equal(text, Base64EncodeUtil.Base64DecodeUTF8NoBOM(base64));
    }

    [Fact]
    public void BytesRoundTripWithoutLineBreaks()
    {
        // This covers every byte value, and the 344 resulting characters are long enough for line
        // wrapping to show.
        var bytes = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        var text = Base64EncodeUtil.Base64EncodeString(bytes);
        Assert.DoesNotContain('\n', text);
        Assert.Equal(bytes, Base64EncodeUtil.Base64DecodeBytes(text));
    }

    [Fact]
    public void DecodingSkipsWhiteSpace() => Assert.Equal("foobar", Base64EncodeUtil.Base64Decode(" Zm9v\nYmFy "));

    /// <summary>
    /// The rows are a missing padding sign, a foreign character and the URL alphabet.
    /// </summary>
    [Theory]
    [InlineData("Zm9")]
    [InlineData("Zm9v!A==")]
    [InlineData("Zm-_")]
    public void DecodingRejectsIncompleteOrForeignText(string text) =>
        Assert.Throws<FormatException>(() => Base64EncodeUtil.Base64DecodeBytes(text));

    [Fact]
    public void ALeadingByteOrderMarkIsKeptOnDecode() =>
        Assert.Equal("\uFEFFa", Base64EncodeUtil.Base64Decode(Convert.ToBase64String([0xEF, 0xBB, 0xBF, (byte)'a'])));
}
