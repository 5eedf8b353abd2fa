using Quenzar;

namespace ProjectApp;

/// <summary>
/// The statistics the login and the heartbeat send, passed to the platform channel: plain and parameter
/// events, timed events measured on the device clock, and the social network's app events.
/// </summary>
public static class LoginStatistics
{
    public const double NoLimitMilliseconds = 4294967295d;

    /// <summary>The social network's app-activation event.</summary>
    public const string EVENT_NAME_ACTIVATED_APP = "fb_mobile_activate_app";

    // Start times in milliseconds of the running timed events, by key.
    private static readonly Dictionary<string, double> StartTimes = new(StringComparer.Ordinal);

    public static void SendEvent(string eventKey, string param) => Channel.Current?.onEventParam(eventKey, param);

    public static void SendFBEvent(string eventKey) => Channel.Current?.onFBEvent(eventKey);

    public static void StartTimeEvent(string eventKey) => StartTimes[eventKey] = NowMilliseconds();

    public static void DeleteTimeEvent(string eventKey) => StartTimes.Remove(eventKey);

    /// <summary>Sends the elapsed milliseconds when above 0 and not above the maximum; the key stops either way.</summary>
    public static void EndTimeEvent(string eventKey, double maxMillSecond, bool isLog)
    {
        if (!StartTimes.Remove(eventKey, out var start))
        {
            return;
        }

        var elapsed = NowMilliseconds() - start;
        if (elapsed > 0 && elapsed <= maxMillSecond)
        {
            Channel.Current?.onEventValue(eventKey, (int)Math.Min(elapsed, int.MaxValue), isLog);
        }
    }

    private static double NowMilliseconds() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
