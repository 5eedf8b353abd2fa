/*
 * Fixes the byte format of BinaryMemoryStream: little-endian numbers, one byte for a bool, and
 * text as a two-byte length followed by UTF-8. One table checks the exact bytes written, a round
 * trip checks that reads mirror writes, and the rest cover the limits: longest text, input that
 * ends early and a stream over a fixed array. Reads and writes share one Position, so a test has
 * to rewind before reading back.
 */
using System.Text;
using Quenzar;

namespace Game.Tests.Periphery;

public sealed class BinaryMemoryStreamTests
{
    /// <summary>
    /// Pairs a write with the expected bytes as dashed hex: 0x1234 gives 34-12, low byte first. The
    /// text length counts bytes, not characters, so "é" is 02-00 followed by its two bytes C3-A9.
    /// </summary>
    public static TheoryData<Action<BinaryMemoryStream>, string> Encodings => new()
    {
        { s => s.WriteInt(1), "01-00-00-00" },
        { s => s.WriteShort(-2), "FE-FF" },
        { s => s.WriteUShort(0x1234), "34-12" },
        { s => s.WriteUInt(0xA1B2C3D4), "D4-C3-B2-A1" },
        { s => s.WriteLong(-1), "FF-FF-FF-FF-FF-FF-FF-FF" },
        { s => s.WriteULong(1), "01-00-00-00-00-00-00-00" },
        { s => s.WriteFloat(1f), "00-00-80-3F" },
        { s => s.WriteDouble(1d), "00-00-00-00-00-00-F0-3F" },
        { s => s.WriteBool(true), "01" },
        { s => s.WriteBool(false), "00" },
        { s => s.WriteUTF8String(""), "00-00" },
        { s => s.WriteUTF8String("é"), "02-00-C3-A9" },
        { s => s.CombineByteArray([1, 2], [3]), "01-02-03" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void ValuesAreWrittenLittleEndian(Action<BinaryMemoryStream> write, string bytes)
    {
        using var stream = new BinaryMemoryStream();

        write(stream);

        Assert.Equal(bytes, BitConverter.ToString(stream.ToArray()));
    }

    [Fact]
    public void EveryKindReadsBackWhatWasWritten()
    {
        using var stream = new BinaryMemoryStream();
        stream.WriteShort(short.MinValue);
        stream.WriteUShort(ushort.MaxValue);
        stream.WriteInt(-123456);
        stream.WriteUInt(uint.MaxValue);
        stream.WriteLong(long.MinValue);
        stream.WriteULong(ulong.MaxValue);
        stream.WriteFloat(3.5f);
        stream.WriteDouble(-0.25);
        stream.WriteBool(true);
        stream.WriteUTF8String("héllo 世界");
        // Writing left the position at the end; without the rewind the reads would find no bytes.
        // They must follow the order of the writes, as the format carries no type marks.
        stream.Position = 0;

        Assert.Equal(short.MinValue, stream.ReadShort());
        Assert.Equal(ushort.MaxValue, stream.ReadUShort());
        Assert.Equal(-123456, stream.ReadInt());
        Assert.Equal(uint.MaxValue, stream.ReadUInt());
        Assert.Equal(long.MinValue, stream.ReadLong());
        Assert.Equal(ulong.MaxValue, stream.ReadULong());
        Assert.Equal(3.5f, stream.ReadFloat());
        Assert.Equal(-0.25, stream.ReadDouble());
        Assert.True(stream.ReadBool());
        Assert.Equal("héllo 世界", stream.ReadUTF8String());
        // Ending exactly at the end shows that the reads consumed as many bytes as the writes
        // produced.
        Assert.Equal(stream.Length, stream.Position);
    }

    [Fact]
    public void ATextOf65535BytesFitsAndOneMoreByteFailsWritingNothing()
    {
        using var stream = new BinaryMemoryStream();
        // 65535 is the largest length a two-byte prefix can hold, hence FF-FF at the front.
        stream.WriteUTF8String(new string('a', ushort.MaxValue));
        Assert.Equal("FF-FF", BitConverter.ToString(stream.ToArray(), 0, 2));
        var length = stream.Length;

        var error = Assert.Throws<ArgumentException>(() => stream.WriteUTF8String(new string('a', ushort.MaxValue + 1)));

        Assert.Equal(BinaryMemoryStream.StringOutOfRange, error.Message);
        // The length is checked before the prefix goes out, so a refused text leaves no stray
        // bytes that would shift later reads.
        Assert.Equal(length, stream.Length);
        Assert.Throws<ArgumentNullException>(() => stream.WriteUTF8String(null!));
    }

    [Fact]
    public void AShortReadUsesTheBytesItGotAndCountsTheRestAsZero()
    {
        // Bytes 01 02 fill the low half of the int and the upper half is zero, giving 0x00000201.
        // The stream is then empty, so the next reads give 0 and false instead of throwing.
        using var stream = new BinaryMemoryStream([0x01, 0x02]);

        Assert.Equal(0x0201, stream.ReadInt());
        Assert.Equal(0, stream.ReadLong());
        Assert.False(stream.ReadBool());
    }

    [Fact]
    public void ATruncatedTextGivesTheBytesThatAreThere()
    {
        // The prefix promises five bytes but two follow; the reader returns those two without
        // padding or an exception.
        using var stream = new BinaryMemoryStream([0x05, 0x00, (byte)'a', (byte)'b']);

        Assert.Equal("ab", stream.ReadUTF8String());
    }

    [Fact]
    public void AStreamOverAnArrayIsWritableUpToItsCapacity()
    {
        var buffer = new byte[4];
        using var stream = new BinaryMemoryStream(buffer);

        // Four bytes fill the array exactly. Writes land in the caller's own array, which cannot
        // grow, so a fifth byte throws.
        stream.WriteInt(7);

        Assert.Equal([7, 0, 0, 0], buffer);
        Assert.Throws<NotSupportedException>(() => stream.WriteBool(true));
    }

    [Fact]
    public void TextBytesAreUtf8WithNoTerminator()
    {
        using var stream = new BinaryMemoryStream();
        stream.WriteUTF8String("ab");

        // Skips the two length bytes; what remains must be the text alone.
        Assert.Equal(Encoding.UTF8.GetBytes("ab"), stream.ToArray()[2..]);
    }
}
