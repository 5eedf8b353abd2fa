/*
 * Builds the login answer from three sources: the player's stored record, the shared game content
 * and the server settings. Answer finds or creates the player, counts the login, ties the player
 * to the connection and only then fills the JSON, so the counters sent include this login. The
 * configuration and settings are sent by hash, with the full content left out where the client
 * already reports the same hash. Basic also serves the C2S_info handler.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace GameServer;

/// <summary>
/// Answers "C2S_reg_login": finds the returning player by crypt_info.uid or makes a new one, and sends
/// every field the client reads, with development values.
/// </summary>
public sealed class LoginService
{
    private readonly PlayerStore players;
    private readonly GameContent content;
    private readonly ServerSettings settings;

    public LoginService(PlayerStore players, GameContent content, ServerSettings settings)
    {
        this.players = players;
        this.content = content;
        this.settings = settings;
    }

    public ServerMessage Answer(GameConnection connection, JsonNode? request)
    {
        // A missing request or crypt_info gives a null uid, while a value of the wrong JSON kind
        // throws InvalidOperationException, which the connection turns into a BAD REQUEST answer.
        var uid = (string?)request?["crypt_info"]?["uid"];
        var player = players.Find(uid) ?? players.Create(settings.StartCredit, settings.StartUsd);
        var now = DateTimeOffset.UtcNow;
        var today = now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        players.Update(player, p =>
        {
            p.LoginCount++;
            // Days are UTC dates: two logins on the same date add 2 to LoginCount but 1 to
            // LoginDays.
            if (p.LastLoginDay != today)
            {
                p.LoginDays++;
                p.LastLoginDay = today;
            }
        });
        // Handlers that need a player look it up by this uid, so until it is set they answer
        // S2C_unlogined.
        connection.PlayerUid = player.Uid;

        var data = new JsonObject
        {
            ["must_delay"] = 0,
            ["uid"] = player.Uid,
            ["login_cnt"] = player.LoginCount,
            ["login_days"] = player.LoginDays,
            ["ip_country"] = "US",
            ["country"] = "US",
            ["update"] = null,
            ["invite_code"] = player.InviteCode,
            ["now"] = (int)now.ToUnixTimeSeconds(),
            ["reg_time"] = (int)player.RegTime,
            ["basic"] = Basic(player),
            ["personal"] = Personal(player),
            ["preferences"] = player.Preferences.DeepClone(),
            ["gifts_credit_exchange_rate"] = settings.GiftsCreditExchangeRate,
            ["tz"] = 0,
            ["need_app_list"] = false,
            ["conf_hash"] = content.ConfHash,
            ["extra_fields"] = ExtraFields(player),
        };
        // A client that sends no hash counts as having no copy. The clone is needed because a
        // JsonNode can have only one parent and Conf is shared by all logins.
        if ((string?)request?["conf_hash"] != content.ConfHash)
        {
            data["conf"] = content.Conf.DeepClone();
        }

        if (connection.IsTextMode)
        {
            // Text connections get the settings inline, with an empty zip when the client's hash
            // matches. Binary ones get an address that the host serves under the same hash.
            var cached = (string?)request?["game_settings_info"]?["hash"] == content.SettingsHash;
            data["game_settings_info"] = new JsonObject { ["hash"] = content.SettingsHash, ["zip"] = cached ? string.Empty : content.SettingsZip };
        }
        else
        {
            data["game_settings_url"] = connection.HttpBaseUrl + "/settings/" + content.SettingsHash + ".json";
        }

        return new ServerMessage("S2C_reg_login", string.Empty, data);
    }

    public static JsonObject Basic(PlayerRecord player) => new()
    {
        ["daily_check_in"] = DailyCheckIn.Record(player),
        ["credit"] = player.Credit,
        ["USD"] = player.Usd,
        ["IDP"] = 0,
        ["gifts_switch"] = false,
        ["IAP_items"] = new JsonArray(),
    };

    private static JsonObject Personal(PlayerRecord player)
    {
        var personal = new JsonObject
        {
            ["mobile"] = string.Empty, ["invited"] = 0, ["firebase_token"] = string.Empty, ["redeem_cnt"] = 0,
            ["sex"] = string.Empty, ["nick"] = string.Empty, ["redeem_email"] = string.Empty, ["email"] = string.Empty, ["icon"] = string.Empty,
        };
        // Stored values replace the defaults above key by key, and stored keys without a default
        // are added.
        foreach (var (key, value) in player.Personal)
        {
            personal[key] = value?.DeepClone();
        }

        return personal;
    }

    private static JsonObject ExtraFields(PlayerRecord player) => new()
    {
        ["invite"] = new JsonObject
        {
            ["code"] = player.InviteCode, ["count"] = 0, ["credit"] = 0, ["friends"] = new JsonArray(), ["history"] = new JsonArray(),
            ["tasks"] = new JsonObject { ["reset_time"] = 0, ["count"] = 0 },
        },
        ["invite_wakeup"] = new JsonObject
        {
            ["can_wakeup"] = false,
            ["summary"] = new JsonObject { ["count"] = 0, ["credit"] = 0, ["total"] = 0, ["pending"] = 0, ["active"] = 0 },
        },
    };
}
