using Engine;
using Platform.Backend;
using Platform.Push;
using PlayFabService;
using Quenzar;

/// <summary>
/// Keeps the push token and the last push message for the scripts, and registers the token at the backend
/// service. The push SDK raises its events on its own thread: each handler builds its value first and
/// publishes it with one write, so the main thread never reads half a message.
/// </summary>
public class FirebaseUtil : Component
{
    public const string PushRegistrationApi = "RegisterAndroidPushNotification";
    public const string ConfirmationMessage = "Push notifications registered successfully";

    public volatile string? pushToken;
    public volatile string lastMsg = string.Empty;

    private IPushMessaging? subscribed;

    /// <summary>
    /// Needs a token and Google Play services; the outcome only reaches the log. The request goes to the
    /// backend client directly, without a session id, as no script waits for its answer.
    /// </summary>
    public void RegisterForPush()
    {
        var token = pushToken;
        if (string.IsNullOrEmpty(token))
        {
            EngineLog.Info("RegisterFor Push Fail, Cause pushToken Empty!");
            return;
        }

        if (!GoogleServiceAvailability.IsAvailable())
        {
            EngineLog.Info("RegisterFor Push Fail, Cause IsGoogleServiceAvailable False");
            return;
        }

        var request = new BackendRequest(PushRegistrationApi, new Dictionary<string, object?>
        {
            ["DeviceToken"] = token,
            ["SendPushNotificationConfirmation"] = true,
            ["ConfirmationMessage"] = ConfirmationMessage,
        });
        PlayFabClient.Current.Send(
            request,
            customData: null,
            _ => EngineLog.Info("PlayFab: Push Registration Successful"),
            error => EngineLog.Info("PlayFab: api error: " + LogMask.Apply(error.Report)));
    }

    protected override void OnStart()
    {
        if (!GoogleServiceAvailability.IsAvailable())
        {
            return;
        }

        subscribed = PlatformSdks.Push;
        subscribed.TokenReceived += OnTokenReceived;
        subscribed.MessageReceived += OnMessageReceived;
    }

    // A destroyed component hears no more pushes.
    protected override void OnDestroyed()
    {
        if (subscribed is { } push)
        {
            push.TokenReceived -= OnTokenReceived;
            push.MessageReceived -= OnMessageReceived;
        }

        subscribed = null;
    }

    private void OnTokenReceived(string token)
    {
        EngineLog.Info("PlayFab: Received Registration Token: ");
        pushToken = token;
    }

    private void OnMessageReceived(PushMessage message)
    {
        EngineLog.Info("PlayFab: Received a new message from: " + LogMask.Apply(message.From));
        var text = PushMessageText.Compose(message);
        if (message.Data is { } data)
        {
            EngineLog.Info("PlayFab: Received a message with data:");
            foreach (var (key, value) in data)
            {
                EngineLog.Info("PlayFab data element: " + key + "," + LogMask.MaskValue(key, value));
            }
        }

        if (message.Notification is not null)
        {
            EngineLog.Info("PlayFab: Received a notification:");
        }

        lastMsg = text;
    }
}
