namespace Platform.GameServices;

/// <summary>
/// The game-services package: set up once with a client configuration, then made the active social
/// platform. Beyond what the social platform offers, it shows one leaderboard and gives the codes of a
/// backend login.
/// </summary>
public interface IGameServicesPackage
{
    bool DebugLogEnabled { get; set; }

    /// <summary>The server authentication code at this moment, or null without a signed-in player.</summary>
    string? ServerAuthCode { get; }

    /// <summary>The signed-in player's id, or null.</summary>
    string? PlayerId { get; }

    void Initialize(GameServicesClientConfiguration configuration);

    /// <summary>The package's social platform, for the caller to make the active one.</summary>
    ISocialPlatform Activate();

    /// <summary>The screen of the one leaderboard <paramref name="leaderboardId"/>.</summary>
    void ShowLeaderboardUI(string leaderboardId);
}
