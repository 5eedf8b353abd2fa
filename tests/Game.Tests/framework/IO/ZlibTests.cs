/*
 * Checks ZlibHelper's Base64 text and raw byte forms: round trips, the stream format, bad input
 * and the cap on inflated size.
 */
using System.Text;
using Quenzar;

namespace Game.Tests;

[Collection("Engine")]
public class ZlibTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(9)]
    public void TextRoundTripsAtEveryLevel(int level)
    {
        // The accented letter and the tick take several bytes in UTF-8, so a single-byte encoding
        // would not survive the trip.
        const string text = "{\"coin\":\"12345678901234567890\",\"name\":\"Zoë ✓\"}";
        Assert.Equal(text, ZlibHelper.DecompressString(ZlibHelper.CompressString(text, level)));
    }

    [Fact]
    public void CompressedBytesAreAnRfc1950Stream()
    {
        var bytes = ZlibHelper.CompressBytes(Encoding.UTF8.GetBytes(new string('a', 100)), 6)!;
        Assert.Equal(0x78, bytes[0]);
        // The two header bytes, read as one big-endian number, must be a multiple of 31. For
        // example, 0x789C is 30876, which is 31 * 996.
        Assert.Equal(0, ((bytes[0] << 8) | bytes[1]) % 31);
    }

    [Fact]
    public void AKnownZlibTextFromOutsideInflates()
    {
        // "hello" written by a stock zlib at the default level.
        Assert.Equal("hello", ZlibHelper.DecompressString("eJzLSM3JyQcABiwCFQ=="));
    }

    [Fact]
    public void NullInGivesNullOutAndBadInputIsAnError()
    {
        Assert.Null(ZlibHelper.CompressBytes(null, 6));
        Assert.Null(ZlibHelper.DeCompressBytes(null));
        Assert.Throws<FormatException>(() => ZlibHelper.DecompressString("not base64!"));
        // The bytes 1 and 2 read as 258, which leaves 10 when divided by 31, so they are no valid
        // header.
        Assert.ThrowsAny<InvalidDataException>(() => ZlibHelper.DeCompressBytes([1, 2, 3, 4]));
    }

    [Fact]
    public void InflatingPastTheLimitIsAnError()
    {
        var old = ZlibHelper.MaxInflatedBytes;
        try
        {
            ZlibHelper.MaxInflatedBytes = 1000;
            // 100,000 zero bytes pack very small, so the cap has to apply to the output and not to
            // the input.
            var bomb = ZlibHelper.CompressBytes(new byte[100_000], 9);
            Assert.Throws<InvalidDataException>(() => ZlibHelper.DeCompressBytes(bomb));
        }
        finally
        {
            // The cap is static, so it is restored even when the assertion fails.
            ZlibHelper.MaxInflatedBytes = old;
        }
    }

    /// <summary>
    /// Despite the method's name, plain bytes go in and come out as text without any unpacking.
    /// </summary>
    [Fact]
    public void PlainBytesReadAsUtf8() => Assert.Equal("ünï", ZlibHelper.GetStringByGZIPData(Encoding.UTF8.GetBytes("ünï")));
}
