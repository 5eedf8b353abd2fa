using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Engine;

namespace Quenzar;

/// <summary>Reads one whole received frame into a message, on the network thread; it must not keep the span.</summary>
public delegate ProtoReadResult FrameReader(ReadOnlySpan<byte> frame, WebSocketMessageType kind);

/// <summary>
/// One websocket to the game server over <see cref="ClientWebSocket"/>. The network work runs on pool
/// threads, where each received frame is read into its message once, from the receive buffer; every event
/// is handed to the main thread through the engine's main-thread queue and raised there, each under its
/// own guard. Status changes only on the main thread. While the main thread has not handled the set number
/// of messages or bytes (<see cref="MessageLimits"/>), the socket is not read.
/// </summary>
public sealed class GameWebSocket : IDisposable
{
    private static readonly TimeSpan CloseHandshakeTimeout = TimeSpan.FromSeconds(5);

    private readonly Uri uri;
    private readonly TimeSpan connectTimeout;
    private readonly ServerCertificateTrust trust;
    private readonly ClientWebSocket socket = new();
    private readonly CancellationTokenSource lifetime = new();
    private readonly Channel<Outgoing> sends = System.Threading.Channels.Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly FrameReader reader;
    private readonly int maxMessageBytes;
    private Task sendLoop = Task.CompletedTask;
    private int receivedMessages;
    private volatile bool ended;
    private volatile bool connectEnded;
    private bool disposed;

    public GameWebSocket(string url, TimeSpan connectTimeout, ServerCertificateTrust trust, FrameReader reader, MessageLimits limits)
    {
        Url = url;
        uri = new Uri(url);
        this.connectTimeout = connectTimeout;
        this.trust = trust;
        this.reader = reader;
        maxMessageBytes = limits.MaxMessageBytes;
        Budget = new ReceiveBudget(limits.MaxWaitingMessages, limits.MaxWaitingBytes);
    }

    public event Action<GameWebSocket>? Opened;

    public event Action<GameWebSocket, ushort, string>? Closed;

    /// <summary>A frame was read; the handler releases it once the main thread is done with it.</summary>
    public event Action<GameWebSocket, ReceivedMessage>? MessageReceived;

    public event Action<GameWebSocket, Exception?>? Errored;

    public event Action<GameWebSocket, string>? ErrorDescribed;

    public string Url { get; }

    public GameWebSocketStatus Status { get; private set; } = GameWebSocketStatus.Created;

    /// <summary>What was read and not yet handled on the main thread.</summary>
    public ReceiveBudget Budget { get; }

    /// <summary>Messages read off the network so far (counted on the network thread, after they were handed on).</summary>
    public int ReceivedMessages => Volatile.Read(ref receivedMessages);

    /// <summary>Messages queued to go out so far (counted on the main thread as each is queued).</summary>
    public int QueuedMessages { get; private set; }

    /// <summary>The network side has finished and posted its last event: nothing more is read or sent.</summary>
    public bool HasEnded => ended;

    /// <summary>
    /// Whether the connect attempt started by <see cref="Open"/> has ended, opened or failed, and its outcome is
    /// posted to the main thread: a plain read of whether the coming frames may still see the socket open or fail.
    /// </summary>
    public bool HasConnectEnded => connectEnded;

    /// <summary>Starts the connect; events follow on later frames.</summary>
    public void Open()
    {
        if (Status != GameWebSocketStatus.Created)
        {
            return;
        }

        Status = GameWebSocketStatus.Connecting;
        socket.Options.RemoteCertificateValidationCallback = trust.For(uri.Host);
        _ = Task.Run(RunAsync);
    }

    /// <summary>Queues one text frame; false when the socket is not open.</summary>
    public bool SendText(string text) => Enqueue(new Outgoing(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text));

    /// <summary>Queues one binary frame; false when the socket is not open.</summary>
    public bool SendBinary(byte[] data) => Enqueue(new Outgoing(data, WebSocketMessageType.Binary));

    /// <summary>
    /// Connecting: marks the socket closed and raises the closed event (1005, empty reason) inside this call.
    /// Open: starts the closing handshake after the queued frames; the closed event comes on a later frame.
    /// Closing or closed: nothing.
    /// </summary>
    public void Close()
    {
        switch (Status)
        {
            case GameWebSocketStatus.Created:
            case GameWebSocketStatus.Connecting:
                Status = GameWebSocketStatus.Closed;
                lifetime.Cancel();
                Raise(() => Closed?.Invoke(this, (ushort)WebSocketCloseStatus.Empty, string.Empty));
                break;
            case GameWebSocketStatus.Open:
                Status = GameWebSocketStatus.Closing;
                sends.Writer.TryWrite(Outgoing.CloseRequest);
                lifetime.CancelAfter(CloseHandshakeTimeout);
                break;
        }
    }

