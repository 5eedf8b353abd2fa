namespace ProjectApp;

/// <summary>
/// Game-event uploads to the publisher's SDK (name and value text). <see cref="Uploader"/> is the SDK
/// manager's upload (installed by <see cref="GameHooks"/>); while no manager is in the scene the events go nowhere.
/// </summary>
public static class PublisherStatistics
{
    public static Action<string, string>? Uploader { get; set; }

    public static void Upload(string eventName, string value) => Uploader?.Invoke(eventName, value);
}
