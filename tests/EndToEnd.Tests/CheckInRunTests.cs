namespace EndToEnd.Tests;

/// <summary>
/// The sample game's daily check-in against the local game server, and the balances the main screen shows,
/// each in a player process driven through the sample scripts' test hook (scripts/Misc/Drive.lua).
/// </summary>
public sealed class CheckInRunTests : IDisposable
{
    private const string Drive = "QUENZAR_SAMPLE_DRIVE";

    private readonly ServedPlayer served = new("checkin");

    private GameServerProcess Server => served.Server;

    private string Data => served.Data;

    public void Dispose() => served.Dispose();

    [Fact]
    public void TheCheckInScreenClaimsShowsTheServersRefusalOfASecondClaimAndTheMainScreenShowsTheAnswersCredit()
    {
        using var player = Start("checkin:claim");

        var claimed = player.Line(player.WaitForLine("[Sample] check-in claimed day 1, ", ServedPlayer.StartCap));
        var status = player.Line(player.WaitForLine("[Sample] drive check-in status ", ServedPlayer.StepCap));
        var main = player.Line(player.WaitForLine("[Sample] drive main screen shows ", ServedPlayer.StepCap));

        var stored = Server.StoredPlayer()!;
        Assert.Equal(1, (int)stored["CheckInDay"]!);
        var credit = "Credit " + (int)stored["Credit"]!;
        Assert.EndsWith(credit, claimed, StringComparison.Ordinal);
        Assert.EndsWith("status ALREADY CHECKED IN TODAY", status, StringComparison.Ordinal);
        Assert.EndsWith("shows " + credit, main, StringComparison.Ordinal);
        Assert.Equal(0, player.Signal("TERM"));
    }

    // A push that sets the credit, and an info push whose basic section carries it (heard by the info
    // controller before the balances take it).
    [Theory]
    [InlineData("S2C_update_credit", """{"credit":777}""", 777)]
    [InlineData("S2C_info", """{"basic":{"credit":555}}""", 555)]
    public void ABalancePushShowsOnTheMainScreenAtOnce(string type, string payload, int credit)
    {
        using var player = Start(drive: null);
        WaitForMainScreen(player);
        Assert.Contains("[Sample] main screen Credit 0", player.Output, StringComparison.Ordinal);
        var before = player.LineCount;

        Server.Control("push", new { type, data = System.Text.Json.Nodes.JsonNode.Parse(payload) });

        player.WaitForLine("[Sample] main screen Credit " + credit, ServedPlayer.StepCap, before);
    }

    // The main screen's own line, which comes once it is up (its credit lines start the same way), so that
    // what it shows next can only come from a listener.
    private static void WaitForMainScreen(RunningPlayer player)
    {
        const string Shown = "[Sample] main screen";
        var index = player.WaitForLine(Shown, ServedPlayer.StartCap);
        while (!player.Line(index).EndsWith(Shown, StringComparison.Ordinal))
        {
            index = player.WaitForLine(Shown, ServedPlayer.StartCap, index + 1);
        }
    }

    private RunningPlayer Start(string? drive) =>
        RunningPlayer.Start(
            drive is null ? new Dictionary<string, string>() : new Dictionary<string, string> { [Drive] = drive },
            "--headless", "--data-dir", Data, "--server", Server.BinarySocketUrl);
}
