/*
 * Lets a test steer the running game server over HTTP and read back what it recorded. Map binds
 * the routes to one shared ServerParts; most POST routes pass through WithBody, which parses the
 * JSON object, and then a handler that checks its fields before it sends anything or changes a
 * setting. Handlers that send go on to ForEachAsync, which picks the target connections from the
 * hub. The handshake, answer and download handlers instead store a setting in the shared parts,
 * which stays there for later requests until replaced, used up or reset.
 */
using System.Globalization;
using System.Net.WebSockets;
using System.Text.Json.Nodes;

namespace GameServer;

/// <summary>
/// Control requests from tests under "/control/": push, burst, malformed frames, close, handshake mode,
/// answer overrides, and the recorded frames and connections. Loopback only, as the whole server.
/// </summary>
public static class ControlApi
{
    public const int MaxBurst = 1000;
    /// <summary>
    /// A longer wait is cut to this value, not refused as an oversized burst or flood is.
    /// </summary>
    public const int MaxWaitMs = 30_000;
    public const double MaxFloodSeconds = 30;
    public const int MaxFloodBytes = 1024 * 1024;

    /// <summary>
    /// SendMalformedAsync handles "wrongframe" in its default arm, so a kind added here without an
    /// arm there would send an ordinary heartbeat in the right frame kind.
    /// </summary>
    public static readonly string[] MalformedKinds = { "notjson", "null", "unregistered", "wrongfield", "wrongframe" };

    /// <summary>
    /// The routes capture the same parts, so a setting made by one request is seen by the next.
    /// </summary>
    public static void Map(WebApplication app, ServerParts parts)
    {
        var control = app.MapGroup("/control");
        control.MapPost("/push", (HttpRequest request) => WithBody(request, body => PushAsync(parts, body)));
        control.MapPost("/burst", (HttpRequest request) => WithBody(request, body => BurstAsync(parts, body)));
        control.MapPost("/flood", (HttpRequest request) => WithBody(request, body => FloodAsync(parts, body)));
        control.MapPost("/malformed", (HttpRequest request) => WithBody(request, body => MalformedAsync(parts, body)));
        control.MapPost("/close", (HttpRequest request) => WithBody(request, body => CloseAsync(parts, body)));
        control.MapPost("/handshake", (HttpRequest request) => WithBody(request, body => Task.FromResult(Handshake(parts, body))));
        control.MapPost("/answer", (HttpRequest request) => WithBody(request, body => Task.FromResult(Answer(parts, body))));
        control.MapPost("/download", (HttpRequest request) => WithBody(request, body => Task.FromResult(Download(parts, body))));
        // Takes no body, so it bypasses WithBody. Open connections stay open, and the download's
        // request count keeps running because Set does not touch it.
        control.MapPost("/reset", () =>
        {
            parts.Recorder.Clear();
            parts.Handlers.ClearOverrides();
            parts.Handshake.Set(HandshakeControl.Normal);
            parts.Download.Set(DownloadControl.Normal, null, 0);
            return Results.Ok();
        });
        // FramesAsync runs once, here, and returns the delegate that serves requests; its
        // parameter names are the query string's names.
        control.MapGet("/frames", FramesAsync(parts));
        control.MapGet("/connections", () => Results.Json(parts.Recorder.Connections()));
    }

    /// <summary>
    /// Turns unusable bodies into status 400 before a handler runs: an empty or broken body fails
    /// to parse, while the literal null, an array or a plain value parses but is not an object.
    /// </summary>
    private static async Task<IResult> WithBody(HttpRequest request, Func<JsonObject, Task<IResult>> action)
    {
        JsonNode? body;
        try
        {
            body = await JsonNode.ParseAsync(request.Body).ConfigureAwait(false);
        }
        catch (System.Text.Json.JsonException exception)
        {
            return Results.BadRequest(new { error = "body is not JSON: " + exception.Message });
        }

        return body is JsonObject fields ? await action(fields).ConfigureAwait(false) : Results.BadRequest(new { error = "body must be a JSON object" });
    }

    private static async Task<IResult> PushAsync(ServerParts parts, JsonObject body)
    {
        if (Message(parts, body) is not { } message)
        {
            return Results.BadRequest(new { error = "a known type, or a type with data, is needed" });
        }

        return await ForEachAsync(parts, body, c => c.SendAsync(message)).ConfigureAwait(false);
    }

