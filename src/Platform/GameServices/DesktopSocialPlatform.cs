namespace Platform.GameServices;

/// <summary>
/// The social platform of a desktop: a local player whose sign-in and reports answer in a later frame as
/// the test or the settings decide (success by default), recording every call by name.
/// </summary>
public sealed class DesktopSocialPlatform(Action<Action> post) : ISocialPlatform, ILocalUser
{
    public const string LocalPlayerId = "local-player";

    private readonly List<string> calls = [];

    public ILocalUser LocalUser => this;

    public bool Authenticated { get; private set; }

    public string Id => Authenticated ? LocalPlayerId : string.Empty;

    /// <summary>The error text of a sign-in; a sign-in succeeds while it is null.</summary>
    public string? SignInError { get; set; }

    public bool ReportsSucceed { get; set; } = true;

    public IReadOnlyList<string> Calls => calls;

    public void Authenticate(Action<bool, string> done)
    {
        calls.Add(nameof(Authenticate));
        post(() =>
        {
            Authenticated = SignInError is null;
            done(Authenticated, SignInError ?? string.Empty);
        });
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> done) =>
        Report(FormattableString.Invariant($"{nameof(ReportProgress)} {achievementId} {progress}"), done);

    public void ReportScore(long score, string leaderboardId, Action<bool> done) =>
        Report(FormattableString.Invariant($"{nameof(ReportScore)} {leaderboardId} {score}"), done);

    public void ShowAchievementsUI() => calls.Add(nameof(ShowAchievementsUI));

    public void ShowLeaderboardUI() => calls.Add(nameof(ShowLeaderboardUI));

    private void Report(string call, Action<bool> done)
    {
        calls.Add(call);
        post(() => done(ReportsSucceed));
    }
}
