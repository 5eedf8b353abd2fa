/*
 * Encodes numbers, flags and texts into a memory stream and decodes them again. Typed writes go
 * through WriteValue, which encodes into a small stack buffer, and multi-byte reads go through
 * ReadPadded, which fills a zeroed one. Both work at the stream's single Position, so rewind it
 * before reading back what was just written. No type tags are stored: values must be read in the
 * order and with the types they were written.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quenzar;

/// <summary>
/// A memory stream with little-endian typed reads and writes and UTF-8 texts behind an unsigned 16-bit length.
/// A read that meets the end of the stream uses the bytes it got and counts the missing ones as 0.
/// </summary>
public sealed class BinaryMemoryStream : MemoryStream
{
    public const string StringOutOfRange = "String out of range";

    /// <summary>
    /// Matches the BinaryPrimitives write methods, so WriteValue can take them as method groups.
    /// </summary>
    private delegate void Encoder<T>(Span<byte> destination, T value);

    public BinaryMemoryStream()
    {
    }

    /// <summary>A writable stream of fixed capacity over <paramref name="buffer"/>.</summary>
    public BinaryMemoryStream(byte[] buffer)
        : base(buffer)
    {
    }

    /// <summary>
    /// No length is stored, so the reader has to know the count.
    /// </summary>
    public void WriteByteArray(byte[] bytes) => Write(bytes);

    public void CombineByteArray(byte[] bytes1, byte[] bytes2)
    {
        Write(bytes1);
        Write(bytes2);
    }

    /// <summary>
    /// With only the byte 05 left this gives 5, and at the end of the stream 0.
    /// </summary>
    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(ReadPadded(stackalloc byte[2]));

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(ReadPadded(stackalloc byte[2]));

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(ReadPadded(stackalloc byte[4]));

    public uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(ReadPadded(stackalloc byte[4]));

    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(ReadPadded(stackalloc byte[8]));

    public ulong ReadULong() => BinaryPrimitives.ReadUInt64LittleEndian(ReadPadded(stackalloc byte[8]));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(ReadPadded(stackalloc byte[4]));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(ReadPadded(stackalloc byte[8]));

    /// <summary>
    /// Only a byte of 1 is true; ReadByte gives -1 at the end of the stream, which reads as false.
    /// </summary>
    public bool ReadBool() => ReadByte() == 1;

    public void WriteShort(short value) => WriteValue(value, 2, BinaryPrimitives.WriteInt16LittleEndian);

    public void WriteUShort(ushort value) => WriteValue(value, 2, BinaryPrimitives.WriteUInt16LittleEndian);

    public void WriteInt(int value) => WriteValue(value, 4, BinaryPrimitives.WriteInt32LittleEndian);

    public void WriteUInt(uint value) => WriteValue(value, 4, BinaryPrimitives.WriteUInt32LittleEndian);

    public void WriteLong(long value) => WriteValue(value, 8, BinaryPrimitives.WriteInt64LittleEndian);

    public void WriteULong(ulong value) => WriteValue(value, 8, BinaryPrimitives.WriteUInt64LittleEndian);

    public void WriteFloat(float value) => WriteValue(value, 4, BinaryPrimitives.WriteSingleLittleEndian);

    public void WriteDouble(double value) => WriteValue(value, 8, BinaryPrimitives.WriteDoubleLittleEndian);

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public string ReadUTF8String()
    {
        var length = ReadUShort();
        // The 16-bit length caps this allocation at 65,535 bytes, whatever the stream holds.
        var bytes = new byte[length];
        var read = ReadAtMost(bytes);
        return Encoding.UTF8.GetString(bytes, 0, read);
    }

    /// <summary>Writes the length and the UTF-8 bytes; a text of 65,536 bytes or more writes nothing and fails.</summary>
    public void WriteUTF8String(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = Encoding.UTF8.GetBytes(text);
        // The limit counts encoded bytes, not characters: 30,000 characters of three bytes each
        // make 90,000 and are refused. Checking before the first write keeps the stream unchanged
        // on failure.
        if (bytes.Length > ushort.MaxValue)
        {
            throw new ArgumentException(StringOutOfRange);
        }

        WriteUShort((ushort)bytes.Length);
        Write(bytes);
    }

    private void WriteValue<T>(T value, int size, Encoder<T> encode)
    {
        // Eight bytes hold the widest type. The size passed in must equal the type's width, since
        // the whole slice is written: WriteInt(258) gives 02 01 00 00.
        Span<byte> bytes = stackalloc byte[sizeof(ulong)];
        encode(bytes[..size], value);
        Write(bytes[..size]);
    }

    private Span<byte> ReadPadded(Span<byte> buffer)
    {
        // Zeroing first makes missing bytes count as 0; they are the high ones, so ReadInt on a
        // remaining 01 02 gives 513.
        buffer.Clear();
        ReadAtMost(buffer);
        return buffer;
    }

    /// <summary>
    /// Repeats Read until the buffer is full or a call returns 0, and returns the count actually
    /// read.
    /// </summary>
    private int ReadAtMost(Span<byte> buffer)
    {
        var total = 0;
        int read;
        while (total < buffer.Length && (read = Read(buffer[total..])) > 0)
        {
            total += read;
        }

        return total;
    }
}