    // Copies of one message, or numbered broadcasts of a size (as the flood's) when "bytes" is given.
    private static async Task<IResult> BurstAsync(ServerParts parts, JsonObject body)
    {
        // A missing count becomes 0 and so fails the range check below.
        var count = (int?)body["count"] ?? 0;
        var bytes = (int?)body["bytes"];
        if (count is < 1 or > MaxBurst)
        {
            return Results.BadRequest(new { error = $"count 1..{MaxBurst} is needed" });
        }

        IReadOnlyList<ServerMessage> messages;
        if (bytes is { } size)
        {
            // A numbered burst makes its own messages, so a type or data beside "bytes" is
            // refused, not ignored. For example, count 3 with bytes 64 is accepted, but adding a
            // type gives status 400.
            if (size is < 64 or > MaxFloodBytes || body.ContainsKey("type") || body.ContainsKey("data"))
            {
                return Results.BadRequest(new { error = $"bytes 64..{MaxFloodBytes} makes numbered broadcasts; it takes no type or data" });
            }

            messages = NumberedBroadcasts.Make(count, size);
        }
        else if (Message(parts, body) is { } message)
        {
            // The list holds the same message instance count times, not separate copies.
            messages = Enumerable.Repeat(message, count).ToList();
        }
        else
        {
            return Results.BadRequest(new { error = "a known type, a type with data, or bytes is needed" });
        }

        return await ForEachAsync(parts, body, c => c.SendBurstAsync(messages)).ConfigureAwait(false);
    }

    private static async Task<IResult> FloodAsync(ServerParts parts, JsonObject body)
    {
        // Missing fields become 0, which lies outside both ranges, so both must be given.
        var seconds = (double?)body["seconds"] ?? 0;
        var bytes = (int?)body["bytes"] ?? 0;
        if (seconds is <= 0 or > MaxFloodSeconds || bytes is < 64 or > MaxFloodBytes)
        {
            return Results.BadRequest(new { error = $"seconds above 0 up to {MaxFloodSeconds} and bytes 64..{MaxFloodBytes} are needed" });
        }

        return await ForEachAsync(parts, body, c => c.FloodAsync(TimeSpan.FromSeconds(seconds), bytes)).ConfigureAwait(false);
    }

    private static async Task<IResult> MalformedAsync(ServerParts parts, JsonObject body)
    {
        var kind = (string?)body["kind"];
        // A missing kind is null, which is not in the list, so the kind is known to be non-null
        // below.
        if (!MalformedKinds.Contains(kind))
        {
            return Results.BadRequest(new { error = "kind is one of " + string.Join(", ", MalformedKinds) });
        }

        return await ForEachAsync(parts, body, c => SendMalformedAsync(c, kind!)).ConfigureAwait(false);
    }

    private static Task SendMalformedAsync(GameConnection connection, string kind)
    {
        const string heartbeat = "S2C_heartbeat";
        // The type goes to the send call beside the text; it is null for the two texts that name
        // no message type.
        var (text, type) = kind switch
        {
            "notjson" => ("this is not JSON {", (string?)null),
            "null" => ("null", null),
            "unregistered" => ("{\"type\":\"S2C_not_registered\",\"err\":\"\",\"data\":{}}", "S2C_not_registered"),
            "wrongfield" => ("{\"type\":\"S2C_update_credit\",\"err\":\"\",\"data\":{\"credit\":\"not a number\"}}", "S2C_update_credit"),
            _ => (new ServerMessage(heartbeat, string.Empty, new JsonObject { ["time"] = 0 }).ToJson(), heartbeat),
        };

        // The wrong frame kind carries a sound message in the frame kind the connection does not use.
        var asText = kind == "wrongframe" ? !connection.IsTextMode : connection.IsTextMode;
        return asText ? connection.SendTextAsync(text, type) : connection.SendBinaryAsync(text, type);
    }

    private static async Task<IResult> CloseAsync(ServerParts parts, JsonObject body)
    {
        var code = (int?)body["code"] ?? (int)WebSocketCloseStatus.NormalClosure;
        // The WebSocket protocol reserves 1004, 1005, 1006 and 1015, so they may not be put in a
        // close frame. A missing code means 1000; 1001 passes, 1006 gets status 400.
        if (code is < 1000 or > 4999 or 1004 or 1005 or 1006 or 1015)
        {
            return Results.BadRequest(new { error = $"close code {code} cannot be sent" });
        }

        var reason = (string?)body["reason"] ?? string.Empty;
        return await ForEachAsync(parts, body, c => c.CloseAsync((WebSocketCloseStatus)code, reason)).ConfigureAwait(false);
    }

