/*
 * Plays the client's side of the protocol against a running server: login, settings, balances,
 * preferences and requests that do not fit. A test starts a ServerRun, connects in text or binary
 * mode, sends C2S messages and reads the S2C answers. ConnectAsync gives a bare connection for
 * tests about the login itself or the time before it, while LoginAsync gives one that is ready for
 * player requests. Some tests also look at the recorder or at the player file, to see what the
 * answers do not tell.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using GameServer;

namespace GameServer.Tests;

public sealed class ProtocolTests
{
    [Theory]
    [InlineData(true, "/8056/")]
    [InlineData(true, "/8006/")]
    [InlineData(false, "/8056/")]
    [InlineData(false, "/8006/")]
    public async Task AClientLogsInOnEitherPathInEitherMode(bool textMode, string path)
    {
        await using var server = await ServerRun.StartAsync();
        await using var client = await server.ConnectAsync(textMode, path);

        await client.SendAsync("C2S_reg_login", Requests.Login());
        var answer = await client.ReceiveAsync("S2C_reg_login");

        Assert.Equal(string.Empty, (string?)answer["err"]);
        var data = answer["data"]!.AsObject();
        foreach (var key in new[] { "uid", "login_cnt", "login_days", "now", "invite_code", "basic", "personal", "preferences", "gifts_credit_exchange_rate", "conf_hash", "conf", "extra_fields" })
        {
            // The key is passed as the assertion's message, so a failure names the missing field.
            Assert.True(data.ContainsKey(key), key);
        }

        Assert.Equal(1, (int)data["login_cnt"]!);
        Assert.NotNull(data["extra_fields"]!["invite"]!["tasks"]);
        Assert.NotNull(data["conf"]!["client"]!["task_center"]);
        // The mode decides how the settings travel: text clients get game_settings_info inside the
        // answer, binary clients get game_settings_url to download from. Exactly one of the two
        // may be present.
        Assert.Equal(textMode, data.ContainsKey("game_settings_info"));
        Assert.Equal(!textMode, data.ContainsKey("game_settings_url"));
        var connection = Assert.Single(server.Host.Recorder.Connections());
        Assert.Equal((path, textMode ? "text" : "binary"), (connection.Path, connection.Mode));
    }

    [Fact]
    public async Task AReturningPlayerIsKnownByUidAndKeepsItsCaches()
    {
        await using var server = await ServerRun.StartAsync();
        // Declared outside the block because the second login needs its uid and hashes after the
        // first connection is closed.
        JsonObject first;
        await using (var client = await server.ConnectAsync(textMode: true))
        {
            await client.SendAsync("C2S_reg_login", Requests.Login());
            first = (await client.ReceiveAsync("S2C_reg_login"))["data"]!.AsObject();
        }

        var uid = (string)first["uid"]!;
        await using var again = await server.ConnectAsync(textMode: true);
        // Sending back both hashes tells the server that the client's copies are current. It then
        // leaves out conf altogether but still sends game_settings_info, with an empty zip.
        await again.SendAsync("C2S_reg_login", Requests.Login(uid, (string?)first["conf_hash"], (string?)first["game_settings_info"]!["hash"]));
        var second = (await again.ReceiveAsync("S2C_reg_login"))["data"]!.AsObject();

        Assert.Equal(uid, (string?)second["uid"]);
        Assert.Equal(2, (int)second["login_cnt"]!);
        Assert.False(second.ContainsKey("conf"));
        Assert.Equal(string.Empty, (string?)second["game_settings_info"]!["zip"]);
        Assert.Contains(uid, File.ReadAllText(Path.Combine(server.DataDir, PlayerStore.FileName)));
    }

    [Fact]
    public async Task TheSettingsComeInlineAsZlibOrAsAnEncryptedDownload()
    {
        await using var server = await ServerRun.StartAsync();
        var expected = server.Host.Parts.Content.SettingsJson;
        await using var text = await server.ConnectAsync(textMode: true);
        await text.SendAsync("C2S_reg_login", Requests.Login());
        var inline = (await text.ReceiveAsync("S2C_reg_login"))["data"]!["game_settings_info"]!;
        await using var binary = await server.ConnectAsync(textMode: false);
        await binary.SendAsync("C2S_reg_login", Requests.Login());
        var url = (string)(await binary.ReceiveAsync("S2C_reg_login"))["data"]!["game_settings_url"]!;

        // The inline form is base64 around zlib data, so it is undone in that order before
        // comparing it with the server's settings text.
        using var zlib = new ZLibStream(new MemoryStream(Convert.FromBase64String((string)inline["zip"]!)), CompressionMode.Decompress);
        Assert.Equal(expected, new StreamReader(zlib, Encoding.UTF8).ReadToEnd());
        var body = await server.Http.GetStringAsync(new Uri(url));
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(server.Host.Parts.Settings.AesKey);
        // The plaintext is filled up with zero bytes to a whole block, which is no padding scheme
        // that the decryption is told to remove. PaddingMode.None leaves them in place, and
        // TrimEnd takes them off below.
        var plain = Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(body), Encoding.UTF8.GetBytes(server.Host.Parts.Settings.AesIv), PaddingMode.None));
        Assert.Equal(expected, plain.TrimEnd('\0'));
        // Another name under the same path must give 404, so the download answers to its own
        // address and not to whatever is asked for there.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await server.Http.GetAsync(new Uri(server.Host.HttpUrl + "/settings/other.json"))).StatusCode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task BalancesChangeOnlyAsFarAsTheyReach(bool textMode)
    {
        await using var server = await ServerRun.StartAsync();
        await using var client = await server.LoginAsync(textMode);

        // The player starts with no credit, so this change gives 50. The next one asks for -80,
        // which would end at -30 and has to come back with an error.
        await client.SendAsync("C2S_update_credit", new JsonObject { ["change"] = 50, ["from"] = "AppCommon_1_null", ["conf_pos"] = new JsonArray("AppCommon", 1, null) });
        var raised = await client.ReceiveAsync("S2C_update_credit");
        await client.SendAsync("C2S_update_credit", new JsonObject { ["change"] = -80, ["from"] = "x", ["conf_pos"] = null });
        var refused = await client.ReceiveAsync("S2C_update_credit");
        await client.SendAsync("C2S_update_usd", new JsonObject { ["change"] = 0.01, ["from"] = "x" });
        var usd = await client.ReceiveAsync("S2C_update_usd");

        Assert.Equal(50, (int)raised["data"]!["credit"]!);
        Assert.False(string.IsNullOrEmpty((string?)refused["err"]));
        Assert.Equal(0.01, (double)usd["data"]!["usd"]!);
    }

    [Fact]
    public async Task PlayerRequestsBeforeTheLoginAreAnsweredAsNotLoggedIn()
    {
        await using var server = await ServerRun.StartAsync();
        await using var client = await server.ConnectAsync(textMode: true);

        await client.SendAsync("C2S_update_credit", new JsonObject { ["change"] = 5 });

        // The answer is S2C_unlogined and not the S2C_update_credit that a logged-in player would
        // get for the same request.
        await client.ReceiveAsync("S2C_unlogined");
    }

    [Fact]
    public async Task PreferencesAreMergedAndNotAnswered()
    {
        await using var server = await ServerRun.StartAsync();
        await using var client = await server.LoginAsync(textMode: false);

        // The _coin value has 20 digits and exceeds the range of a signed 64-bit integer, so it
        // must be kept as the string it is. The second message omits it: finding it in the file
        // later proves a merge, whereas a replacement would have lost it.
        await client.SendAsync("C2S_preferences", new JsonObject { ["level"] = 3, ["_coin"] = "12345678901234567890" });
        await client.SendAsync("C2S_preferences", new JsonObject { ["level"] = 4 });
        foreach (var silent in new[] { "C2S_user_status", "C2S_user_event", "C2S_ad_event", "C2S_clear_push", "C2S_push", "C2S_adwords" })
        {
            await client.SendAsync(silent, new JsonObject());
        }

        // The heartbeat serves as a marker. It is sent last, so its answer shows that the server
        // has got through the messages before it, and the file can be read.
        await client.SendAsync("C2S_heartbeat", null);

        Assert.True((int)(await client.ReceiveAsync("S2C_heartbeat"))["data"]!["time"]! > 0);
        // Splitting at the "Preferences" key gives one piece per stored player after the leading
        // text, which Skip drops. Single therefore also checks that just one player was saved.
        var player = Assert.Single(File.ReadAllText(Path.Combine(server.DataDir, PlayerStore.FileName)).Split("\"Preferences\"").Skip(1));
        Assert.Contains("\"level\": 4", player);
        Assert.Contains("12345678901234567890", player);
    }

    [Fact]
    public async Task EveryAnsweredClientMessageGetsItsNamesake()
    {
        var answered = new[]
        {
            "C2S_heartbeat", "C2S_set_personal", "C2S_info", "C2S_broadcast", "C2S_invited", "C2S_invite_wakeup",
            "C2S_invite_wakeup_collect", "C2S_daily_check_in", "C2S_gift_list", "C2S_credit2USD", "C2S_redeem", "C2S_redeem_cash",
            "C2S_ranking_v2", "C2S_common_raffle_history", "C2S_common_raffle_pool_buy_ticket", "C2S_common_raffle_pool_free_ticket",
            "C2S_get_common_raffle_reward", "C2S_common_raffle_extra_info", "C2S_verify_token", "C2S_get_preference",
            "C2S_paypaltrial_reduce_time", "C2S_friends_info", "C2S_consume_IAP_item",
        };
        await using var server = await ServerRun.StartAsync();
        // The login comes first because a player request without it would be answered with
        // S2C_unlogined and not with its namesake.
        await using var client = await server.LoginAsync(textMode: true);

        foreach (var type in answered)
        {
            // One body is sent for every type in the list, so a handler must cope with a msg it
            // has no use for and with its own fields missing.
            await client.SendAsync(type, new JsonObject { ["msg"] = new JsonObject { ["def"] = "hi" } });
            // The expected name comes from the server's own AnswerType, so this checks that the
            // answer arrives with data, not how its name is formed.
            var answer = await client.ReceiveAsync(MessageHandlers.AnswerType(type));
            Assert.NotNull(answer["data"]);
        }
    }

    [Fact]
    public async Task ARequestWhoseFieldsDoNotFitIsAnsweredWithAnError()
    {
        await using var server = await ServerRun.StartAsync();
        await using var client = await server.LoginAsync(textMode: true);

        // The field is present but holds text where a number is needed. The answer keeps its usual
        // type and reports the problem in err, of which only the beginning is fixed here.
        await client.SendAsync("C2S_update_credit", new JsonObject { ["change"] = "many" });

        Assert.StartsWith("BAD REQUEST", (string?)(await client.ReceiveAsync("S2C_update_credit"))["err"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AClientFrameOfTheWrongKindIsRecordedAndIgnored(bool textMode)
    {
        await using var server = await ServerRun.StartAsync();
        await using var client = await server.ConnectAsync(textMode);
        var json = "{\"type\":\"C2S_heartbeat\",\"data\":null}";
        // A text client gets an encoded binary frame to send and a binary client plain JSON. The
        // content is valid either way, so only the kind of frame is wrong.
        var wrong = textMode ? server.Host.Parts.Codec.Encode(json, "C2S_heartbeat") : Encoding.UTF8.GetBytes(json);

        // The frame goes straight to the socket because the kind has to be chosen here, against
        // the mode of the connection.
        await client.Socket.SendAsync(wrong, textMode ? System.Net.WebSockets.WebSocketMessageType.Binary : System.Net.WebSockets.WebSocketMessageType.Text, true, CancellationToken.None);
        await client.SendAsync("C2S_heartbeat", null);

        await client.ReceiveAsync("S2C_heartbeat");
        var frames = server.Host.Recorder.Frames(direction: FrameRecorder.In);
        // The order matters: the refused frame is recorded first, with a note, and the good
        // heartbeat second. The answer received above already shows that the connection outlived
        // the wrong frame.
        Assert.Contains("wrong frame kind", frames[0].Note);
        Assert.Equal("C2S_heartbeat", frames[1].Type);
    }
}
