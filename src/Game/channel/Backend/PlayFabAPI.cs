/*
 * Builds backend requests as name-and-value bodies and sends them through PlayFabClient.Current.
 * The public methods differ in their request name, body fields and the handler method that takes
 * the answer; Login and Link hold the shared shapes, and all of them end in Send. Send needs a
 * handler, so Initialize must come first, or the call returns 0. The session counter, the handler
 * and the player info parameters are static state shared by all callers, and Reset puts them back.
 */
using Engine;
using Platform.Backend;

namespace PlayFabService;

/// <summary>
/// The scripts' door to the backend service. Every request is sent with the next session id as its custom
/// data and returns that id at once; the answer or the error comes later to the installed handler with the
/// same id, which is how the scripts match answers to calls.
/// </summary>
public static class PlayFabAPI
{
    /// <summary>
    /// Registers Reset when the class is first used. The field initialisers below still run before
    /// this body, so the counter already holds 1 by then.
    /// </summary>
    static PlayFabAPI() => Quenzar.GlobalState.Register(typeof(PlayFabAPI), Quenzar.GlobalStateStage.Statics, Reset);

    /// <summary>
    /// Starts at 1 because 0 is the return value for a request that was not sent.
    /// </summary>
    private static uint currentSessionID = 1;
    /// <summary>
    /// Null until Initialize. Send binds the current handler to the request, so replacing it leaves
    /// requests already under way answering to the old one.
    /// </summary>
    private static IPlayFabResponseHandler? handler;

    /// <summary>Which player data logins carry along and which profile fields answers include; read at each call.</summary>
    internal static PlayerInfoParameters? PlayerInfoParams { get; set; }

    /// <summary>
    /// Asked of the client at each read; no login state is kept here.
    /// </summary>
    public static bool IsLoggedIn => PlayFabClient.Current.IsLoggedIn;

    /// <summary>Installs the handler of every later request; a first call also installs the default parameters.</summary>
    internal static void Initialize(IPlayFabResponseHandler responseHandler)
    {
        // Parameters set before this call are kept, which lets settings applied ahead of
        // Initialize survive, and a second Initialize swaps the handler alone.
        PlayerInfoParams ??= new PlayerInfoParameters();
        handler = responseHandler;
    }

    public static void Logout()
    {
        // Logging out is local to the client: no request is sent, no session id is used and the
        // handler hears nothing.
        if (IsLoggedIn)
        {
            PlayFabClient.Current.ForgetAllCredentials();
        }
    }

    /// <summary>
    /// As the first request, LoginWithCustomID("p1", true) sends CustomId "p1" and CreateAccount
    /// true under session id 1 and returns 1; the next request gets 2.
    /// </summary>
    public static uint LoginWithCustomID(string customID, bool createAccount) =>
        Login(nameof(LoginWithCustomID), "CustomId", customID, createAccount);

    /// <summary>0 without a token: nothing is sent and no session id is used up.</summary>
    public static uint LoginWithFacebook(string fbAccessToken, bool createAccount) =>
        string.IsNullOrEmpty(fbAccessToken) ? 0 : Login(nameof(LoginWithFacebook), "AccessToken", fbAccessToken, createAccount);

    /// <summary>
    /// The lambda names the handler method without calling it; Send applies it to the handler
    /// installed at that moment.
    /// </summary>
    public static uint LinkFacebookAccount(string fbAccessToken, bool forceLink) =>
        Link(nameof(LinkFacebookAccount), "AccessToken", fbAccessToken, forceLink, h => h.OnLinkFacebook);

    /// <summary>
    /// The body is empty, as no account id is passed, but the request still takes a session id like
    /// the others.
    /// </summary>
    public static uint UnlinkFacebookAccount() => Send(nameof(UnlinkFacebookAccount), h => h.OnUnlinkFacebook, []);

    public static uint LoginWithIOSDeviceID(string deviceID, bool createAccount) =>
        Login(nameof(LoginWithIOSDeviceID), "DeviceId", deviceID, createAccount);

    public static uint LoginWithGameCenter(string playerID, bool createAccount) =>
        Login(nameof(LoginWithGameCenter), "PlayerId", playerID, createAccount);

    /// <summary>
    /// The same player id travels as "GameCenterId" here but as "PlayerId" in LoginWithGameCenter,
    /// so the two field names must not be merged.
    /// </summary>
    public static uint LinkGameCenterAccount(string playerID, bool forceLink) =>
        Link(nameof(LinkGameCenterAccount), "GameCenterId", playerID, forceLink, h => h.OnLinkGameCenter);

    public static uint UnlinkGameCenterAccount() => Send(nameof(UnlinkGameCenterAccount), h => h.OnUnlinkGameCenter, []);

