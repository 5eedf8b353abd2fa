/*
 * Tests the scripts' network layer from the bottom up: cutting a byte stream into frames, encoding
 * payloads, the live socket, and payloads built from Lua. A frame is a four-byte length followed
 * by that many body bytes. The socket tests talk to a loopback listener; SocketClient reports
 * through a callback that fills a blocking collection, and Next takes one event at a time from it.
 * Connected uses up the Connect event, so the next event belongs to the test.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LuaHost;
using Xunit;

namespace Game.Tests.LuaHost;

public sealed class FrameAndBufferTests
{
    /// <summary>
    /// Builds a frame as the peer would send it: Frame(1, 2) is 2, 0, 0, 0, 1, 2 on a little-endian
    /// machine.
    /// </summary>
    private static byte[] Frame(params byte[] body) => [.. BitConverter.GetBytes(body.Length), .. body];

    [Fact]
    public void TwoFramesInOneReadAndAFrameSplitAcrossReads()
    {
        var cutter = new FrameCutter(1024);
        // The third frame is 7 bytes long and only 5 arrive: its length and one body byte. They
        // stay pending until the next read brings 5 and 6.
        var frames = cutter.Append([.. Frame(1, 2), .. Frame(3), .. Frame(4, 5, 6)[..5]]);
        Assert.Equal([[1, 2], [3]], frames);
        Assert.Equal(5, cutter.PendingCount);
        Assert.Equal([[4, 5, 6]], cutter.Append([5, 6]));
        Assert.Equal(0, cutter.PendingCount);
    }

    /// <summary>
    /// The cutter acts only once it holds more than four bytes. The fifth byte releases the empty
    /// frame and stays pending itself, as the start of the next length.
    /// </summary>
    [Fact]
    public void FourBytesHoldingLengthZeroWaitForOneMoreByte()
    {
        var cutter = new FrameCutter(1024);
        Assert.Empty(cutter.Append(Frame()));
        var frames = cutter.Append([2]);
        Assert.Equal([Array.Empty<byte>()], frames);
        Assert.Equal(1, cutter.PendingCount);
    }

    [Fact]
    public void AnOversizedLengthIsRefusedAndTheAccumulatorEmptied()
    {
        var cutter = new FrameCutter(16);
        // 17 is one over the limit of 16. The extra byte takes the total past four, the point from
        // which a length is acted on.
        Assert.Throws<InvalidDataException>(() => cutter.Append([.. BitConverter.GetBytes(17), 0]));
        Assert.Equal(0, cutter.PendingCount);
    }

    /// <summary>
    /// The byte order differs by method: WriteInt and the string length are little-endian, while
    /// WriteFloat, WriteDouble and the Ex methods are big-endian. The string's length counts UTF-8
    /// bytes, so "é" is written as 2, 0, 0xC3, 0xA9.
    /// </summary>
    [Fact]
    public void ByteBufferEncodingsArePinned()
    {
        var buffer = new ByteBuffer();
        buffer.WriteInt(1);
        buffer.WriteFloat(1f);
        buffer.WriteShortEx(0x0102);
        buffer.WriteIntEx(0x01020304);
        buffer.WriteString("é");
        buffer.WriteDouble(1.0);
        Assert.Equal(
            [1, 0, 0, 0, 0x3F, 0x80, 0, 0, 1, 2, 1, 2, 3, 4, 2, 0, 0xC3, 0xA9, 0x3F, 0xF0, 0, 0, 0, 0, 0, 0],
            buffer.ToBytes());
    }

    /// <summary>
    /// The buffer stores no type marks, so the reads must repeat the order of the writes exactly.
    /// </summary>
    [Fact]
    public void ByteBufferRoundTripsEveryReaderAndRefusesReadingPastTheEnd()
    {
        var writer = new ByteBuffer();
        writer.WriteByte(9);
        writer.WriteShort(-2);
        writer.WriteInt(-3);
        writer.WriteUInt32(4_000_000_000);
        writer.WriteLong(-5_000_000_000);
        writer.WriteFloat(1.5f);
        writer.WriteDouble(-2.25);
        writer.WriteString("Grüße");
        writer.WriteBytes([7, 8]);
        var reader = new ByteBuffer(writer.ToBytes());

        Assert.Equal(reader.GetLength(), writer.ToBytes().Length);
        Assert.Equal(9, reader.ReadByte());
        Assert.Equal(-2, reader.ReadShort());
        Assert.Equal(-3, reader.ReadInt());
        Assert.Equal(4_000_000_000u, reader.ReadUInt32());
        Assert.Equal(-5_000_000_000, reader.ReadLong());
        Assert.Equal(1.5f, reader.ReadFloat());
        Assert.Equal(-2.25, reader.ReadDouble());
        Assert.Equal("Grüße", reader.ReadString());
        Assert.Equal([7, 8], reader.ReadBytes(2));
        Assert.Throws<EndOfStreamException>(() => reader.ReadBytes(1));
        Assert.Equal(0, new ByteBuffer().GetLength());
    }
}

/// <summary>The scripts' socket against a loopback server; every wait is bounded.</summary>
public sealed class SocketClientTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Port 0 lets the system pick a free port, which Port can report only once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly BlockingCollection<(int Id, ByteBuffer Buffer)> events = [];
    private readonly SocketClient client;

    public SocketClientTests()
    {
        listener.Start();
        client = new SocketClient((id, buffer) => events.Add((id, buffer)), maxFrameBytes: 1024);
    }

    private int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public void Dispose()
    {
        // The client is closed first, because its callback adds to the collection that is disposed
        // last.
        client.Close();
        listener.Stop();
        events.Dispose();
    }

    private (int Id, ByteBuffer Buffer) Next()
    {
        Assert.True(events.TryTake(out var item, Bound), "no socket event in time");
        return item;
    }

    private async Task<TcpClient> Connected()
    {
        // Accepting starts before the connect, and each wait has a bound, so a failed connection
        // ends the test instead of hanging it.
        var accept = listener.AcceptTcpClientAsync();
        client.SendConnect("127.0.0.1", Port, _ => Assert.Fail("no failure expected"));
        var peer = await accept.WaitAsync(Bound);
        Assert.Equal(Protocal.Connect, Next().Id);
        return peer;
    }

    [Fact]
    public async Task ASentFrameComesBackAsAMessageEventWithTheBodyOnly()
    {
        using var peer = await Connected();
        var stream = peer.GetStream();
        var payload = new ByteBuffer();
        // The caller writes the length itself, since SendMessage sends the bytes as they are: 4
        // for the length and 3 of body make the 7 read by the peer.
        payload.WriteInt(3);
        payload.WriteBytes([10, 20, 30]);
        client.SendMessage(payload.ToBytes());

        var echoed = new byte[7];
        await stream.ReadExactlyAsync(echoed).AsTask().WaitAsync(Bound);
        await stream.WriteAsync(echoed);

        var (id, buffer) = Next();
        Assert.Equal(Protocal.Messages, id);
        Assert.Equal([10, 20, 30], buffer.ReadBytes(buffer.GetLength()));
    }

    [Fact]
    public async Task ATruncatedFrameThenAServerCloseGivesDisconnectAndNoMessage()
    {
        using var peer = await Connected();
        // The frame announces 8 bytes but only 2 follow, so closing leaves an incomplete frame
        // that must not surface as a message.
        await peer.GetStream().WriteAsync(new byte[] { 8, 0, 0, 0, 1, 2 });
        peer.Close();

        var (id, buffer) = Next();
        Assert.Equal(Protocal.Disconnect, id);
        Assert.Equal(BitConverter.GetBytes((short)Protocal.Disconnect), buffer.ToBytes());
        Assert.False(client.IsConnected);
        // Waits briefly to show that the close is reported only once.
        Assert.False(events.TryTake(out _, TimeSpan.FromMilliseconds(100)));
    }

    [Fact]
    public async Task AnOversizedFrameDisconnectsWithAnExceptionEvent()
    {
        using var peer = await Connected();
        // Read as little-endian, the length is 64 * 2^24 = 1,073,741,824, far above the limit of
        // 1024 given to the client.
        await peer.GetStream().WriteAsync(new byte[] { 0, 0, 0, 64, 1 });
        Assert.Equal(Protocal.Exception, Next().Id);
    }

    [Fact]
    public void ARefusedConnectGivesAnExceptionEvent()
    {
        // Read while the listener still runs, because it no longer reports the assigned port after
        // Stop.
        var port = Port;
        listener.Stop();
        client.SendConnect("127.0.0.1", port, null);
        Assert.Equal(Protocal.Exception, Next().Id);
    }

    [Fact]
    public void SendingWhileNotConnectedGivesADisconnectEvent()
    {
        client.SendMessage([1]);
        Assert.Equal(Protocal.Disconnect, Next().Id);
    }
}

[Collection("Engine")]
public sealed class ByteBufferScriptTests
{
    [Fact]
    public void ScriptsBuildAndReadAPayload()
    {
        using var lua = new Lua.LuaState(new Lua.LuaSettings());
        lua.Register(typeof(ByteBuffer));
        lua.Register(typeof(Protocal));
        lua.DoString(
            """
            local w = ByteBuffer.New()
            w:WriteInt(Protocal.Messages)
            w:WriteString("hi")
            local r = ByteBuffer.New(w:ToBytes())
            result = r:ReadInt() .. ":" .. r:ReadString() .. ":" .. r:GetLength()
            """,
            "test");
        // The length is the whole payload, not what is left to read: 4 bytes for the integer, 2
        // for the string's length and 2 for its text.
        Assert.Equal("104:hi:8", lua.GetGlobal("result"));
    }
}