    /// <summary>Gives the queued frames up to <paramref name="drainTime"/> to go out, then drops the connection; no event follows.</summary>
    public void Shutdown(TimeSpan drainTime)
    {
        if (disposed)
        {
            return;
        }

        var wasOpen = Status == GameWebSocketStatus.Open;
        Status = GameWebSocketStatus.Closed;
        if (wasOpen)
        {
            sends.Writer.TryWrite(Outgoing.CloseRequest);
            sends.Writer.TryComplete();
#pragma warning disable RS0030 // Close is synchronous for its callers; it waits a bounded time for the close frame to go out.
            sendLoop.Wait(drainTime);
#pragma warning restore RS0030
        }

        lifetime.Cancel();
        try
        {
            socket.Abort();
        }
        catch (ObjectDisposedException)
        {
            // The network side has finished already.
        }
    }

    /// <summary>Drops the connection at once, if it is still up, and releases the socket and its time-outs.</summary>
    public void Dispose()
    {
        Shutdown(TimeSpan.Zero);
        disposed = true;
        socket.Dispose();
        lifetime.Dispose();
    }

    private bool Enqueue(Outgoing outgoing)
    {
        if (Status != GameWebSocketStatus.Open || !sends.Writer.TryWrite(outgoing))
        {
            return false;
        }

        QueuedMessages++;
        return true;
    }

