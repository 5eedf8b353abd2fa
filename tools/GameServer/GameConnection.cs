using System.Diagnostics.CodeAnalysis;
using System.Net.WebSockets;
using System.Text;

namespace GameServer;

/// <summary>
/// One client socket. Over TLS every message is a text frame of plain JSON; over plain websocket a
/// binary frame of the codec. Sends are serialised, because a socket takes one send at a time.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The send lock never makes its wait handle, so it holds nothing to release; disposing it could fail a broadcast still sending.")]
public sealed class GameConnection
{
    public const string TextMode = "text";
    public const string BinaryMode = "binary";
    private const int MaxMessageBytes = 4 * 1024 * 1024;

    /// <summary>The close code of a socket dropped after an answer by a "drop" override.</summary>
    public const WebSocketCloseStatus DroppedCloseCode = (WebSocketCloseStatus)4000;

    private readonly WebSocket socket;
    private readonly FrameCodec codec;
    private readonly FrameRecorder recorder;
    private readonly SemaphoreSlim sendLock = new(1, 1);
    private int framesHandled;
    private int framesSent;

    public GameConnection(int id, WebSocket socket, bool isTextMode, string httpBaseUrl, FrameCodec codec, FrameRecorder recorder)
    {
        Id = id;
        this.socket = socket;
        IsTextMode = isTextMode;
        HttpBaseUrl = httpBaseUrl;
        this.codec = codec;
        this.recorder = recorder;
    }

    public int Id { get; }

    public bool IsTextMode { get; }

    public string Mode => IsTextMode ? TextMode : BinaryMode;

    /// <summary>Plain HTTP root of this server, for the settings download address.</summary>
    public string HttpBaseUrl { get; }

    public string? PlayerUid { get; set; }

    public bool IsOpen => socket.State == WebSocketState.Open;

    /// <summary>Frames read from the client and handled to the end, their answer sent (tests wait on it).</summary>
    public int FramesHandled => Volatile.Read(ref framesHandled);

    /// <summary>Message frames sent to the client, flood frames included, each counted once it has gone out (tests wait on it).</summary>
    public int FramesSent => Volatile.Read(ref framesSent);

    /// <summary>Sends one message in this connection's frame kind.</summary>
    public Task SendAsync(ServerMessage message, CancellationToken cancel = default) =>
        IsTextMode ? SendTextAsync(message.ToJson(), message.Type, cancel) : SendBinaryAsync(message.ToJson(), message.Type, cancel);

