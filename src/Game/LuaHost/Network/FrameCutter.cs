using System.Buffers.Binary;

namespace LuaHost;

/// <summary>
/// Cuts frames of a 4-byte little-endian length and a body out of the received bytes; a partial frame
/// waits, its length kept. A length above the limit means a broken or hostile peer.
/// </summary>
public sealed class FrameCutter(int maxFrameBytes)
{
    private readonly object gate = new();
    private byte[] pending = [];

    /// <summary>Appends received bytes and returns the complete frames' bodies; throws on an oversized length.</summary>
    public List<byte[]> Append(ReadOnlySpan<byte> received)
    {
        lock (gate)
        {
            var data = new byte[pending.Length + received.Length];
            pending.CopyTo(data, 0);
            received.CopyTo(data.AsSpan(pending.Length));
            var frames = new List<byte[]>();
            var offset = 0;

            // More than 4 bytes: a bare length of 0 waits for one more byte, as the peers expect.
            while (data.Length - offset > 4)
            {
                var length = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(offset, 4));
                if (length > maxFrameBytes)
                {
                    pending = [];
                    throw new InvalidDataException($"frame of {length} bytes is above the limit of {maxFrameBytes}");
                }

                if (data.Length - offset - 4 < length)
                {
                    break;
                }

                frames.Add(data.AsSpan(offset + 4, (int)length).ToArray());
                offset += 4 + (int)length;
            }

            pending = data[offset..];
            return frames;
        }
    }

    public int PendingCount
    {
        get
        {
            lock (gate)
            {
                return pending.Length;
            }
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            pending = [];
        }
    }
}
