/*
 * Connects to the server, wraps messages in a type and data envelope, and checks what comes back.
 * The mode chosen in ConnectAsync holds for the whole connection: it decides how SendRawAsync
 * writes a frame, how ReceiveFrameAsync decodes one and which frame kind ReceiveAsync accepts.
 * Receives have a time limit, so a silent server fails a test instead of hanging it. Requests
 * builds the login body that callers pass to SendAsync.
 */
using System.Net.WebSockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json.Nodes;
using GameServer;

namespace GameServer.Tests;

/// <summary>A websocket client as the game speaks it: text frames over TLS, codec frames over plain ws.</summary>
internal sealed class TestClient : IAsyncDisposable
{
    public static readonly TimeSpan ReceiveTimeout = TimeSpan.FromSeconds(10);

    private readonly ClientWebSocket socket;
    private readonly bool textMode;
    private readonly FrameCodec codec;

    private TestClient(ClientWebSocket socket, bool textMode, FrameCodec codec)
    {
        this.socket = socket;
        this.textMode = textMode;
        this.codec = codec;
    }

    public WebSocket Socket => socket;

    public static async Task<TestClient> ConnectAsync(Uri uri, bool textMode, X509Certificate2? trusted, FrameCodec codec, CancellationToken cancel = default)
    {
        var socket = new ClientWebSocket();
        // Without a certificate the callback stays unset and the platform's normal validation
        // applies to a wss address.
        if (trusted != null)
        {
            // Trust exactly the server's own certificate, nothing else.
            socket.Options.RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                certificate != null && string.Equals(certificate.GetCertHashString(), trusted.Thumbprint, StringComparison.OrdinalIgnoreCase);
        }

        // Connecting ends at whichever comes first, the caller's cancellation or ten seconds.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(TimeSpan.FromSeconds(10));
        try
        {
            await socket.ConnectAsync(uri, limit.Token).ConfigureAwait(false);
        }
        catch
        {
            // No TestClient owns the socket yet, so a failed connect has to release it here before
            // the exception goes on.
            socket.Dispose();
            throw;
        }

        return new TestClient(socket, textMode, codec);
    }

    public Task SendAsync(string type, JsonNode? data) =>
        SendRawAsync(new JsonObject { ["type"] = type, ["data"] = data }.ToJsonString(), type);

    /// <summary>
    /// The type is passed apart from the JSON because the codec takes it as an argument; in text
    /// mode it is ignored. A raw caller can therefore send JSON that has no valid envelope.
    /// </summary>
    public Task SendRawAsync(string json, string type) =>
        textMode
            ? socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, CancellationToken.None)
            : socket.SendAsync(codec.Encode(json, type), WebSocketMessageType.Binary, true, CancellationToken.None);

    /// <summary>The next frame: its kind and text (decoded when it is a codec frame of this mode).</summary>
    public async Task<(WebSocketMessageType Kind, string Text)> ReceiveFrameAsync()
    {
        // One limit covers the whole message, not each fragment of it.
        using var limit = new CancellationTokenSource(ReceiveTimeout);
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        WebSocketReceiveResult result;
        // A read returns at most one buffer and may return less, so parts are gathered until the
        // end of the message. A message of 150,000 bytes, for example, needs at least three reads
        // of 65,536.
        do
        {
            result = await socket.ReceiveAsync(buffer, limit.Token).ConfigureAwait(false);
            message.Write(buffer, 0, result.Count);
        }
        while (!result.EndOfMessage);

        var bytes = message.ToArray();
        // A binary frame in text mode is not decoded by the codec but read as UTF-8. A close frame
        // carries no payload here, so it comes back as kind Close with empty text.
        var text = result.MessageType == WebSocketMessageType.Binary && !textMode ? codec.Decode(bytes) : Encoding.UTF8.GetString(bytes);
        return (result.MessageType, text);
    }

    /// <summary>The next message, which must have the given type and be in this mode's frame kind.</summary>
    public async Task<JsonObject> ReceiveAsync(string type)
    {
        // Takes exactly one message and skips none: another type arriving first fails the test.
        // The kind is checked before parsing, so a close frame shows up as a wrong kind and not as
        // a JSON error.
        var (kind, text) = await ReceiveFrameAsync().ConfigureAwait(false);
        Assert.Equal(textMode ? WebSocketMessageType.Text : WebSocketMessageType.Binary, kind);
        var message = JsonNode.Parse(text)!.AsObject();
        Assert.Equal(type, (string?)message["type"]);
        return message;
    }

    public async ValueTask DisposeAsync()
    {
        // A close handshake is tried just on an open socket and for five seconds at most; in other
        // states the socket is disposed directly.
        if (socket.State == WebSocketState.Open)
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            try
            {
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, string.Empty, limit.Token).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is WebSocketException or OperationCanceledException)
            {
                // The server may already be gone; nothing to close then.
            }
        }

        socket.Dispose();
    }
}

/// <summary>Client requests as the game writes them.</summary>
internal static class Requests
{
    /// <summary>
    /// A null argument is written as a JSON null, so its key stays in the request. Passing a uid
    /// also sets relogin: Login() sends uid null and relogin false, Login("5") sends "5" and true.
    /// </summary>
    public static JsonObject Login(string? uid = null, string? confHash = null, string? settingsHash = null) => new()
    {
        ["server_tag"] = "dev",
        ["pg"] = "com.tarvenn.app",
        ["ver_code"] = 2,
        ["info"] = new JsonObject { ["pg"] = "com.tarvenn.app", ["ver"] = null, ["ver_code"] = 2, ["lang"] = "en-US", ["resolution"] = "1280x720", ["root"] = 0, ["tz"] = 0 },
        ["crypt_info"] = new JsonObject { ["aid"] = "1700000000", ["rc"] = null, ["uid"] = uid, ["crack_conf"] = false },
        ["network_config"] = new JsonArray("Proxy", "VPN"),
        ["conf_hash"] = confHash,
        ["d"] = true,
        ["relogin"] = uid != null,
        ["game_settings"] = true,
        ["game_settings_info"] = new JsonObject { ["hash"] = settingsHash, ["zip"] = true },
        ["extra_fields"] = new JsonArray("invite_wakeup", "invite"),
    };
}
