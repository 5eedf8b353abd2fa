namespace Platform.Push;

/// <summary>The backend service's registration of an Android push token, with its confirmation push.</summary>
public sealed record AndroidPushRegistration(string DeviceToken, bool SendPushNotificationConfirmation, string ConfirmationMessage);

/// <summary>The backend-service call that registers a device for push messages.</summary>
public interface IPushRegistration
{
    /// <summary>Exactly one of the two answers follows, later, on the main thread; the error is the client's report.</summary>
    void RegisterForAndroidPush(AndroidPushRegistration request, Action succeeded, Action<string> failed);
}

/// <summary>A desktop backend that keeps the requests and accepts them in a later frame, or fails with a set report.</summary>
public sealed class DesktopPushRegistration(Action<Action> post) : IPushRegistration
{
    private readonly List<AndroidPushRegistration> requests = [];

    /// <summary>The error report of every request while set.</summary>
    public string? FailWith { get; set; }

    public IReadOnlyList<AndroidPushRegistration> Requests => requests;

    public void RegisterForAndroidPush(AndroidPushRegistration request, Action succeeded, Action<string> failed)
    {
        requests.Add(request);
        var error = FailWith;
        post(() =>
        {
            if (error is null)
            {
                succeeded();
            }
            else
            {
                failed(error);
            }
        });
    }
}
