/*
 * Checks the daily check-in on two levels: directly on DailyCheckIn, and through the socket of a
 * running server. The direct tests get their objects from the Server helper, which ties them to
 * this instance's temporary folder and to a clock that moves only when a test advances it. A
 * second PlayerStore on the same folder therefore shows what a claim has saved. The socket test
 * has a server and data of its own and compares with the real time.
 */
using System.Text.Json.Nodes;
using GameServer;

namespace GameServer.Tests;

public sealed class DailyCheckInTests : IDisposable
{
    /// <summary>
    /// The credit expected for days 1 to 7. It repeats what the default content configures, so the
    /// tests that pass no configuration fail if the two drift apart.
    /// </summary>
    private static readonly int[] Awards = [50, 80, 100, 150, 200, 300, 500];

    private readonly string dataDir = Directory.CreateTempSubdirectory("gameserver-checkin-").FullName;
    private readonly SteppedClock clock = new(new DateTimeOffset(2030, 3, 4, 15, 30, 0, TimeSpan.Zero));

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Fact]
    public void AClaimAddsTheDaysAwardAndOpensTheNextOneAtTheNextUtcMidnight()
    {
        var (checkIn, players) = Server();
        var player = players.Create(credit: 10, usd: 0);

        // The starting credit of 10 plus the first award of 50 gives the 60 expected below.
        var answer = checkIn.Claim(player);

        Assert.Equal((string.Empty, 60, 1), (answer.Err, (int)answer.Data!["credit"]!, (int)answer.Data["daily_check_in"]!["day"]!));
        var midnight = new DateTimeOffset(2030, 3, 5, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        Assert.Equal(midnight, (long)answer.Data["daily_check_in"]!["next_time"]!);
        // A new store has nothing in memory from the claim, so these values can only come from the
        // file in dataDir.
        var stored = new PlayerStore(dataDir).Find(player.Uid)!;
        Assert.Equal((60, 1, midnight), (stored.Credit, stored.CheckInDay, stored.CheckInNextTime));
    }

    [Fact]
    public void ASecondClaimOnTheSameUtcDayIsRefusedAndChangesNothing()
    {
        var (checkIn, players) = Server();
        var player = players.Create(credit: 0, usd: 0);
        checkIn.Claim(player);
        // The clock starts at 15:30 UTC, so eight hours later it is 23:30 and still the same day.
        // Another half hour would open the next claim.
        clock.Advance(TimeSpan.FromHours(8));

        var refused = checkIn.Claim(player);

        Assert.Equal(DailyCheckIn.AlreadyClaimed, refused.Err);
        Assert.Null(refused.Data);
        Assert.Equal((50, 1), (player.Credit, player.CheckInDay));
    }

    // Day after day the awards follow the configuration; after its last day the round starts again.
    [Fact]
    public void EachNewDayClaimsTheNextAwardAndTheRoundStartsAgainAfterTheLastDay()
    {
        var (checkIn, players) = Server();
        var player = players.Create(credit: 0, usd: 0);
        var days = new List<int>();
        var credits = new List<int>();

        // Nine claims cover the round of seven and two days of the next one, enough to see the
        // wrap from day 7 to day 1.
        for (var i = 0; i < 9; i++)
        {
            var answer = checkIn.Claim(player);
            days.Add((int)answer.Data!["daily_check_in"]!["day"]!);
            credits.Add((int)answer.Data["credit"]!);

            // Missed days keep the count: the next claim may come days later.
            clock.Advance(TimeSpan.FromDays(i % 2 == 0 ? 1 : 3));
        }

        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 1, 2], days);
        var total = 0;
        // Answers carry the balance, not the award, so the lambda builds running totals: 50, 130,
        // 230 and so on to 1380, then 1430 and 1510. It changes total while being enumerated, so a
        // second pass would continue from 1510.
        Assert.Equal(Awards.Concat(Awards.Take(2)).Select(award => total += award), credits);
    }

    /// <summary>
    /// Without days both claims are refused and the credit stays 0. In the second row day 1 pays 5,
    /// and day 2 has no entry in awards: that claim succeeds without an error and the credit stays
    /// 5.
    /// </summary>
    [Theory]
    [InlineData("""{ "days": 0, "awards": [] }""", DailyCheckIn.NotConfigured)]
    [InlineData("""{ "days": 2, "awards": [ { "credit": 5 } ] }""", "")]
    public void AConfigurationWithoutDaysRefusesAndADayWithoutItsAwardGivesNothing(string conf, string err)
    {
        var (checkIn, players) = Server(JsonNode.Parse(conf)!);
        var player = players.Create(credit: 0, usd: 0);
        checkIn.Claim(player);
        clock.Advance(TimeSpan.FromDays(1));

        var second = checkIn.Claim(player);

        Assert.Equal(err, second.Err);
        Assert.Equal(err.Length == 0 ? 5 : 0, player.Credit);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheSocketAnswersAClaimAndTheNextLoginCarriesTheRecord(bool textMode)
    {
        await using var server = await ServerRun.StartAsync();
        string uid;
        await using (var client = await server.ConnectAsync(textMode))
        {
            await client.SendAsync("C2S_reg_login", Requests.Login());
            var login = (await client.ReceiveAsync("S2C_reg_login"))["data"]!;
            uid = (string)login["uid"]!;
            Assert.Equal(0, (int)login["basic"]!["daily_check_in"]!["day"]!);
            Assert.Equal(7, login["conf"]!["daily_check_in"]!["awards"]!.AsArray().Count);

            await client.SendAsync("C2S_daily_check_in", new JsonObject());
            var claimed = await client.ReceiveAsync("S2C_daily_check_in");
            await client.SendAsync("C2S_daily_check_in", new JsonObject());
            var refused = await client.ReceiveAsync("S2C_daily_check_in");

            Assert.Equal((string.Empty, 50, 1), ((string?)claimed["err"], (int)claimed["data"]!["credit"]!, (int)claimed["data"]!["daily_check_in"]!["day"]!));
            Assert.Equal(DailyCheckIn.AlreadyClaimed, (string?)refused["err"]);
        }

        // The first client is closed by now, so the record in this login comes from what the
        // server kept for the uid.
        await using var again = await server.ConnectAsync(textMode);
        await again.SendAsync("C2S_reg_login", Requests.Login(uid));
        var basic = (await again.ReceiveAsync("S2C_reg_login"))["data"]!["basic"]!;
        Assert.Equal((50, 1), ((int)basic["credit"]!, (int)basic["daily_check_in"]!["day"]!));
        Assert.True((long)basic["daily_check_in"]!["next_time"]! > DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    }

    /// <summary>
    /// Loads fresh content on each call, so replacing its daily_check_in part affects only the test
    /// that asked for it. Null keeps the default configuration.
    /// </summary>
    private (DailyCheckIn CheckIn, PlayerStore Players) Server(JsonNode? conf = null)
    {
        var content = new GameContent(GameContent.DefaultFolder);
        if (conf is not null)
        {
            content.Conf["daily_check_in"] = conf;
        }

        var players = new PlayerStore(dataDir);
        return (new DailyCheckIn(players, content, clock), players);
    }

    /// <summary>
    /// Only GetUtcNow is overridden; timers and timestamps taken from this provider would still
    /// follow the system clock.
    /// </summary>
    private sealed class SteppedClock(DateTimeOffset start) : TimeProvider
    {
        private DateTimeOffset now = start;

        public void Advance(TimeSpan by) => now += by;

        public override DateTimeOffset GetUtcNow() => now;
    }
}
