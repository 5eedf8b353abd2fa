namespace Platform.Social;

/// <summary>
/// The desktop's social network. It initialises and signs the desktop user in unless a test queued another
/// outcome, shares every link, and answers graph queries with the result set for them (an empty one
/// otherwise). Answers go through the given poster (on the main thread, in a later frame); calls are recorded.
/// </summary>
public sealed class DesktopSocialNetwork(Action<Action> post) : ISocialNetworkSdk
{
    public static readonly SocialAccessToken DesktopToken = new("desktop-social-token", "DESKTOP-SOCIAL-USER");

    private readonly Queue<SocialLoginResult> logins = new();
    private readonly Queue<SocialShareResult> shares = new();
    private readonly Dictionary<string, SocialGraphResult> graphAnswers = new(StringComparer.Ordinal);
    private readonly List<string> calls = [];
    private Action<bool>? onHideGame;

    public bool IsPlatformSupported { get; set; } = true;

    /// <summary>Whether an initialisation leaves the SDK initialised.</summary>
    public bool InitializationSucceeds { get; set; } = true;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => CurrentAccessToken is not null;

    public SocialAccessToken? CurrentAccessToken { get; private set; }

    /// <summary>Every call, as "Init", "ActivateApp", "Login:perm,perm", "Share:url" or "Graph:query".</summary>
    public IReadOnlyList<string> Calls => calls;

    public void QueueLogin(SocialLoginResult result) => logins.Enqueue(result);

    public void QueueShare(SocialShareResult result) => shares.Enqueue(result);

    public void SetGraphAnswer(string query, SocialGraphResult result) => graphAnswers[query] = result;

    /// <summary>The SDK hides or shows the game.</summary>
    public void RaiseGameShown(bool shown) => onHideGame?.Invoke(shown);

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        calls.Add("Init");
        this.onHideGame = onHideGame;
        post(() =>
        {
            IsInitialized = InitializationSucceeds;
            onInitComplete();
        });
    }

    public void ActivateApp() => calls.Add("ActivateApp");

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        calls.Add("Login:" + string.Join(",", permissions));
        var result = logins.Count > 0 ? logins.Dequeue() : new SocialLoginResult(null, false, DesktopToken);
        post(() =>
        {
            if (string.IsNullOrEmpty(result.Error) && !result.Cancelled)
            {
                CurrentAccessToken = result.AccessToken;
            }

            callback(result);
        });
    }

    public void ShareLink(Uri contentUrl, string title, string description, Uri? photoUrl, Action<SocialShareResult> callback)
    {
        calls.Add("Share:" + contentUrl);
        var result = shares.Count > 0 ? shares.Dequeue() : new SocialShareResult(null, false, null);
        post(() => callback(result));
    }

    public void GraphGet(string query, Action<SocialGraphResult> callback)
    {
        calls.Add("Graph:" + query);
        var result = graphAnswers.GetValueOrDefault(query, new SocialGraphResult(null, new Dictionary<string, object?>()));
        post(() => callback(result));
    }
}
