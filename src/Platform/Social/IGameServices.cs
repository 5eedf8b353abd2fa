namespace Platform.Social;

/// <summary>
/// Game services as the game reaches them once their package is the active social platform: sign-in of the
/// local user, leaderboards, and the server authentication code and player id for a backend login.
/// Answers come later, on the main thread.
/// </summary>
public interface IGameServices
{
    /// <summary>The server authentication code at this moment, or null without a signed-in player.</summary>
    string? ServerAuthCode { get; }

    /// <summary>The signed-in player's id, or null.</summary>
    string? PlayerId { get; }

    /// <summary>Signs the local user in; the callback gets the success flag and an error text.</summary>
    void Authenticate(Action<bool, string?> callback);

    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    /// <summary>The screen of all leaderboards.</summary>
    void ShowLeaderboards();

    void ShowLeaderboard(string leaderboardId);
}
