/*
 * Runs the headless player as its own process against the game server that the ServedPlayer holds,
 * and judges each run by its exit code, its printed log and the server's players.json. Run picks
 * the socket address by text mode and passes the server's certificate either way. xUnit builds a
 * new instance of the class per test case, so logins made in one case are not counted in another.
 */
using System.Text.Json.Nodes;

namespace EndToEnd.Tests;

/// <summary>The headless player's whole start-up against the local game server, each as its own process.</summary>
public sealed class GameStartRunTests : IDisposable
{
    private static readonly string[] Stages =
    [
        "[MainScene]Loading VersionUpdate 0", "[MainScene]Loading AssetsInit 20", "[MainScene]Loading PermanentAssetsInit 25",
        "[MainScene]Loading ConnectLogin 30", "[LoginCtrl]LoginSucceed", "[MainScene]Loading PreferencesInit 60",
        "[MainScene]Loading ConfigInit 70", "[ConfigMgr]Parse End", "[MainScene]Loading PreloadStart 80",
        "[MainScene]Loading ShowScene 100", "[MainScene]ShowScene", "[MainScene]CtrlMsg 8 Game_StartBefore",
        "[MainScene]CtrlMsg 9 Game_Start",
    ];

    private readonly ServedPlayer served = new("start");

    private GameServerProcess Server => served.Server;

    private string Data => served.Data;

    public void Dispose() => served.Dispose();

    // Text frames over TLS are the product's own path; binary frames over plain ws are the desktop's default.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLoadingStagesRunInOrderToTheGamesStart(bool textMode)
    {
        var result = Run(textMode);

        Assert.True(result.ExitCode == 0, result.Output);
        // Keeps just the lines equal to a stage, so other log lines may come between, while a
        // missing, repeated or misplaced stage breaks the sequence comparison.
        var lines = InfoLines(result.Output).Where(Stages.Contains).ToList();
        Assert.True(Stages.SequenceEqual(lines), "stages seen: " + string.Join(" | ", lines) + "\n" + result.Output);
        Assert.DoesNotContain("[Error]", result.Output);
        Assert.DoesNotContain("[Exception]", result.Output);
        Assert.Contains("[Info] [Channel]友盟不带参数统计 key:new_user_init_main_page", result.Output);
    }

    [Fact]
    public void ASecondRunLogsInAsTheSamePlayer()
    {
        var first = Run(textMode: true);
        var second = Run(textMode: true);

        Assert.True(first.ExitCode == 0, first.Output);
        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Contains("[MainScene]CtrlMsg 9 Game_Start", second.Output);
        Assert.DoesNotContain("new_user_init_main_page", second.Output);
        // Both runs share one data folder. Had the second registered a new player, Single would
        // fail on two entries.
        var player = Assert.Single(JsonNode.Parse(File.ReadAllText(Path.Combine(Server.Folder, "players.json")))!.AsObject());
        Assert.Equal(2, (int)player.Value!["LoginCount"]!);
    }

    private PlayerProcess.Result Run(bool textMode) =>
        PlayerProcess.Run("--headless", "--frames", "600", "--data-dir", Data, "--server", textMode ? Server.TextSocketUrl : Server.BinarySocketUrl, "--server-cert", Server.CertificateFile);

    /// <summary>
    /// Cuts the prefix and a trailing carriage return, so "[Info] [MainScene]ShowScene\r" becomes
    /// "[MainScene]ShowScene" and can equal a stage exactly.
    /// </summary>
    private static IEnumerable<string> InfoLines(string output) =>
        output.Split('\n').Where(line => line.StartsWith("[Info] ", StringComparison.Ordinal)).Select(line => line["[Info] ".Length..].TrimEnd('\r'));
}