    private static IResult Handshake(ServerParts parts, JsonObject body)
    {
        var mode = (string?)body["mode"];
        if (!HandshakeControl.IsKnown(mode))
        {
            return Results.BadRequest(new { error = "mode is normal, refuse or hang" });
        }

        parts.Handshake.Set(mode!);
        return Results.Ok(new { mode });
    }

    private static IResult Answer(ServerParts parts, JsonObject body)
    {
        var type = (string?)body["type"];
        var mode = (string?)body["mode"] ?? AnswerOverride.Custom;
        var times = (int?)body["times"];
        // A missing times is null, which passes this check and sets no limit; 0 or less is
        // refused.
        if (type == null || !AnswerOverride.IsKnown(mode) || times is < 1)
        {
            return Results.BadRequest(new { error = "a client type, a mode normal, silent, custom or drop, and times of 1 or more are needed" });
        }

        // The data is cloned because a JSON node can have only one parent, and this one still
        // belongs to the request body.
        parts.Handlers.SetOverride(type, new AnswerOverride(mode, (string?)body["err"] ?? string.Empty, body["data"]?.DeepClone(), times));
        return Results.Ok(new { type, mode, times });
    }

    private static IResult Download(ServerParts parts, JsonObject body)
    {
        var mode = (string?)body["mode"];
        var times = (int?)body["times"];
        var delayMs = (int?)body["delayMs"] ?? 0;
        // Unlike an answer's mode, this one has no default, so a missing mode is refused.
        if (!DownloadControl.IsKnown(mode) || times is < 1 || delayMs is < 0 or > DownloadControl.MaxDelayMs)
        {
            return Results.BadRequest(new { error = $"mode normal, fail, error or delay; times of 1 or more; delayMs 0..{DownloadControl.MaxDelayMs}" });
        }

        // With mode "fail" and times 2, the next two settings requests fail and the third is
        // served normally; without times the mode holds until the next Set.
        parts.Download.Set(mode!, times, delayMs);
        return Results.Ok(new { mode, times, delayMs });
    }

    private static Func<string?, string?, long?, int?, int?, Task<IResult>> FramesAsync(ServerParts parts) =>
        async (type, dir, after, count, waitMs) =>
        {
            // Out-of-range query values are pulled into range, not refused: waitMs 90000 becomes
            // 30000, a negative one 0, and a count below 1 becomes 1.
            var wait = TimeSpan.FromMilliseconds(Math.Clamp(waitMs ?? 0, 0, MaxWaitMs));
            var frames = await parts.Recorder.WaitForFramesAsync(type, dir, Math.Max(count ?? 1, 1), wait, after ?? 0).ConfigureAwait(false);
            return Results.Json(frames);
        };

    // The message of a push or burst: the given data, else the sample payload of the type.
    private static ServerMessage? Message(ServerParts parts, JsonObject body)
    {
        var type = (string?)body["type"];
        if (type == null)
        {
            return null;
        }

        // Tests for the key, not the value, so an explicit "data": null sends a message with null
        // data instead of the sample.
        if (body.ContainsKey("data"))
        {
            return new ServerMessage(type, (string?)body["err"] ?? string.Empty, body["data"]?.DeepClone());
        }

        // The with expression copies the sample, so setting Err leaves the stored one unchanged. A
        // type with no sample gives null, which callers answer with status 400.
        return parts.Samples.Has(type) ? parts.Samples.For(type) with { Err = (string?)body["err"] ?? string.Empty } : null;
    }

    private static async Task<IResult> ForEachAsync(ServerParts parts, JsonObject body, Func<GameConnection, Task> action)
    {
        // No "connection" field selects every open connection. The result is a list fixed at this
        // moment, so a client that joins during the sends is left out.
        var targets = parts.Hub.Select((int?)body["connection"]);
        // An id that is unknown or already closed also ends here, with status 409, which a test
        // can tell from the 400 of a bad body.
        if (targets.Count == 0)
        {
            return Results.Conflict(new { error = "no open connection" });
        }

        foreach (var connection in targets)
        {
            // Each action is awaited before the next connection's begins, so connections are
            // served in id order and not in parallel.
            await action(connection).ConfigureAwait(false);
        }

        return Results.Ok(new { sent = targets.Count, connections = targets.Select(c => c.Id.ToString(CultureInfo.InvariantCulture)) });
    }
}
