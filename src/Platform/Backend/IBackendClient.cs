namespace Platform.Backend;

/// <summary>
/// The client of the game-backend service. Answers come later, on the main thread, to one of the two
/// callbacks, each carrying the custom data given with its request.
/// </summary>
public interface IBackendClient
{
    /// <summary>The backend title the client talks to; null or empty until set.</summary>
    string? TitleId { get; set; }

    bool IsLoggedIn { get; }

    /// <summary>Forgets the signed-in player's credentials; nothing is sent.</summary>
    void ForgetAllCredentials();

    void Send(BackendRequest request, object? customData, Action<BackendResult> onSuccess, Action<BackendError> onError);
}