    public static uint LoginWithAndroidDeviceID(string deviceID, bool createAccount) =>
        Login(nameof(LoginWithAndroidDeviceID), "AndroidDeviceId", deviceID, createAccount);

    public static uint LoginWithGooglePlay(string authCode, bool createAccount) =>
        Login(nameof(LoginWithGooglePlay), "ServerAuthCode", authCode, createAccount);

    public static uint LinkGooglePlayAccount(string authCode, bool forceLink) =>
        Link(nameof(LinkGooglePlayAccount), "ServerAuthCode", authCode, forceLink, h => h.OnLinkGooglePlay);

    public static uint UnlinkGooglePlayAccount() => Send(nameof(UnlinkGooglePlayAccount), h => h.OnUnlinkGooglePlay, []);

    /// <summary>
    /// The constraints are read from PlayerInfoParams at the time of the call, so a later change
    /// affects later requests.
    /// </summary>
    public static uint GetPlayerProfile(string playFabID) =>
        Send(nameof(GetPlayerProfile), h => h.OnGetPlayerProfile, new() { ["PlayerId"] = playFabID, ["ProfileConstraints"] = ProfileConstraints });

    public static uint UpdateAvatarUrl(string url) =>
        Send(nameof(UpdateAvatarUrl), h => h.OnUpdateAvatarUrl, new() { ["ImageUrl"] = url });

    public static uint UpdateDisplayName(string name) =>
        Send(nameof(UpdateDisplayName), h => h.OnUpdateDisplayName, new() { ["DisplayName"] = name });

    public static uint GetUserData(string playFabID, List<string> keys) =>
        Send(nameof(GetUserData), h => h.OnGetUserData, new() { ["PlayerId"] = playFabID, ["Keys"] = keys });

    /// <summary>
    /// Carries both halves of a change in one request: the pairs to write and the keys to delete.
    /// </summary>
    public static uint UpdateUserData(Dictionary<string, string> keyValues, List<string> keysToRemove) =>
        Send(nameof(UpdateUserData), h => h.OnUpdateUserData, new() { ["Data"] = keyValues, ["KeysToRemove"] = keysToRemove });

    /// <summary>
    /// The empty map writes nothing, so just the deletions remain. The request goes out as
    /// UpdateUserData and is answered through OnUpdateUserData.
    /// </summary>
    public static uint RemoveUserData(List<string> keysToRemove) => UpdateUserData([], keysToRemove);

    /// <summary>Friends of the social network are always among them.</summary>
    public static uint GetFriendLeaderBoard(string statisticName, int start, int maxCount) =>
        Send(nameof(GetFriendLeaderBoard), h => h.OnGetFriendLeaderBoard, new()
        {
            ["StatisticName"] = statisticName,
            ["StartPosition"] = start,
            ["MaxResultsCount"] = maxCount,
            ["IncludeFacebookFriends"] = true,
            ["ProfileConstraints"] = ProfileConstraints,
        });

    public static uint GetLeaderBoard(string statisticName, int start, int maxCount) =>
        Send(nameof(GetLeaderBoard), h => h.OnGetLeaderBoard, new()
        {
            ["StatisticName"] = statisticName,
            ["StartPosition"] = start,
            ["MaxResultsCount"] = maxCount,
            ["ProfileConstraints"] = ProfileConstraints,
        });

    /// <summary>
    /// Takes no start position: the player id fixes which part of the board is wanted, and maxCount
    /// limits its size.
    /// </summary>
    public static uint GetLeaderboardAroundPlayer(string statisticName, string playFabID, int maxCount) =>
        Send(nameof(GetLeaderboardAroundPlayer), h => h.OnGetLeaderboardAroundPlayer, new()
        {
            ["StatisticName"] = statisticName,
            ["PlayerId"] = playFabID,
            ["MaxResultsCount"] = maxCount,
            ["ProfileConstraints"] = ProfileConstraints,
        });

    /// <summary>One (name, value) entry per pair, in the map's order.</summary>
    public static uint UpdatePlayerStatistics(Dictionary<string, int> statistics) =>
        Send(nameof(UpdatePlayerStatistics), h => h.OnUpdatePlayerStatistic, new()
        {
            ["Statistics"] = statistics.Select(pair => new Dictionary<string, object> { ["StatisticName"] = pair.Key, ["Value"] = pair.Value }).ToList(),
        });

    public static uint GetSharedGroupData(string groupID, List<string> keys, bool getMemberList) =>
        Send(nameof(GetSharedGroupData), h => h.OnGetSharedGroupData, new() { ["SharedGroupId"] = groupID, ["Keys"] = keys, ["GetMembers"] = getMemberList });

