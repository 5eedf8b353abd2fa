/*
 * Gives each kind of backend answer its own method, so PlayFabAPI can name the receiver when it
 * sends a request. PlayFabResponseHandler implements it and reduces the answers to one common
 * form.
 */
using Platform.Backend;

namespace PlayFabService;

/// <summary>Where every backend answer returns; each result and the error carry the request's session id as their custom data.</summary>
public interface IPlayFabResponseHandler
{
    /// <summary>
    /// Shared by the custom id, Facebook, device, Game Center and Google Play logins; the session
    /// id tells them apart.
    /// </summary>
    void OnLogin(BackendResult result);

    void OnLinkFacebook(BackendResult result);

    void OnUnlinkFacebook(BackendResult result);

    void OnLinkGameCenter(BackendResult result);

    void OnUnlinkGameCenter(BackendResult result);

    void OnLinkGooglePlay(BackendResult result);

    void OnUnlinkGooglePlay(BackendResult result);

    void OnGetPlayerProfile(BackendResult result);

    void OnUpdateAvatarUrl(BackendResult result);

    void OnUpdateDisplayName(BackendResult result);

    void OnGetUserData(BackendResult result);

    /// <summary>
    /// Also receives the answer to PlayFabAPI.RemoveUserData, which is sent as an update.
    /// </summary>
    void OnUpdateUserData(BackendResult result);

    void OnGetSharedGroupData(BackendResult result);

    void OnUpdateSharedGroupData(BackendResult result);

    void OnAddFriend(BackendResult result);

    void OnRemoveFriend(BackendResult result);

    void OnGetFriendList(BackendResult result);

    void OnGetFriendLeaderBoard(BackendResult result);

    void OnGetLeaderBoard(BackendResult result);

    void OnUpdatePlayerStatistic(BackendResult result);

    void OnGetLeaderboardAroundPlayer(BackendResult result);

    void OnExecuteCloudScript(BackendResult result);

    void OnRegisterIOSNotification(BackendResult result);

    void OnGetTitleData(BackendResult result);

    /// <summary>
    /// PlayFabAPI passes this one method with every request, so the session id is what links a
    /// failure to its call.
    /// </summary>
    void OnError(BackendError error);
}
