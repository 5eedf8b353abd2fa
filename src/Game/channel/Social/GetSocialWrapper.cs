using Engine;
using Lua;
using Platform.GameServices;
using Platform.Social;
using Quenzar;

namespace GameSocial;

/// <summary>
/// The scripts' social network (initialisation, login, link sharing, graph queries), game services (sign-in,
/// leaderboards, the codes for a backend login) and the invitation entry points, which have no service
/// behind them. A script function called for one answer is released after it; a function that can never
/// be called is released at once. Only the hide callback of <see cref="InitFB"/> stays held, as it is
/// called again and again.
/// </summary>
public static class GetSocialWrapper
{
    /// <summary>The outcome of a share.</summary>
    public enum OPRlt
    {
        Succ = 0,
        Cancel = 1,
        Error = 2,
    }

    private static ISocialNetworkSdk Sdk => SocialSdks.Network;

    // Sign-in, reports and the screen of all boards go through the active social platform, as the platform
    // manager's do; the rest only the game-services package offers.
    private static ISocialPlatform Social => PlatformSdks.Social;

    private static IGameServicesPackage Games => PlatformSdks.GameServices;

    /// <summary>Reports success at once.</summary>
    public static void InitGetSocial(LuaFunction? initSuccCB) => Answer(initSuccCB);

    public static bool IsGetSocialInitialized() => false;

    public static void ShowInviteView(string title, string uuid, string appStoreUrl, string googlePlayUrl, LuaFunction? resultCB) => Release(resultCB);

    public static void GetReferralData(LuaFunction? getbackCB) => Release(getbackCB);

    public static string GetReferralDataValue(string key) => string.Empty;

    public static bool IsInviteChannelAvailable(string icids) => false;

    public static void SendInvitation(string uuid, string appStoreUrl, string googlePlayUrl, string icids, LuaFunction? resultCB) => Release(resultCB);

    /// <summary>
    /// Each share answers its own function once. A cancelled or failed share is <see cref="OPRlt.Error"/>;
    /// a completed one, with or without a post id, <see cref="OPRlt.Succ"/>.
    /// </summary>
    public static void FBShare(string url, LuaFunction? callback)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var contentUrl))
        {
            EngineLog.Error("ShareLink Error: not an absolute address: " + url);
            Answer(callback, OPRlt.Error);
            return;
        }

        Sdk.ShareLink(contentUrl, string.Empty, string.Empty, null, result => Answer(callback, ShareOutcome(result)));
    }

    public static bool IsFBInitialized() => Sdk.IsInitialized;

    public static void InitFB(LuaFunction? initResultCB, LuaFunction? hideCB)
    {
        if (Sdk.IsInitialized)
        {
            Sdk.ActivateApp();
            Release(initResultCB, hideCB);
            return;
        }

        if (!Sdk.IsPlatformSupported)
        {
            Release(initResultCB, hideCB);
            return;
        }

        Sdk.Init(
            () =>
            {
                var initialized = Sdk.IsInitialized;
                if (initialized)
                {
                    Sdk.ActivateApp();
                }

                Answer(initResultCB, initialized);
            },
            shown => ScriptCall.Protected(hideCB, shown));
    }

    public static bool IsFBLoggedIn() => Sdk.IsLoggedIn;

    /// <summary>False before initialisation: no function is called. An error wins over a cancel, a cancel over a success.</summary>
    public static bool LoginFB(string[] permissions, LuaFunction? onSucc, LuaFunction? onErr, LuaFunction? onCancle)
    {
        if (!Sdk.IsInitialized)
        {
            Release(onSucc, onErr, onCancle);
            return false;
        }

        Sdk.LogInWithReadPermissions(permissions ?? [], result =>
        {
            if (!string.IsNullOrEmpty(result.Error))
            {
                ScriptCall.Protected(onErr, result.Error);
            }
            else if (result.Cancelled)
            {
                ScriptCall.Protected(onCancle);
            }
            else
            {
                ScriptCall.Protected(onSucc, result.AccessToken?.UserId, result.AccessToken?.TokenString);
            }

            Release(onSucc, onErr, onCancle);
        });
        return true;
    }

    public static string? GetFBAccessToken() => Sdk.CurrentAccessToken?.TokenString;

    public static string? GetFBUserId() => Sdk.CurrentAccessToken?.UserId;

    /// <summary>False when nobody is logged in: no function is called. The success function gets a copy of the answer's map, or null.</summary>
    public static bool FBAPI_Get(string query, LuaFunction? onSucc, LuaFunction? onErr)
    {
        if (!Sdk.IsLoggedIn)
        {
            Release(onSucc, onErr);
            return false;
        }

        Sdk.GraphGet(query, result =>
        {
            if (string.IsNullOrEmpty(result.Error))
            {
                ScriptCall.Protected(onSucc, result.ResultDictionary is { } map ? new Dictionary<string, object?>(map) : null);
            }
            else
            {
                ScriptCall.Protected(onErr, result.Error);
            }

            Release(onSucc, onErr);
        });
        return true;
    }

    /// <summary>Signs the local user in and reports the success flag; no guard against a sign-in already running.</summary>
    public static void InitGooglePlayGame(LuaFunction? cb) => Social.LocalUser.Authenticate((success, _) => Answer(cb, success));

    public static void ReportLeaderboard(long value, string id, LuaFunction? cb) => Social.ReportScore(value, id, success => Answer(cb, success));

    public static void ShowLeaderboardUI() => Social.ShowLeaderboardUI();

    public static void ShowOneLeaderboardUI(string id) => Games.ShowLeaderboardUI(id);

    public static string? GetGooglePlayAccessCode() => Games.ServerAuthCode;

    public static string? GetGooglePlayPlayerId() => Games.PlayerId;

    private static OPRlt ShareOutcome(SocialShareResult result)
    {
        if (result.Cancelled || !string.IsNullOrEmpty(result.Error))
        {
            EngineLog.Info("ShareLink Error: " + result.Error);
            return OPRlt.Error;
        }

        if (!string.IsNullOrEmpty(result.PostId))
        {
            EngineLog.Info("PostId = " + result.PostId);
            return OPRlt.Succ;
        }

        EngineLog.Info("ShareLink success!");
        return OPRlt.Succ;
    }

    // Calls a single-use function and releases it.
    private static void Answer(LuaFunction? function, params object?[] args)
    {
        ScriptCall.Protected(function, args);
        Release(function);
    }

    private static void Release(params LuaFunction?[] functions)
    {
        foreach (var function in functions)
        {
            function?.Dispose();
        }
    }
}
