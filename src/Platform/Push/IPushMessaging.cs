namespace Platform.Push;

/// <summary>A push message as the push SDK hands it over: its sender, its data pairs in order and its notification.</summary>
public sealed record PushMessage(string From, IReadOnlyList<KeyValuePair<string, string>>? Data, PushNotification? Notification);

public sealed record PushNotification(string Title, string Body);

/// <summary>
/// The push-messaging SDK's events. They are raised on whatever thread the SDK uses, not on the main thread.
/// </summary>
public interface IPushMessaging
{
    event Action<string>? TokenReceived;

    event Action<PushMessage>? MessageReceived;
}

/// <summary>The push SDK of a desktop: nothing arrives unless a test raises it, from any thread.</summary>
public sealed class DesktopPushMessaging : IPushMessaging
{
    public event Action<string>? TokenReceived;

    public event Action<PushMessage>? MessageReceived;

    public bool HasListeners => TokenReceived is not null || MessageReceived is not null;

    public void RaiseToken(string token) => TokenReceived?.Invoke(token);

    public void RaiseMessage(PushMessage message) => MessageReceived?.Invoke(message);
}
