/// <summary>Sign-in to the platform's game services and sharing.</summary>
public interface IPlatformManager
{
    /// <summary>
    /// PlatformManager refuses a second sign-in while one runs, and never calls the refused
    /// callback.
    /// </summary>
    void Login(Action<bool, string> callback);

    bool IsLoggedIn();

    string PlayerID { get; }

    void ShareUrl(string text, string url, Action<string> callback);
}

public interface IAchievementService
{
    bool IsAchievementReady();

    void ShowAchievementUI();

    void SetAchievementProgress(string id, double progress);
}

public interface ILeaderboardService
{
    bool IsLeaderboardReady();

    void ShowLeaderboardUI();

    /// <summary>
    /// PlatformManager drops the score when no player is signed in; otherwise success or failure is
    /// only logged.
    /// </summary>
    void SetLeaderboardScore(string id, long score);
}
