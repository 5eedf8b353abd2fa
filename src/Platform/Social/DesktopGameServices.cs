namespace Platform.Social;

/// <summary>
/// The desktop's game services: sign-in and score reports succeed unless a test says otherwise; answers go
/// through the given poster (on the main thread, in a later frame); screens and reports are recorded.
/// </summary>
public sealed class DesktopGameServices(Action<Action> post) : IGameServices
{
    public const string DesktopPlayerId = "DESKTOP-GAMES-PLAYER";
    public const string DesktopAuthCode = "desktop-server-auth-code";

    private readonly List<string> calls = [];
    private bool signedIn;

    public bool AuthenticationSucceeds { get; set; } = true;

    public bool ReportsSucceed { get; set; } = true;

    /// <summary>Every call, as "Authenticate", "Score:board=value", "Leaderboards" or "Leaderboard:board".</summary>
    public IReadOnlyList<string> Calls => calls;

    public string? ServerAuthCode => signedIn ? DesktopAuthCode : null;

    public string? PlayerId => signedIn ? DesktopPlayerId : null;

    public void Authenticate(Action<bool, string?> callback)
    {
        calls.Add("Authenticate");
        var succeeds = AuthenticationSucceeds;
        post(() =>
        {
            signedIn = succeeds;
            callback(succeeds, succeeds ? null : "desktop sign-in refused");
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        calls.Add("Score:" + leaderboardId + "=" + score);
        var succeeds = ReportsSucceed;
        post(() => callback(succeeds));
    }

    public void ShowLeaderboards() => calls.Add("Leaderboards");

    public void ShowLeaderboard(string leaderboardId) => calls.Add("Leaderboard:" + leaderboardId);
}
