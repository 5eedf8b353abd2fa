/*
 * Decodes and encodes protobuf's binary form, one key or value at a time, with no knowledge of
 * message types. The reader moves a single position through its array: Next decodes a key and
 * remembers its wire type, then the caller reads the value in the matching form or calls Skip. The
 * writer mirrors this, appending a Key and then its value to a memory buffer that ToArray copies
 * out.
 */
using System.Buffers.Binary;
using System.Text;

namespace Lua.Modules;

/// <summary>Reads the protobuf wire format; a truncated or malformed buffer raises FormatException.</summary>
internal sealed class ProtoReader(byte[] data)
{
    private int position;
    private int wireType;

    public bool HasMore => position < data.Length;

    public bool Next(out int field, out int wire)
    {
        field = 0;
        wire = 0;
        if (position >= data.Length)
        {
            return false;
        }

        var key = ReadVarint();
        field = (int)(key >> 3);
        // The low three bits hold the wire type and the rest the field number: key 0x12 (18) is
        // field 2, wire type 2. The wire type is also kept for Skip.
        wire = wireType = (int)(key & 7);
        return true;
    }

    public ulong ReadVarint()
    {
        ulong result = 0;
        // Seven bits per byte, lowest group first: AC 02 gives 44 + (2 << 7) = 300. Shifts run
        // from 0 to 63, so a tenth byte that still has its continuation bit set ends in the
        // exception.
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Byte();
            result |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return result;
            }
        }

        throw new FormatException("pb: varint too long");
    }

    public uint ReadFixed32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public ulong ReadFixed64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public byte[] ReadBytes() => Take(checked((int)ReadVarint())).ToArray();

    public string ReadString() => Encoding.UTF8.GetString(Take(checked((int)ReadVarint())));

    /// <summary>
    /// Relies on the wire type from the last Next, so call it right after Next, before any of the
    /// value is read. Group markers (3 and 4) are rejected, not skipped.
    /// </summary>
    public void Skip()
    {
        switch (wireType)
        {
            case 0:
                ReadVarint();
                break;
            case 1:
                Take(8);
                break;
            case 2:
                Take(checked((int)ReadVarint()));
                break;
            case 5:
                Take(4);
                break;
            default:
                throw new FormatException($"pb: unsupported wire type {wireType}");
        }
    }

    private byte Byte() => position < data.Length ? data[position++] : throw new FormatException("pb: truncated data");

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || position + n > data.Length)
        {
            throw new FormatException("pb: truncated data");
        }

        // The span is a view of the input array; ReadBytes copies it, so nested readers get an
        // array of their own.
        var span = data.AsSpan(position, n);
        position += n;
        return span;
    }
}

/// <summary>Writes the protobuf wire format.</summary>
internal sealed class ProtoWriter : IDisposable
{
    private readonly MemoryStream buffer = new();

    public void Key(int field, int wire) => Varint(((ulong)field << 3) | (uint)wire);

    public void Varint(ulong value)
    {
        while (value >= 0x80)
        {
            // The cast keeps the low eight bits, with the top one marking that more follow: 300
            // writes AC, then 300 >> 7 = 2 ends the loop and writes 02.
            buffer.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }

        buffer.WriteByte((byte)value);
    }

    public void Fixed32(uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, value);
        buffer.Write(b);
    }

    public void Fixed64(ulong value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, value);
        buffer.Write(b);
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Varint((ulong)bytes.Length);
        buffer.Write(bytes);
    }

    public byte[] ToArray() => buffer.ToArray();

    public void Dispose() => buffer.Dispose();
}
