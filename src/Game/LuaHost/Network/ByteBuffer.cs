/*
 * Packs values into bytes for sending, or unpacks received ones, over one memory stream. The
 * constructor picks the direction for the buffer's whole life, and a call of the other direction
 * throws InvalidOperationException. Nothing in the bytes tells types or positions, so values must
 * be read in the order and with the widths they were written. SocketClient hands each received
 * frame on in a reading buffer.
 */
using System.Buffers.Binary;
using System.Text;

namespace LuaHost;

/// <summary>
/// The scripts' payload builder and reader. Integers are little-endian, floats and doubles and the "Ex"
/// writers big-endian; a string is a 16-bit little-endian byte count and its UTF-8 bytes.
/// </summary>
public sealed class ByteBuffer : IDisposable
{
    private readonly MemoryStream stream;
    /// <summary>
    /// Just one of writer and reader is set; the null one is how a call in the wrong direction is
    /// caught.
    /// </summary>
    private readonly BinaryWriter? writer;
    private readonly BinaryReader? reader;

    /// <summary>A buffer to write.</summary>
    public ByteBuffer()
    {
        stream = new MemoryStream();
        writer = new BinaryWriter(stream);
    }

    /// <summary>A buffer that reads the given bytes.</summary>
    public ByteBuffer(byte[] data)
    {
        // The stream wraps the caller's array without copying it, so the array must stay unchanged
        // while it is being read.
        stream = new MemoryStream(data, writable: false);
        reader = new BinaryReader(stream);
        bufferLen = data.Length;
    }

    /// <summary>
    /// Set from the array when reading and not reduced by reads; it stays 0 on a buffer made for
    /// writing, where ToBytes gives the content.
    /// </summary>
    public int bufferLen { get; }

    public static ByteBuffer New() => new();

    public static ByteBuffer New(byte[] data) => new(data);

    public int GetLength() => bufferLen;

    public void WriteByte(byte value) => Writer.Write(value);

    public void WriteShort(short value) => Writer.Write(value);

    public void WriteInt(int value) => Writer.Write(value);

    public void WriteUInt32(uint value) => Writer.Write(value);

    public void WriteLong(long value) => Writer.Write(value);

    /// <summary>
    /// The value 1 becomes 00 01 here but 01 00 in WriteShort; ReadShort expects the latter and
    /// would read this one as 256.
    /// </summary>
    public void WriteShortEx(short value) => WriteBigEndian(sizeof(short), span => BinaryPrimitives.WriteInt16BigEndian(span, value));

    public void WriteIntEx(int value) => WriteBigEndian(sizeof(int), span => BinaryPrimitives.WriteInt32BigEndian(span, value));

    public void WriteFloat(float value) => WriteBigEndian(sizeof(float), span => BinaryPrimitives.WriteSingleBigEndian(span, value));

    public void WriteDouble(double value) => WriteBigEndian(sizeof(double), span => BinaryPrimitives.WriteDoubleBigEndian(span, value));

    /// <summary>
    /// The count is in bytes, not characters: "é" is written as 02 00 C3 A9.
    /// </summary>
    public void WriteString(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        Writer.Write((ushort)bytes.Length);
        Writer.Write(bytes);
    }

    /// <summary>
    /// No length goes in front, so the reader must know the count from elsewhere.
    /// </summary>
    public void WriteBytes(byte[] value) => Writer.Write(value);

    public void WriteBuffer(byte[] value) => Writer.Write(value);

    public byte ReadByte() => Reader.ReadByte();

    public short ReadShort() => Reader.ReadInt16();

    public int ReadInt() => Reader.ReadInt32();

    public uint ReadUInt32() => Reader.ReadUInt32();

    public long ReadLong() => Reader.ReadInt64();

    public float ReadFloat() => BinaryPrimitives.ReadSingleBigEndian(ReadExactly(sizeof(float)));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleBigEndian(ReadExactly(sizeof(double)));

    public string ReadString() => Encoding.UTF8.GetString(ReadExactly(Reader.ReadUInt16()));

    public byte[] ReadBytes(int count) => ReadExactly(count);

    public byte[] ReadBuffer(int count) => ReadExactly(count);

    /// <summary>Everything written so far.</summary>
    public byte[] ToBytes()
    {
        Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Does nothing on a reading buffer, which lets ToBytes work for both directions.
    /// </summary>
    public void Flush() => writer?.Flush();

    public void Close()
    {
        writer?.Dispose();
        reader?.Dispose();
        stream.Dispose();
    }

    public void Dispose() => Close();

    private BinaryWriter Writer => writer ?? throw new InvalidOperationException("ByteBuffer: this buffer only reads");

    private BinaryReader Reader => reader ?? throw new InvalidOperationException("ByteBuffer: this buffer only writes");

    private void WriteBigEndian(int size, SpanAction write)
    {
        Span<byte> bytes = stackalloc byte[size];
        write(bytes);
        Writer.Write(bytes);
    }

    /// <summary>
    /// BinaryReader.ReadBytes returns a shorter array at the end of the stream instead of throwing;
    /// the length check turns that into an error, so a cut-off value is never decoded.
    /// </summary>
    private byte[] ReadExactly(int count)
    {
        var bytes = Reader.ReadBytes(count);
        return bytes.Length == count ? bytes : throw new EndOfStreamException("ByteBuffer: fewer bytes than asked for");
    }

    private delegate void SpanAction(Span<byte> span);
}
