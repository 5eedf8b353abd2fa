using System.Text.Json.Nodes;

namespace GameServer;

/// <summary>
/// Answers "C2S_daily_check_in" from the operation configuration the login ships (Data/conf.json,
/// "daily_check_in": its "days" and one "awards" entry a day): one claim a UTC day, which adds that day's
/// credit and moves the player on a day; after the last day the next claim starts again at day 1. A day
/// missed keeps the count. The answer carries the new balance and the player's check-in record, which the
/// login's "basic" carries too.
/// </summary>
public sealed class DailyCheckIn
{
    public const string AlreadyClaimed = "ALREADY CHECKED IN TODAY";
    public const string NotConfigured = "NO DAILY CHECK-IN";

    private readonly PlayerStore players;
    private readonly GameContent content;
    private readonly TimeProvider clock;

    public DailyCheckIn(PlayerStore players, GameContent content, TimeProvider? clock = null)
    {
        this.players = players;
        this.content = content;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>The player's check-in record as "basic.daily_check_in" carries it.</summary>
    public static JsonObject Record(PlayerRecord player) => new() { ["day"] = player.CheckInDay, ["next_time"] = player.CheckInNextTime };

    public ServerMessage Claim(PlayerRecord player)
    {
        var days = (int?)content.Conf["daily_check_in"]?["days"] ?? 0;
        if (days <= 0)
        {
            return new ServerMessage("S2C_daily_check_in", NotConfigured, null);
        }

        var now = clock.GetUtcNow();
        if (now.ToUnixTimeSeconds() < player.CheckInNextTime)
        {
            return new ServerMessage("S2C_daily_check_in", AlreadyClaimed, null);
        }

        var day = player.CheckInDay % days + 1;
        var award = content.Conf["daily_check_in"]?["awards"] is JsonArray awards && day <= awards.Count ? (int?)awards[day - 1]?["credit"] ?? 0 : 0;
        players.Update(player, p =>
        {
            p.CheckInDay = day;
            p.CheckInNextTime = new DateTimeOffset(now.UtcDateTime.Date.AddDays(1), TimeSpan.Zero).ToUnixTimeSeconds();
            p.Credit += award;
        });
        return new ServerMessage("S2C_daily_check_in", string.Empty, new JsonObject { ["credit"] = player.Credit, ["daily_check_in"] = Record(player) });
    }
}