    public static uint UpdateSharedGroupData(string groupID, Dictionary<string, string> keyValues, List<string> keysToRemove) =>
        Send(nameof(UpdateSharedGroupData), h => h.OnUpdateSharedGroupData, new() { ["SharedGroupId"] = groupID, ["Data"] = keyValues, ["KeysToRemove"] = keysToRemove });

    public static uint AddFriend(string playFabID) => Send(nameof(AddFriend), h => h.OnAddFriend, new() { ["FriendPlayerId"] = playFabID });

    public static uint RemoveFriend(string playFabID) => Send(nameof(RemoveFriend), h => h.OnRemoveFriend, new() { ["FriendPlayerId"] = playFabID });

    /// <summary>
    /// Here the caller decides on Facebook friends, while GetFriendLeaderBoard fixes that flag to
    /// true.
    /// </summary>
    public static uint GetFriendList(bool includeFacebook) =>
        Send(nameof(GetFriendList), h => h.OnGetFriendList, new() { ["IncludeFacebookFriends"] = includeFacebook, ["ProfileConstraints"] = ProfileConstraints });

    /// <summary>A script table parameter goes as its plain JSON form; without a revision none is named.</summary>
    public static uint ExecuteCloudScript(string functionName, object? functionParameter, int? revision = null)
    {
        var body = new Dictionary<string, object?> { ["FunctionName"] = functionName, ["FunctionParameter"] = ScriptValue.ToPlain(functionParameter) };
        // Tests for presence, not for a non-zero number: revision 7 adds SpecificRevision 7 and
        // revision 0 adds 0, while null leaves the key out of the body altogether.
        if (revision is { } specific)
        {
            body["SpecificRevision"] = specific;
        }

        return Send(nameof(ExecuteCloudScript), h => h.OnExecuteCloudScript, body);
    }

    /// <summary>
    /// The answer reaches the scripts as RequestType.RegisterNotification, a name without the
    /// platform.
    /// </summary>
    public static uint RegisterIOSNotification(string deviceToken) =>
        Send(nameof(RegisterIOSNotification), h => h.OnRegisterIOSNotification, new() { ["DeviceToken"] = deviceToken });

    public static uint GetTitleData(List<string> keys) => Send(nameof(GetTitleData), h => h.OnGetTitleData, new() { ["Keys"] = keys });

    /// <summary>A fresh run for tests: the first session id again, no handler and no parameters.</summary>
    private static void Reset()
    {
        // The installed client is not touched here, so credentials it holds outlast a reset. After
        // it, requests return 0 until Initialize is called again.
        currentSessionID = 1;
        handler = null;
        PlayerInfoParams = null;
    }

    /// <summary>
    /// Null when no parameters are set; the request body then still has the ProfileConstraints key,
    /// with a null value.
    /// </summary>
    private static ProfileFields? ProfileConstraints => PlayerInfoParams?.ProfileConstraints;

    /// <summary>
    /// idField is the one body field that differs between login kinds. They share OnLogin, so no
    /// answer selector is needed.
    /// </summary>
    private static uint Login(string api, string idField, string id, bool createAccount) =>
        Send(api, h => h.OnLogin, new() { [idField] = id, ["CreateAccount"] = createAccount, ["InfoRequestParameters"] = PlayerInfoParams });

    /// <summary>
    /// Unlike Login it takes a selector, because each link request has its own answer method.
    /// </summary>
    private static uint Link(string api, string idField, string id, bool forceLink, Func<IPlayFabResponseHandler, Action<BackendResult>> answer) =>
        Send(api, answer, new() { [idField] = id, ["ForceLink"] = forceLink });

    // A request without a handler would be answered to nobody: it is refused, and no session id is used up.
    private static uint Send(string api, Func<IPlayFabResponseHandler, Action<BackendResult>> answer, Dictionary<string, object?> body)
    {
        if (handler is null)
        {
            EngineLog.Error("PlayFabAPI " + api + " refused: no response handler is installed yet");
            return 0;
        }

        // This one value goes out as custom data and back to the caller, which is what lets the
        // two be matched. It must stay a uint, the type PlayFabResponseHandler.SessionOf looks
        // for.
        var sessionID = currentSessionID;
        // answer(handler) yields a delegate bound to this handler, such as its OnLogin, and does
        // not run it.
        PlayFabClient.Current.Send(new BackendRequest(api, body), sessionID, answer(handler), handler.OnError);
        // Advanced after Send returns, so an exception from the client leaves the id for the next
        // request.
        currentSessionID++;
        return sessionID;
    }
}
