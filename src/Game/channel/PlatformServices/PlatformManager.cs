using System.Globalization;
using Engine;
using Platform.GameServices;
using Quenzar;

/// <summary>
/// Sign-in, achievements and leaderboards through the active social platform, one sign-in at a time.
/// Reports and screens need a signed-in player; without one they are dropped silently.
/// </summary>
public class PlatformManager : Component, IPlatformManager, IAchievementService, ILeaderboardService
{
    private bool authenticating;

    public virtual string PlayerID => Social.LocalUser.Id;

    private static ISocialPlatform Social => PlatformSdks.Social;

    /// <summary>While a sign-in runs, a new one is refused and its callback is never called.</summary>
    public virtual void Login(Action<bool, string> callback)
    {
        if (authenticating)
        {
            return;
        }

        authenticating = true;
        Social.LocalUser.Authenticate((success, error) =>
        {
            authenticating = false;
            callback(success, error);
        });
    }

    public virtual bool IsLoggedIn() => Social.LocalUser.Authenticated;

    /// <summary>Nothing is shared, so the callback is never called.</summary>
    public virtual void ShareUrl(string text, string url, Action<string> callback)
    {
    }

    public virtual bool IsAchievementReady() => IsLoggedIn();

    public virtual void ShowAchievementUI()
    {
        if (IsLoggedIn())
        {
            Social.ShowAchievementsUI();
        }
    }

    public virtual void SetAchievementProgress(string id, double progress)
    {
        if (IsLoggedIn())
        {
            Social.ReportProgress(id, progress, ok => LogReport("SetAchievementProgress id={0} progress={1} {2}", id, progress, ok));
        }
    }

    public virtual bool IsLeaderboardReady() => IsLoggedIn();

    public virtual void ShowLeaderboardUI()
    {
        if (IsLoggedIn())
        {
            Social.ShowLeaderboardUI();
        }
    }

    public virtual void SetLeaderboardScore(string id, long score)
    {
        if (IsLoggedIn())
        {
            Social.ReportScore(score, id, ok => LogReport("SetLeaderboardScore id={0} score={1} {2}", id, score, ok));
        }
    }

    private static void LogReport(string format, string id, object value, bool ok) =>
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, format, id, value, ok ? "succeed" : "failed"));
}
