namespace Platform.Advertising;

/// <summary>The answer to an advertising-id request: the id, whether tracking is allowed, an error text.</summary>
public delegate void AdvertisingIdAnswer(string advertisingId, bool trackingEnabled, string errorMsg);

/// <summary>The device's advertising identifier, asked for asynchronously.</summary>
public interface IAdvertisingIdSource
{
    /// <summary>False when the platform cannot answer at all; otherwise the answer comes later on the main thread.</summary>
    bool Request(AdvertisingIdAnswer answer);
}

/// <summary>A desktop has no advertising id: it answers "tracking disabled" in a later frame unless a test gives it an id.</summary>
public sealed class DesktopAdvertisingIdSource(Action<Action> post) : IAdvertisingIdSource
{
    public const string NoIdError = "No advertising identifier on this platform";

    /// <summary>The id handed out with tracking enabled; none by default.</summary>
    public string? AdvertisingId { get; set; }

    public int Requests { get; private set; }

    public bool Request(AdvertisingIdAnswer answer)
    {
        Requests++;
        var id = AdvertisingId;
        post(() => answer(id ?? string.Empty, id is not null, id is null ? NoIdError : string.Empty));
        return true;
    }
}
