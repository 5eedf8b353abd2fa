/*
 * Drives a running server through its control commands over HTTP and checks the effect on a
 * connected socket client, in the frame recorder or in the HTTP status. Each test starts its own
 * ServerRun, so a handshake mode, a replaced answer or a recorded frame does not carry over into
 * another test. Commands that act on a connection are sent after the client has connected, while
 * handshake modes are set before the connect they should affect. Where the server may record
 * something later than the client sees it, WaitAsync polls for it.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using GameServer;

namespace GameServer.Tests;

public sealed class ControlTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task APushReachesTheClientWithItsDataAndError(bool textMode)
    {
        await using var server = await ServerRun.StartAsync();
        await using var client = await server.ConnectAsync(textMode);

        var sent = await server.ControlAsync("push", new { type = "S2C_info", err = "", data = new { basic = new { credit = 7 } } });
        var info = await client.ReceiveAsync("S2C_info");
        // This push brings no data of its own, so the credit of 300 asserted below has to be
        // filled in by the server for that type.
        await server.ControlAsync("push", new { type = "S2C_invited", err = "LATE" });
        var invited = await client.ReceiveAsync("S2C_invited");

        Assert.Equal(HttpStatusCode.OK, sent.StatusCode);
        Assert.Equal(7, (int)info["data"]!["basic"]!["credit"]!);
        Assert.Equal("LATE", (string?)invited["err"]);
        Assert.Equal(300, (int)invited["data"]!["credit"]!);
    }

    [Fact]
    public async Task APushWithoutAConnectionOrAKnownTypeIsRefused()
    {
        await using var server = await ServerRun.StartAsync();

        // No client is connected here, so a known type ends in Conflict. The two BadRequest
        // answers below also show that the type and the count are checked before the connection,
        // as they would otherwise be conflicts too.
        Assert.Equal(HttpStatusCode.Conflict, (await server.ControlAsync("push", new { type = "S2C_push" })).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.ControlAsync("push", new { type = "S2C_unknown" })).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.ControlAsync("burst", new { type = "S2C_push", count = 100000 })).StatusCode);
    }

    /// <summary>
    /// The first two rows fix the lower bound: 64 bytes pass and 63 do not. 1048577 is 1024 * 1024
    /// + 1, one byte over a mebibyte. The fourth row has a valid size and fails because a type
    /// stands beside it, the last because its count is zero.
    /// </summary>
    [Theory]
    [InlineData("""{ "count": 10, "bytes": 64 }""", HttpStatusCode.OK)]
    [InlineData("""{ "count": 10, "bytes": 63 }""", HttpStatusCode.BadRequest)]
    [InlineData("""{ "count": 10, "bytes": 1048577 }""", HttpStatusCode.BadRequest)]
    [InlineData("""{ "count": 10, "bytes": 1024, "type": "S2C_push" }""", HttpStatusCode.BadRequest)]
    [InlineData("""{ "count": 0, "bytes": 1024 }""", HttpStatusCode.BadRequest)]
    public async Task ASizedBurstTakesACountAndASizeInRangeAndNoType(string body, HttpStatusCode status)
    {
        await using var server = await ServerRun.StartAsync();
        // The connection lets the valid row reach OK and keeps a missing client from being the
        // cause of a refusal.
        await using var client = await server.ConnectAsync(true);

        Assert.Equal(status, (await server.ControlAsync("burst", JsonNode.Parse(body)!)).StatusCode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ABurstArrivesWholeAndInOrder(bool textMode)
    {
        await using var server = await ServerRun.StartAsync();
        await using var client = await server.ConnectAsync(textMode);

        await server.ControlAsync("burst", new { type = "S2C_heartbeat", count = 25 });

        for (var i = 0; i < 25; i++)
        {
            await client.ReceiveAsync("S2C_heartbeat");
        }

        // This test sends no C2S_heartbeat, so the recorded outgoing heartbeats come from the
        // burst. Counting them also catches a surplus frame, which the loop above would leave
        // unread.
        Assert.Equal(25, server.Host.Recorder.Frames("S2C_heartbeat", FrameRecorder.Out).Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ASizedBurstIsNumberedFromZeroInOrderAndPaddedToItsSize(bool textMode)
    {
        await using var server = await ServerRun.StartAsync();
        await using var client = await server.ConnectAsync(textMode);

        await server.ControlAsync("burst", new { count = 30, bytes = 1024 });

        for (var i = 0; i < 30; i++)
        {
            var message = await client.ReceiveAsync("S2C_broadcast");
            // The index travels in the pri field, so a lost, repeated or swapped message shows up
            // as a wrong number at position i.
            Assert.Equal(i, (int)message["data"]!["pri"]!);
            // The length is that of the parsed message written out again, counted in characters
            // and not in received bytes. It need not be exactly 1024, hence the band around it.
            Assert.InRange(message.ToJsonString().Length, 1000, 1050);
        }
    }

    /// <summary>
    /// Each kind runs in both modes. The third value is only a fragment that the frame's text must
    /// contain, so the rest of the frame can change without breaking the test.
    /// </summary>
    [Theory]
    [InlineData(true, "notjson", "this is not JSON {")]
    [InlineData(false, "notjson", "this is not JSON {")]
    [InlineData(true, "null", "null")]
    [InlineData(false, "null", "null")]
    [InlineData(true, "unregistered", "S2C_not_registered")]
    [InlineData(false, "unregistered", "S2C_not_registered")]
    [InlineData(true, "wrongfield", "\"credit\":\"not a number\"")]
    [InlineData(false, "wrongfield", "\"credit\":\"not a number\"")]
    public async Task AMalformedFrameComesInTheConnectionsFrameKind(bool textMode, string kind, string content)
    {
        await using var server = await ServerRun.StartAsync();
        await using var client = await server.ConnectAsync(textMode);

        await server.ControlAsync("malformed", new { kind });
        // The frame is read as kind and text, not as a parsed message, because a text such as
        // "this is not JSON {" could not be parsed.
        var (frameKind, text) = await client.ReceiveFrameAsync();

        Assert.Equal(textMode ? WebSocketMessageType.Text : WebSocketMessageType.Binary, frameKind);
        Assert.Contains(content, text);
        // A heartbeat and its answer show that the malformed frame left the connection usable in
        // both directions.
        await client.SendAsync("C2S_heartbeat", null);
        await client.ReceiveAsync("S2C_heartbeat");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AWrongFrameComesInTheOtherKind(bool textMode)
    {
        await using var server = await ServerRun.StartAsync();
        await using var client = await server.ConnectAsync(textMode);

        await server.ControlAsync("malformed", new { kind = "wrongframe" });
        var (frameKind, _) = await client.ReceiveFrameAsync();

        // The expectation is the reverse of the malformed test above: a text client must get a
        // binary frame, and a binary client a text frame.
        Assert.Equal(textMode ? WebSocketMessageType.Binary : WebSocketMessageType.Text, frameKind);
    }

    [Fact]
    public async Task CloseSendsTheCodeAndIsRecorded()
    {
        await using var server = await ServerRun.StartAsync();
        await using var client = await server.ConnectAsync(textMode: true);

        // Codes from 4000 to 4999 are left to applications by the WebSocket protocol, so 4001 may
        // be sent in a close frame.
        await server.ControlAsync("close", new { code = 4001, reason = "test drop" });
        var buffer = new byte[256];
        using var limit = new CancellationTokenSource(TestClient.ReceiveTimeout);
        // The raw socket is read because a close frame is no JSON message: it arrives as a result
        // of type Close that carries the code. The token keeps a missing close from blocking the
        // test.
        var result = await client.Socket.ReceiveAsync(buffer, limit.Token);

        Assert.Equal(WebSocketMessageType.Close, result.MessageType);
        Assert.Equal((WebSocketCloseStatus)4001, result.CloseStatus);
        // 1005 is reserved for reporting that no code was received and must not appear in a close
        // frame, so the command has to refuse it.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.ControlAsync("close", new { code = 1005 })).StatusCode);
    }

    [Fact]
    public async Task AClosedConnectionIsRecordedWithItsCode()
    {
        await using var server = await ServerRun.StartAsync();
        // There is no await using here, since disposing the client on the next line is the very
        // step whose effect is tested.
        var client = await server.ConnectAsync(textMode: false);
        await client.DisposeAsync();

        // The server notes the close on its own side, possibly after DisposeAsync has returned, so
        // the record is polled. SingleOrDefault yields null until then and would throw if two
        // connections were closed.
        var closed = await WaitAsync(() => server.Host.Recorder.Connections().SingleOrDefault(c => c.Closed != null));

        Assert.Equal((int)WebSocketCloseStatus.NormalClosure, closed!.CloseCode);
    }

    [Fact]
    public async Task ARefusedHandshakeFailsUntilItIsNormalAgain()
    {
        await using var server = await ServerRun.StartAsync();

        await server.ControlAsync("handshake", new { mode = "refuse" });
        await Assert.ThrowsAsync<WebSocketException>(() => server.ConnectAsync(textMode: false));
        // The mode is changed on the same running server, which shows that a refusal leaves
        // nothing behind that needs a restart.
        await server.ControlAsync("handshake", new { mode = "normal" });
        await using var client = await server.ConnectAsync(textMode: false);

        Assert.Equal(WebSocketState.Open, client.Socket.State);
    }

    [Fact]
    public async Task AHungHandshakeNeverOpens()
    {
        await using var server = await ServerRun.StartAsync();
        await server.ControlAsync("handshake", new { mode = "hang" });
        // A hung handshake gives neither success nor error, so this timer is what ends the attempt
        // after half a second.
        using var giveUp = new CancellationTokenSource(TimeSpan.FromMilliseconds(500));

        // ThrowsAnyAsync also accepts derived types such as TaskCanceledException, which
        // ThrowsAsync would reject because it wants the exact type.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() =>
            TestClient.ConnectAsync(server.SocketUri(false), false, null, server.Host.Parts.Codec, giveUp.Token));
        Assert.Empty(server.Host.Recorder.Connections());
    }

    [Fact]
    public async Task AnAnswerCanBeReplacedOrWithheld()
    {
        await using var server = await ServerRun.StartAsync();
        await using var client = await server.ConnectAsync(textMode: true);

        await server.ControlAsync("answer", new { type = "C2S_reg_login", mode = "custom", err = "RELOGIN MUST DELAY", data = new { must_delay = 2.2 } });
        await client.SendAsync("C2S_reg_login", Requests.Login());
        var delayed = await client.ReceiveAsync("S2C_reg_login");
        // From here a heartbeat is to get no answer, while the custom login answer is still set;
        // the two are kept per message type.
        await server.ControlAsync("answer", new { type = "C2S_heartbeat", mode = "silent" });
        await client.SendAsync("C2S_heartbeat", null);
        await server.ControlAsync("answer", new { type = "C2S_reg_login", mode = "normal" });
        await client.SendAsync("C2S_reg_login", Requests.Login());
        var normal = await client.ReceiveAsync("S2C_reg_login");

        Assert.Equal("RELOGIN MUST DELAY", (string?)delayed["err"]);
        Assert.Equal(2.2, (double)delayed["data"]!["must_delay"]!);
        Assert.Equal(string.Empty, (string?)normal["err"]);
        // The last login was sent after the heartbeat on the same socket, so by the time its
        // answer is here the heartbeat had already reached the server. The empty list covers both
        // directions for the answer's type.
        Assert.Empty(server.Host.Recorder.Frames("S2C_heartbeat"));
    }

    [Fact]
    public async Task FramesCanBeAwaitedOverHttp()
    {
        await using var server = await ServerRun.StartAsync();
        await using var client = await server.ConnectAsync(textMode: false);

        // The request is started but not awaited, because the frame it waits for is sent only on
        // the next line. Awaiting it here would just use up the ten seconds of waitMs.
        var waiting = server.Http.GetFromJsonAsync<JsonArray>(new Uri(server.Host.HttpUrl + "/control/frames?type=C2S_heartbeat&dir=in&waitMs=10000"));
        await client.SendAsync("C2S_heartbeat", null);
        var frames = await waiting;

        var frame = Assert.Single(frames!)!;
        Assert.Equal("binary", (string?)frame["kind"]);
        // The recorded text is the readable JSON, although the frame itself went over the wire in
        // the binary form.
        Assert.Equal("{\"type\":\"C2S_heartbeat\",\"data\":null}", (string?)frame["text"]);
    }

    [Fact]
    public async Task TheRecorderWaitsForAMessageOfAType()
    {
        await using var server = await ServerRun.StartAsync();
        await using var client = await server.ConnectAsync(textMode: true);

        var waiting = server.Host.Recorder.WaitForMessageAsync("C2S_user_status", TimeSpan.FromSeconds(10));
        // The heartbeat comes first on purpose: a wait that ended at any message, whatever its
        // type, would return this one and fail the assertion.
        await client.SendAsync("C2S_heartbeat", null);
        await client.SendAsync("C2S_user_status", new JsonObject { ["status"] = new JsonArray() });

        Assert.Equal("C2S_user_status", (await waiting)?.Type);
    }

    [Fact]
    public async Task TheTlsModeIsTrustedOnlyThroughTheServersOwnCertificate()
    {
        await using var server = await ServerRun.StartAsync();

        await Assert.ThrowsAsync<WebSocketException>(() =>
            TestClient.ConnectAsync(server.SocketUri(true), true, null, server.Host.Parts.Codec));
        var pem = File.ReadAllText(server.Host.CertificatePath);
        // CreateFromPem with a single argument reads the certificate alone and needs no private
        // key. Equal thumbprints mean that the file holds the certificate the host itself uses.
        using var written = System.Security.Cryptography.X509Certificates.X509Certificate2.CreateFromPem(pem);
        Assert.Equal(server.Host.Certificate.Thumbprint, written.Thumbprint);
    }

    /// <summary>
    /// Runs the probe up to 100 times with 50 ms between tries, about five seconds in all, and
    /// returns its first result that is not null. It returns null on running out and does not
    /// throw, so the caller has to check the result; the class constraint lets null mean "not yet".
    /// </summary>
    private static async Task<T?> WaitAsync<T>(Func<T?> probe)
        where T : class
    {
        for (var i = 0; i < 100; i++)
        {
            if (probe() is { } found)
            {
                return found;
            }

            await Task.Delay(50);
        }

        return null;
    }
}
