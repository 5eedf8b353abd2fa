/*
 * Funnels the backend's many answer methods into two delegates, so that a subscriber such as
 * PlayFabManager needs one function for answers and one for errors. Each answer method adds its
 * RequestType and passes the result to Respond, while OnError goes straight to HandleError. Both
 * paths recover the session id through SessionOf. Subscribers should be in place before requests
 * are answered, because nothing is stored for later.
 */
using Platform.Backend;

namespace PlayFabService;

/// <summary>
/// Reduces every backend answer to (request type, JSON text, session id) and every error to (error code,
/// message, report, session id), and hands them to the subscribers of <see cref="HandleResponse"/> and
/// <see cref="HandleError"/> in the order they subscribed.
/// </summary>
public class PlayFabResponseHandler : IPlayFabResponseHandler
{
    /// <summary>
    /// The request type is needed because the JSON text is passed on without saying which operation
    /// it answers.
    /// </summary>
    public delegate void ResponseDelegate(RequestType requestType, string jsonObject, uint sessionID);

    /// <summary>
    /// Has no request type: a receiver must look up the failed call by the session id it got when
    /// sending.
    /// </summary>
    public delegate void ErrorDelegate(BackendErrorCode errorCode, string message, string detail, uint sessionID);

    /// <summary>What an answer is the answer to; the values follow this order, not the handler's.</summary>
    public enum RequestType
    {
        /// <summary>
        /// PlayFabManager passes these on to the scripts, so a changed value or name can break code
        /// outside C#; add new kinds with unused numbers.
        /// </summary>
        Login = 0,
        LinkFacebook = 1,
        UnlinkFacebook = 2,
        LinkGameCenter = 3,
        UnlinkGameCenter = 4,
        LinkGooglePlay = 5,
        UnlinkGooglePlay = 6,
        GetPlayerProfile = 7,
        UpdateAvatarUrl = 8,
        UpdateDisplayName = 9,
        GetUserData = 10,
        UpdateUserData = 11,
        GetSharedGroupData = 12,
        UpdateSharedGroupData = 13,
        AddFriend = 14,
        RemoveFriend = 15,
        GetFriendList = 16,
        GetFriendLeaderBoard = 17,
        UpdatePlayerStatistic = 18,
        ExecuteCloudScript = 19,
        RegisterNotification = 20,
        GetTitleData = 21,
        GetLeaderboard = 22,
        GetLeaderboardAroundPlayer = 23,
    }

    /// <summary>
    /// A plain delegate field, so subscribe with +=; a bare assignment drops those already there.
    /// While it is null, answers are dropped without a sound.
    /// </summary>
    public ResponseDelegate? HandleResponse;

    public ErrorDelegate? HandleError;

    /// <summary>
    /// Respond is private, so an override that still wants subscribers told must call the base
    /// method.
    /// </summary>
    public virtual void OnLogin(BackendResult result) => Respond(RequestType.Login, result);

    public virtual void OnLinkFacebook(BackendResult result) => Respond(RequestType.LinkFacebook, result);

    public virtual void OnUnlinkFacebook(BackendResult result) => Respond(RequestType.UnlinkFacebook, result);

    public virtual void OnLinkGameCenter(BackendResult result) => Respond(RequestType.LinkGameCenter, result);

    public virtual void OnUnlinkGameCenter(BackendResult result) => Respond(RequestType.UnlinkGameCenter, result);

    public virtual void OnLinkGooglePlay(BackendResult result) => Respond(RequestType.LinkGooglePlay, result);

    public virtual void OnUnlinkGooglePlay(BackendResult result) => Respond(RequestType.UnlinkGooglePlay, result);

    public virtual void OnGetPlayerProfile(BackendResult result) => Respond(RequestType.GetPlayerProfile, result);

    public virtual void OnUpdateAvatarUrl(BackendResult result) => Respond(RequestType.UpdateAvatarUrl, result);

    public virtual void OnUpdateDisplayName(BackendResult result) => Respond(RequestType.UpdateDisplayName, result);

    public virtual void OnGetUserData(BackendResult result) => Respond(RequestType.GetUserData, result);

    public virtual void OnUpdateUserData(BackendResult result) => Respond(RequestType.UpdateUserData, result);

    public virtual void OnGetSharedGroupData(BackendResult result) => Respond(RequestType.GetSharedGroupData, result);

    public virtual void OnUpdateSharedGroupData(BackendResult result) => Respond(RequestType.UpdateSharedGroupData, result);

    public virtual void OnAddFriend(BackendResult result) => Respond(RequestType.AddFriend, result);

    public virtual void OnRemoveFriend(BackendResult result) => Respond(RequestType.RemoveFriend, result);

    public virtual void OnGetFriendList(BackendResult result) => Respond(RequestType.GetFriendList, result);

    public virtual void OnGetFriendLeaderBoard(BackendResult result) => Respond(RequestType.GetFriendLeaderBoard, result);

    /// <summary>
    /// The method and the enum value differ in the case of one letter, LeaderBoard against
    /// Leaderboard; both spellings are in use.
    /// </summary>
    public virtual void OnGetLeaderBoard(BackendResult result) => Respond(RequestType.GetLeaderboard, result);

    public virtual void OnUpdatePlayerStatistic(BackendResult result) => Respond(RequestType.UpdatePlayerStatistic, result);

    public virtual void OnGetLeaderboardAroundPlayer(BackendResult result) => Respond(RequestType.GetLeaderboardAroundPlayer, result);

    public virtual void OnExecuteCloudScript(BackendResult result) => Respond(RequestType.ExecuteCloudScript, result);

    public virtual void OnRegisterIOSNotification(BackendResult result) => Respond(RequestType.RegisterNotification, result);

    public virtual void OnGetTitleData(BackendResult result) => Respond(RequestType.GetTitleData, result);

    /// <summary>
    /// With no subscriber the arguments are not evaluated at all, so the report is not even read.
    /// </summary>
    public virtual void OnError(BackendError error) =>
        HandleError?.Invoke(error.Error, error.ErrorMessage, error.Report, SessionOf(error.CustomData));

    private void Respond(RequestType requestType, BackendResult result) =>
        HandleResponse?.Invoke(requestType, result.Json, SessionOf(result.CustomData));

    /// <summary>
    /// Accepts exactly a boxed uint: a uint 5 gives 5, but an int 5, null or any other type gives
    /// 0, which PlayFabAPI also returns for a request it did not send.
    /// </summary>
    private static uint SessionOf(object? customData) => customData is uint sessionID ? sessionID : 0;
}
