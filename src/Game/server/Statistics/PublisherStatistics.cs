namespace ProjectApp;

/// <summary>
/// Game-event uploads to the publisher's SDK (name and value text). <see cref="Uploader"/> is the SDK
/// manager's upload; until an uploader is bound the events go nowhere, as on a desktop without the SDK.
/// </summary>
public static class PublisherStatistics
{
    public static Action<string, string>? Uploader { get; set; }

    public static void Upload(string eventName, string value) => Uploader?.Invoke(eventName, value);
}
