namespace Platform.GameServices;

/// <summary>
/// The social platform the game reports to: the signed-in player, achievements and leaderboards. Answers
/// arrive later, on the main thread.
/// </summary>
public interface ISocialPlatform
{
    ILocalUser LocalUser { get; }

    void ReportProgress(string achievementId, double progress, Action<bool> done);

    void ReportScore(long score, string leaderboardId, Action<bool> done);

    void ShowAchievementsUI();

    void ShowLeaderboardUI();
}

/// <summary>The player on this device as the social platform knows them.</summary>
public interface ILocalUser
{
    bool Authenticated { get; }

    string Id { get; }

    /// <summary>Signs the player in; the answer carries the success flag and an error text (empty on success).</summary>
    void Authenticate(Action<bool, string> done);
}