    private async Task RunAsync()
    {
        try
        {
            using (var connectLimit = CancellationTokenSource.CreateLinkedTokenSource(lifetime.Token))
            {
                connectLimit.CancelAfter(connectTimeout);
                await socket.ConnectAsync(uri, connectLimit.Token).ConfigureAwait(false);
            }

            Post(OnOpenedMain);
            connectEnded = true;
            sendLoop = SendLoopAsync();
            await ReceiveLoopAsync().ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is OperationCanceledException && lifetime.IsCancellationRequested && !socket.CloseStatus.HasValue)
        {
            // Closed or shut down by this side (or the close handshake timed out).
            Post(() => OnClosedMain(WebSocketCloseStatus.Empty, string.Empty));
        }
        catch (Exception exception)
        {
            var failure = exception is OperationCanceledException
                ? new TimeoutException($"No websocket connection to {Url} within {connectTimeout.TotalSeconds:0} seconds.", exception)
                : exception;
            Post(() => OnFailedMain(failure));
        }
        finally
        {
            connectEnded = true;
            ended = true;
            sends.Writer.TryComplete();
            await sendLoop.ConfigureAwait(false);
            socket.Dispose();
        }
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[16 * 1024];
        while (true)
        {
            await Budget.WaitForRoomAsync(lifetime.Token).ConfigureAwait(false);
            var filled = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                if (filled == buffer.Length)
                {
                    if (buffer.Length > maxMessageBytes)
                    {
                        throw await RefuseTooBigAsync().ConfigureAwait(false);
                    }

                    Array.Resize(ref buffer, Math.Min(buffer.Length * 2, maxMessageBytes + 1));
                }

                result = await socket.ReceiveAsync(buffer.AsMemory(filled), lifetime.Token).ConfigureAwait(false);
                filled += result.Count;
            }
            while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

            if (result.MessageType == WebSocketMessageType.Close)
            {
                await AnswerCloseAsync().ConfigureAwait(false);
                var code = socket.CloseStatus ?? WebSocketCloseStatus.Empty;
                var reason = socket.CloseStatusDescription ?? string.Empty;
                Post(() => OnClosedMain(code, reason));
                return;
            }

            if (filled > maxMessageBytes)
            {
                throw await RefuseTooBigAsync().ConfigureAwait(false);
            }

            var received = new ReceivedMessage(reader(buffer.AsSpan(0, filled), result.MessageType), filled, Budget);
            Budget.Take(filled);
            Post(() => OnMessageMain(received));
            Interlocked.Increment(ref receivedMessages);
        }
    }

    // A message over the limit is not read on: the server is told why with a close frame of 1009 (message
    // too big) after the frames queued before it, and what it sends on is read and dropped until its close
    // frame answers, within the handshake's time. Returns the failure the socket then reports.
    private async Task<WebSocketException> RefuseTooBigAsync()
    {
        Post(() => LogUtil.LogErrorFormat("[GameWebSocket]A message from {0} exceeds {1} bytes: closing the socket with 1009 (message too big)", Url, maxMessageBytes));
        sends.Writer.TryWrite(Outgoing.CloseFrame(WebSocketCloseStatus.MessageTooBig, "message too big"));
        sends.Writer.TryComplete();
        try
        {
            lifetime.CancelAfter(CloseHandshakeTimeout);
            await sendLoop.ConfigureAwait(false);
            var rest = new byte[4 * 1024];
            while ((await socket.ReceiveAsync(rest.AsMemory(), lifetime.Token).ConfigureAwait(false)).MessageType != WebSocketMessageType.Close)
            {
            }
        }
        catch (Exception exception) when (exception is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The server went, or did not answer in time; the close frame has gone out or the socket is down.
        }

        return new WebSocketException(WebSocketError.Faulted, $"A message from the server exceeds {maxMessageBytes} bytes; the socket was closed with 1009 (message too big).");
    }

    private async Task AnswerCloseAsync()
    {
        if (socket.State == WebSocketState.CloseReceived)
        {
            try
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, lifetime.Token).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The server has gone already; its close code is what counts.
            }
        }
    }

    private async Task SendLoopAsync()
    {
        try
        {
            await foreach (var outgoing in sends.Reader.ReadAllAsync(lifetime.Token).ConfigureAwait(false))
            {
                if (outgoing.Kind == WebSocketMessageType.Close)
                {
                    await socket.CloseOutputAsync(outgoing.CloseStatus, outgoing.CloseReason, lifetime.Token).ConfigureAwait(false);
                    return;
                }

                await socket.SendAsync(outgoing.Data, outgoing.Kind, true, lifetime.Token).ConfigureAwait(false);
            }
        }
        catch (Exception exception) when (exception is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // The receive loop sees the same failure and reports it once.
        }
    }

    private void OnOpenedMain()
    {
        if (Status != GameWebSocketStatus.Connecting)
        {
            return;
        }

        Status = GameWebSocketStatus.Open;
        Raise(() => Opened?.Invoke(this));
    }

    private void OnClosedMain(WebSocketCloseStatus code, string reason)
    {
        if (Status == GameWebSocketStatus.Closed)
        {
            return;
        }

        Status = GameWebSocketStatus.Closed;
        Raise(() => Closed?.Invoke(this, (ushort)code, reason));
    }

    // Frames still arrive while closing; once closed the socket is silent. A message nobody takes is released here.
    private void OnMessageMain(ReceivedMessage received)
    {
        if (Status == GameWebSocketStatus.Closed || MessageReceived is null)
        {
            received.Release();
            return;
        }

        Raise(() => MessageReceived?.Invoke(this, received));
    }

    // A failed socket is dead: it is closed before the error is raised, so closing it again raises nothing.
    private void OnFailedMain(Exception exception)
    {
        if (Status == GameWebSocketStatus.Closed)
        {
            return;
        }

        Status = GameWebSocketStatus.Closed;
        Raise(() => Errored?.Invoke(this, exception));
        Raise(() => ErrorDescribed?.Invoke(this, exception.Message));
    }

    private static void Post(Action action) => MainThreadQueue.Post(action);

    private static void Raise(Action handler)
    {
        try
        {
            handler();
        }
        catch (Exception exception)
        {
            LogUtil.LogError("[GameWebSocket]An event handler failed: " + exception);
        }
    }

    // A frame to send, or (kind Close) the closing handshake's first frame with its code and reason.
    private readonly record struct Outgoing(byte[] Data, WebSocketMessageType Kind, WebSocketCloseStatus CloseStatus = WebSocketCloseStatus.NormalClosure, string CloseReason = "")
    {
        public static Outgoing CloseRequest => CloseFrame(WebSocketCloseStatus.NormalClosure, string.Empty);

        public static Outgoing CloseFrame(WebSocketCloseStatus status, string reason) => new(Array.Empty<byte>(), WebSocketMessageType.Close, status, reason);
    }
}

/// <summary>Where a <see cref="GameWebSocket"/> stands, as seen from the main thread.</summary>
public enum GameWebSocketStatus
{
    Created,
    Connecting,
    Open,
    Closing,
    Closed,
}
