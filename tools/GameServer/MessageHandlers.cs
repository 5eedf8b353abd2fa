/*
 * Maps each client message type to a handler and lets tests override the result. Handle first
 * takes any override for the type: silent and custom ones bypass the handler, while drop runs it
 * and asks the connection to close the socket afterwards. The handler table is filled in the
 * constructor and only read later; overrides can change while messages are being served, hence the
 * concurrent dictionary. Handlers wrapped by ForPlayer get the record of the player whom login
 * tied to the connection, and change it through PlayerStore.Update.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace GameServer;

/// <summary>
/// How tests change the answer to one client message: none at all, a given err and data, or the normal
/// answer followed by closing the socket. With <see cref="Times"/> it serves that many messages, then the
/// normal handler answers again.
/// </summary>
public sealed record AnswerOverride(string Mode, string? Err, JsonNode? Data, int? Times = null)
{
    public const string Normal = "normal";
    public const string Silent = "silent";
    public const string Custom = "custom";
    public const string Drop = "drop";

    /// <summary>
    /// Null is not a known mode, so a request without one is rejected by this test.
    /// </summary>
    public static bool IsKnown(string? mode) => mode is Normal or Silent or Custom or Drop;
}

/// <summary>The answer to one client message, and whether the socket is closed after it.</summary>
public readonly record struct HandledMessage(ServerMessage? Answer, bool DropAfter);

/// <summary>The answers to client messages, keyed by the message's type.</summary>
public sealed class MessageHandlers
{
    // Client messages that have no answer message.
    private static readonly string[] Unanswered =
    {
        "C2S_preferences", "C2S_adwords", "C2S_ad_event", "C2S_push", "C2S_clear_push", "C2S_user_event", "C2S_user_status",
    };

    // Client messages answered by the sample of their S2C namesake.
    private static readonly string[] Canned =
    {
        "C2S_invited", "C2S_invite_wakeup", "C2S_invite_wakeup_collect", "C2S_gift_list",
        "C2S_credit2USD", "C2S_redeem", "C2S_redeem_cash", "C2S_ranking_v2", "C2S_common_raffle_history",
        "C2S_common_raffle_pool_buy_ticket", "C2S_common_raffle_pool_free_ticket", "C2S_get_common_raffle_reward",
        "C2S_common_raffle_extra_info", "C2S_verify_token", "C2S_get_preference", "C2S_paypaltrial_reduce_time",
        "C2S_friends_info", "C2S_consume_IAP_item",
    };

    private readonly Dictionary<string, Func<GameConnection, JsonNode?, ServerMessage?>> handlers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, AnswerOverride> overrides = new(StringComparer.Ordinal);
    private readonly PlayerStore players;
    private readonly SampleAnswers samples;

    public MessageHandlers(LoginService login, DailyCheckIn checkIn, PlayerStore players, SampleAnswers samples)
    {
        this.players = players;
        this.samples = samples;
        handlers["C2S_reg_login"] = login.Answer;
        handlers["C2S_heartbeat"] = (_, _) => new ServerMessage("S2C_heartbeat", string.Empty, new JsonObject { ["time"] = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds() });
        handlers["C2S_preferences"] = ForPlayer(MergePreferences);
        handlers["C2S_update_credit"] = ForPlayer(UpdateCredit);
        handlers["C2S_update_usd"] = ForPlayer(UpdateUsd);
        handlers["C2S_set_personal"] = ForPlayer(SetPersonal);
        handlers["C2S_info"] = ForPlayer((player, _) => new ServerMessage("S2C_info", string.Empty, new JsonObject { ["basic"] = LoginService.Basic(player) }));
        handlers["C2S_daily_check_in"] = ForPlayer((player, _) => checkIn.Claim(player));
        handlers["C2S_broadcast"] = (_, data) => new ServerMessage("S2C_broadcast", string.Empty, new JsonObject { ["pri"] = 1, ["msg"] = data?["msg"]?.DeepClone(), ["pg"] = string.Empty });
        foreach (var type in Unanswered)
        {
            // TryAdd keeps a handler registered above: C2S_preferences is in this list too, and
            // plain assignment would replace its merge with a handler that does nothing.
            handlers.TryAdd(type, (_, _) => null);
        }

        foreach (var type in Canned)
        {
            // Swaps the prefix, so C2S_redeem is answered by the sample S2C_redeem. This loop
            // assigns, so a type listed in Canned would replace a handler registered earlier.
            var answer = "S2C_" + type["C2S_".Length..];
            handlers[type] = (_, _) => samples.For(answer);
        }
    }

    public IEnumerable<string> HandledTypes => handlers.Keys;

    public void SetOverride(string type, AnswerOverride answer)
    {
        // Normal is stored as the absence of an override, which also discards what is left of a
        // counted one.
        if (answer.Mode == AnswerOverride.Normal)
        {
            overrides.TryRemove(type, out _);
        }
        else
        {
            overrides[type] = answer;
        }
    }

    public void ClearOverrides() => overrides.Clear();

    /// <summary>The answer to a client message (none when it gets none), and whether to drop the socket after it.</summary>
    public HandledMessage Handle(GameConnection connection, ClientMessage message)
    {
        // Taking the override uses up one of its Times, so call this once per message. Silent and
        // custom answers leave player data untouched because the handler does not run, whereas
        // drop still applies its changes. Drop closes the socket even when the handler gives no
        // answer.
        var answer = TakeOverride(message.Type);
        return answer?.Mode switch
        {
            AnswerOverride.Silent => new HandledMessage(null, false),
            AnswerOverride.Custom => new HandledMessage(new ServerMessage(AnswerType(message.Type), answer.Err, answer.Data), false),
            _ => new HandledMessage(Normal(connection, message), answer?.Mode == AnswerOverride.Drop),
        };
    }

    /// <summary>
    /// An unknown type gets no answer and no error.
    /// </summary>
    private ServerMessage? Normal(GameConnection connection, ClientMessage message) =>
        handlers.TryGetValue(message.Type, out var handler) ? handler(connection, message.Data) : null;

    // The override in force for the type; a counted one is used up by this message.
    private AnswerOverride? TakeOverride(string type)
    {
        // Repeats when another thread changed the entry between the read and the write, so that
        // two messages can't use the same count. With Times = 2, the first message stores 1, the
        // second removes the entry, and the third finds none and gets the normal answer.
        while (overrides.TryGetValue(type, out var answer))
        {
            if (answer.Times is not { } times)
            {
                return answer;
            }

            // Both calls succeed only if the entry still equals the one read. A count of 0 or less
            // is treated as 1: it serves this message and goes.
            var replaced = times <= 1 ? overrides.TryRemove(new KeyValuePair<string, AnswerOverride>(type, answer)) : overrides.TryUpdate(type, answer with { Times = times - 1 }, answer);
            if (replaced)
            {
                return answer;
            }
        }

        return null;
    }

    /// <summary>
    /// C2S_info becomes S2C_info; a type without the prefix comes back unchanged.
    /// </summary>
    public static string AnswerType(string clientType) =>
        clientType.StartsWith("C2S_", StringComparison.Ordinal) ? "S2C_" + clientType[4..] : clientType;

    // Messages that need a logged-in player answer "S2C_unlogined" before the login.
    private Func<GameConnection, JsonNode?, ServerMessage?> ForPlayer(Func<PlayerRecord, JsonNode?, ServerMessage?> handler) =>
        (connection, data) => players.Find(connection.PlayerUid) is { } player ? handler(player, data) : samples.For("S2C_unlogined");

    private ServerMessage? MergePreferences(PlayerRecord player, JsonNode? data)
    {
        if (data is JsonObject changes)
        {
            players.Update(player, p =>
            {
                // Keys not sent keep their stored value, and a key sent as null is stored as null.
                // Values are cloned because they still belong to the message's JSON tree.
                foreach (var (key, value) in changes)
                {
                    p.Preferences[key] = value?.DeepClone();
                }
            });
        }

        return null;
    }

    private ServerMessage UpdateCredit(PlayerRecord player, JsonNode? data)
    {
        // A missing change counts as 0, so the answer just reports the balance. A value that is
        // not a fitting number throws, and the connection answers BAD REQUEST.
        var change = (int?)data?["change"] ?? 0;
        // The sum is taken as a long so that it can't wrap at the int limits. Spending down to
        // exactly 0 is allowed: with 50 credits, -50 passes and -51 is refused.
        if (player.Credit + (long)change < 0)
        {
            return new ServerMessage("S2C_update_credit", "CREDIT NOT ENOUGH", null);
        }

        players.Update(player, p => p.Credit += change);
        return new ServerMessage("S2C_update_credit", string.Empty, new JsonObject { ["credit"] = player.Credit });
    }

    private ServerMessage UpdateUsd(PlayerRecord player, JsonNode? data)
    {
        var change = (double?)data?["change"] ?? 0;
        if (player.Usd + change < 0)
        {
            return new ServerMessage("S2C_update_usd", "USD NOT ENOUGH", null);
        }

        // Rounding to 6 decimals keeps binary fraction errors out of the balance: 0.1 + 0.2 is
        // stored as 0.3, not 0.30000000000000004.
        players.Update(player, p => p.Usd = Math.Round(p.Usd + change, 6));
        return new ServerMessage("S2C_update_usd", string.Empty, new JsonObject { ["usd"] = player.Usd });
    }

    private ServerMessage SetPersonal(PlayerRecord player, JsonNode? data)
    {
        if (data is JsonObject fields)
        {
            players.Update(player, p =>
            {
                // Unlike preferences, a field sent as null is skipped and keeps its stored value.
                foreach (var (key, value) in fields.Where(f => f.Value != null))
                {
                    p.Personal[key] = value!.DeepClone();
                }
            });
        }

        // The answer is the same empty object whether or not any field was stored.
        return new ServerMessage("S2C_set_personal", string.Empty, new JsonObject());
    }
}