    /// <summary>Sends several messages back to back, with no other send in between.</summary>
    public async Task SendBurstAsync(IReadOnlyList<ServerMessage> messages, CancellationToken cancel = default)
    {
        await sendLock.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            foreach (var message in messages)
            {
                var json = message.ToJson();
                await SendUnlockedAsync(IsTextMode ? Encoding.UTF8.GetBytes(json) : codec.Encode(json, message.Type), IsTextMode ? WebSocketMessageType.Text : WebSocketMessageType.Binary, message.Type, json, cancel).ConfigureAwait(false);
            }
        }
        finally
        {
            sendLock.Release();
        }
    }

    /// <summary>
    /// Sends numbered broadcasts of about <paramref name="size"/> bytes back to back for the time given, as a
    /// flooding server would, numbered from 0; answers to the client's messages go out between them, as from
    /// a server that serves each connection's sends in turn. They are not recorded (a flood would fill the recorder).
    /// </summary>
    public async Task FloodAsync(TimeSpan duration, int size, CancellationToken cancel = default)
    {
        var filler = NumberedBroadcasts.FillerFor(size);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var sent = 0; clock.Elapsed < duration && IsOpen; sent++)
        {
            var json = NumberedBroadcasts.Message(sent, filler).ToJson();
            var frame = IsTextMode ? Encoding.UTF8.GetBytes(json) : codec.Encode(json, NumberedBroadcasts.Type);
            await sendLock.WaitAsync(cancel).ConfigureAwait(false);
            try
            {
                await socket.SendAsync(frame, IsTextMode ? WebSocketMessageType.Text : WebSocketMessageType.Binary, true, cancel).ConfigureAwait(false);
                Interlocked.Increment(ref framesSent);
            }
            finally
            {
                sendLock.Release();
            }
        }
    }

    /// <summary>A text frame whatever the mode, with any content.</summary>
    public Task SendTextAsync(string text, string? type, CancellationToken cancel = default) =>
        SendFrameAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, type, text, cancel);

    /// <summary>A codec frame whatever the mode, with any content.</summary>
    public Task SendBinaryAsync(string text, string? type, CancellationToken cancel = default) =>
        SendFrameAsync(codec.Encode(text, type ?? string.Empty), WebSocketMessageType.Binary, type, text, cancel);

    public async Task CloseAsync(WebSocketCloseStatus code, string reason, CancellationToken cancel = default)
    {
        await sendLock.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await socket.CloseOutputAsync(code, reason, cancel).ConfigureAwait(false);
            }
        }
        finally
        {
            sendLock.Release();
        }
    }

    /// <summary>Reads frames until the socket closes and hands each message to the handlers.</summary>
    public async Task RunAsync(MessageHandlers handlers, CancellationToken cancel)
    {
        var buffer = new byte[16 * 1024];
        using var message = new MemoryStream();
        while (socket.State == WebSocketState.Open)
        {
            var result = await socket.ReceiveAsync(buffer, cancel).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                recorder.Closed(Id, (int?)result.CloseStatus);
                if (socket.State == WebSocketState.CloseReceived)
                {
                    await CloseAsync(result.CloseStatus ?? WebSocketCloseStatus.NormalClosure, string.Empty, cancel).ConfigureAwait(false);
                }

                return;
            }

            message.Write(buffer, 0, result.Count);
            if (message.Length > MaxMessageBytes)
            {
                await CloseAsync(WebSocketCloseStatus.MessageTooBig, "message too big", cancel).ConfigureAwait(false);
                return;
            }

            if (result.EndOfMessage)
            {
                await ReceivedAsync(result.MessageType, message.ToArray(), handlers, cancel).ConfigureAwait(false);
                message.SetLength(0);
                Interlocked.Increment(ref framesHandled);
            }
        }
    }

    private async Task ReceivedAsync(WebSocketMessageType kind, byte[] bytes, MessageHandlers handlers, CancellationToken cancel)
    {
        var frameKind = kind == WebSocketMessageType.Text ? TextMode : BinaryMode;
        if (frameKind != Mode)
        {
            recorder.AddFrame(Id, FrameRecorder.In, frameKind, null, null, "ignored: wrong frame kind for this connection");
            return;
        }

        string json;
        try
        {
            json = IsTextMode ? Encoding.UTF8.GetString(bytes) : codec.Decode(bytes);
        }
        catch (Exception exception) when (exception is FormatException or System.Security.Cryptography.CryptographicException)
        {
            recorder.AddFrame(Id, FrameRecorder.In, frameKind, null, null, "undecodable: " + exception.Message);
            return;
        }

        var envelope = ClientMessage.Parse(json);
        recorder.AddFrame(Id, FrameRecorder.In, frameKind, envelope?.Type, json, envelope == null ? "not a message object" : null);
        if (envelope == null)
        {
            return;
        }

        HandledMessage handled;
        try
        {
            handled = handlers.Handle(this, envelope);
        }
        catch (Exception exception) when (exception is InvalidOperationException or FormatException or OverflowException)
        {
            // A request whose fields do not fit gets its answer with an error text rather than a dropped socket.
            handled = new HandledMessage(new ServerMessage(MessageHandlers.AnswerType(envelope.Type), "BAD REQUEST: " + exception.Message, null), false);
        }

        if (handled.Answer != null)
        {
            await SendAsync(handled.Answer, cancel).ConfigureAwait(false);
        }

        if (handled.DropAfter)
        {
            await CloseAsync(DroppedCloseCode, "dropped by control", cancel).ConfigureAwait(false);
        }
    }

    private async Task SendFrameAsync(byte[] frame, WebSocketMessageType kind, string? type, string text, CancellationToken cancel)
    {
        await sendLock.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            await SendUnlockedAsync(frame, kind, type, text, cancel).ConfigureAwait(false);
        }
        finally
        {
            sendLock.Release();
        }
    }

    private async Task SendUnlockedAsync(byte[] frame, WebSocketMessageType kind, string? type, string text, CancellationToken cancel)
    {
        await socket.SendAsync(frame, kind, true, cancel).ConfigureAwait(false);
        Interlocked.Increment(ref framesSent);
        recorder.AddFrame(Id, FrameRecorder.Out, kind == WebSocketMessageType.Text ? TextMode : BinaryMode, type, text);
    }
}
