/*
 * Runs one TCP connection at a time for the scripts. SendConnect replaces the current client and
 * starts ConnectAndRead, which turns into the read loop once connected; FrameCutter cuts the
 * received bytes into messages. Each background task carries its own TcpClient and compares it
 * with the current one before reporting an end, so a replaced or closed connection stays silent.
 * Failures and remote closes meet in OnDisconnected, which cleans up and posts one event.
 */
using System.Net;
using System.Net.Sockets;
using Engine;

namespace LuaHost;

/// <summary>
/// The scripts' TCP client: connects, reads length-framed messages on I/O threads and posts every event
/// (connect, exception, disconnect, message) to the sink, which queues it for the main thread.
/// </summary>
public sealed class SocketClient(Action<int, ByteBuffer> post, int maxFrameBytes)
{
    public const int MAX_READ = 8192;
    private const int TimeoutMs = 1000;

    /// <summary>
    /// Keeps a partial frame between reads, so it must be emptied when a connection ends, or its
    /// rest would be joined to the next connection's bytes.
    /// </summary>
    private readonly FrameCutter memStream = new(maxFrameBytes);
    /// <summary>
    /// Guards client and outStream, which the caller's thread and the I/O threads both change.
    /// </summary>
    private readonly object gate = new();
    private TcpClient? client;
    private NetworkStream? outStream;

    public static bool loggedIn;

    public bool IsConnected
    {
        get
        {
            lock (gate)
            {
                return client?.Connected == true && outStream != null;
            }
        }
    }

    /// <summary>Resolves and starts connecting; a failure before the connect starts goes to <paramref name="onFailure"/>.</summary>
    public void SendConnect(string host, int port, Action<string>? onFailure)
    {
        // Drops the earlier connection first; its tasks then find they are no longer current.
        Close();
        try
        {
            // Blocks the calling thread until the name is resolved.
            var addresses = Dns.GetHostAddresses(host);
            if (addresses.Length == 0)
            {
                EngineLog.Error("Not addresses in Dns.GetHostAddresses(AppConst.AddressFamilyTestAddress)!");
                return;
            }

            TcpClient tcp;
            // The first address alone decides the socket's family, though the whole list is passed
            // to the connect.
            if (addresses[0].AddressFamily == AddressFamily.InterNetworkV6)
            {
                tcp = new TcpClient(AddressFamily.InterNetworkV6);
                EngineLog.Info("InterNetworkV6");
                EngineLog.Info("Connect Ipv6 Addresses:" + string.Join(",", addresses.Select(address => address.ToString())));
            }
            else
            {
                tcp = new TcpClient(AddressFamily.InterNetwork);
                EngineLog.Info("InterNetworkV4");
            }

            tcp.SendTimeout = TimeoutMs;
            tcp.ReceiveTimeout = TimeoutMs;
            tcp.NoDelay = true;
            lock (gate)
            {
                // Stored before the connect starts, because ConnectAndRead takes a tcp that is not
                // the stored client for an abandoned one.
                client = tcp;
            }

            // Not awaited: results and handled failures reach the scripts as posted events, not
            // through onFailure.
            _ = ConnectAndRead(tcp, addresses, port);
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException)
        {
            Close();
            onFailure?.Invoke(ex.Message);
            EngineLog.Error(ex.Message);
        }
    }

    /// <summary>Sends the bytes as they are (the scripts add the length); not connected means disconnected.</summary>
    public void SendMessage(byte[] bytes)
    {
        NetworkStream? stream;
        lock (gate)
        {
            // IsConnected takes the same lock again, which a C# lock allows on one thread.
            stream = IsConnected ? outStream : null;
        }

        if (stream == null)
        {
            // This also closes an attempt still in progress, since outStream is null until the
            // connect completes; scripts should wait for the Connect event before sending.
            OnDisconnected(DisType.Disconnect, "not connected");
            return;
        }

        _ = Write(stream, bytes);
    }

    public void ClearMem() => memStream.Clear();

    public void Close()
    {
        lock (gate)
        {
            outStream?.Dispose();
            client?.Dispose();
            outStream = null;
            client = null;
        }
    }

    /// <summary>
    /// A failed write is only logged and posts no event; the connection's end is reported by the
    /// read loop.
    /// </summary>
    private static async Task Write(NetworkStream stream, byte[] bytes)
    {
        try
        {
            await stream.WriteAsync(bytes).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or SocketException)
        {
            EngineLog.Error("OnWrite--->>>" + ex.Message);
        }
    }

    private async Task ConnectAndRead(TcpClient tcp, IPAddress[] addresses, int port)
    {
        try
        {
            await tcp.ConnectAsync(addresses, port).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            // The connect itself failed: the scripts hear of it as an exception event.
            if (IsCurrent(tcp))
            {
                OnDisconnected(DisType.Exception, ex.Message);
            }

            return;
        }

        NetworkStream stream;
        lock (gate)
        {
            // Close or a newer SendConnect ran during the connect, so this late connection is
            // dropped without an event.
            if (!ReferenceEquals(client, tcp))
            {
                tcp.Dispose();
                return;
            }

            stream = outStream = tcp.GetStream();
        }

        // Posted before the first read, so Connect is queued ahead of any message of this
        // connection.
        post(Protocal.Connect, new ByteBuffer());
        await ReadLoop(tcp, stream).ConfigureAwait(false);
    }

    private async Task ReadLoop(TcpClient tcp, NetworkStream stream)
    {
        var byteBuffer = new byte[MAX_READ];
        try
        {
            while (true)
            {
                var count = await stream.ReadAsync(byteBuffer).ConfigureAwait(false);
                // A read of 0 bytes means the peer has closed its side.
                if (count <= 0)
                {
                    if (IsCurrent(tcp))
                    {
                        OnDisconnected(DisType.Disconnect, "Connection was closed by the server");
                    }

                    return;
                }

                // One read may complete no frame or several: 03 00 00 00 and two body bytes yield
                // nothing until the third arrives.
                foreach (var frame in memStream.Append(byteBuffer.AsSpan(0, count)))
                {
                    post(Protocal.Messages, new ByteBuffer(frame));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or SocketException or InvalidDataException)
        {
            // A local Close also ends the pending read with an exception, but has cleared client
            // by then, so no event follows.
            if (IsCurrent(tcp))
            {
                OnDisconnected(DisType.Exception, ex.Message);
            }
        }
    }

    private bool IsCurrent(TcpClient tcp)
    {
        lock (gate)
        {
            return ReferenceEquals(client, tcp);
        }
    }

    private void OnDisconnected(DisType kind, string reason)
    {
        // Closing first clears client, so a read failing because of it is not reported a second
        // time.
        Close();
        memStream.Clear();
        var id = kind == DisType.Exception ? Protocal.Exception : Protocal.Disconnect;
        EngineLog.Warning("Socket " + kind + ": " + reason);
        var buffer = new ByteBuffer();
        // The payload repeats the event id as a little-endian short: a disconnect, 103, is 67 00.
        buffer.WriteShort((short)id);
        post(id, buffer);
    }
}
