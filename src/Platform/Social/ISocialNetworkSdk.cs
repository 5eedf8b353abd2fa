namespace Platform.Social;

/// <summary>The social network's SDK. Its answers come later, on the main thread.</summary>
public interface ISocialNetworkSdk
{
    /// <summary>Whether the SDK runs on this platform at all.</summary>
    bool IsPlatformSupported { get; }

    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>The signed-in user's token, or null without one.</summary>
    SocialAccessToken? CurrentAccessToken { get; }

    /// <summary>Initialises the SDK; <paramref name="onHideGame"/> hears, as often as it happens, whether the game is shown again.</summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);

    /// <summary>Sends the app-activation event.</summary>
    void ActivateApp();

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback);

    void ShareLink(Uri contentUrl, string title, string description, Uri? photoUrl, Action<SocialShareResult> callback);

    /// <summary>A graph query with the GET method.</summary>
    void GraphGet(string query, Action<SocialGraphResult> callback);
}

public sealed record SocialAccessToken(string TokenString, string UserId);

public sealed record SocialLoginResult(string? Error, bool Cancelled, SocialAccessToken? AccessToken);

public sealed record SocialShareResult(string? Error, bool Cancelled, string? PostId);

public sealed record SocialGraphResult(string? Error, IReadOnlyDictionary<string, object?>? ResultDictionary);
