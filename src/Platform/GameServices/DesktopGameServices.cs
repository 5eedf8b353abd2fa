namespace Platform.GameServices;

/// <summary>
/// The game-services package of a desktop and the social platform it serves, in one: a local player whose
/// sign-in and reports answer in a later frame as the test or the settings decide (success by default),
/// recording every call. Activating it hands out this same object, so whoever signs in, every caller sees
/// the one sign-in. Activating before initialising fails, as the package does.
/// </summary>
public sealed class DesktopGameServices(Action<Action> post) : IGameServicesPackage, ISocialPlatform, ILocalUser
{
    public const string LocalPlayerId = "local-player";
    public const string DesktopServerAuthCode = "desktop-server-auth-code";

    private readonly List<string> calls = [];

    public bool DebugLogEnabled { get; set; }

    public GameServicesClientConfiguration? Configuration { get; private set; }

    public bool Activated { get; private set; }

    public ILocalUser LocalUser => this;

    public bool Authenticated { get; private set; }

    public string Id => Authenticated ? LocalPlayerId : string.Empty;

    public string? PlayerId => Authenticated ? LocalPlayerId : null;

    public string? ServerAuthCode => Authenticated ? DesktopServerAuthCode : null;

    /// <summary>The error text of a sign-in; a sign-in succeeds while it is null.</summary>
    public string? SignInError { get; set; }

    public bool ReportsSucceed { get; set; } = true;

    /// <summary>Every call: "Authenticate", "ReportScore board score", "ShowLeaderboardUI board", ...</summary>
    public IReadOnlyList<string> Calls => calls;

    public void Initialize(GameServicesClientConfiguration configuration) => Configuration = configuration;

    public ISocialPlatform Activate()
    {
        if (Configuration is null)
        {
            throw new InvalidOperationException("The game-services package is activated before it was initialised.");
        }

        Activated = true;
        return this;
    }

    public void Authenticate(Action<bool, string> done)
    {
        calls.Add(nameof(Authenticate));
        var error = SignInError;
        post(() =>
        {
            Authenticated = error is null;
            done(Authenticated, error ?? string.Empty);
        });
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> done) =>
        Report(FormattableString.Invariant($"{nameof(ReportProgress)} {achievementId} {progress}"), done);

    public void ReportScore(long score, string leaderboardId, Action<bool> done) =>
        Report(FormattableString.Invariant($"{nameof(ReportScore)} {leaderboardId} {score}"), done);

    public void ShowAchievementsUI() => calls.Add(nameof(ShowAchievementsUI));

    public void ShowLeaderboardUI() => calls.Add(nameof(ShowLeaderboardUI));

    public void ShowLeaderboardUI(string leaderboardId) => calls.Add(nameof(ShowLeaderboardUI) + " " + leaderboardId);

    private void Report(string call, Action<bool> done)
    {
        calls.Add(call);
        var succeeds = ReportsSucceed;
        post(() => done(succeeds));
    }
}
