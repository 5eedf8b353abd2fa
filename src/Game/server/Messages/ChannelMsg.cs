namespace ProjectApp;

/// <summary>
/// The application's own ids on the queued <see cref="Quenzar.ChannelDispatcher"/>. They start at 1000, above
/// the native callbacks' ids, so the two sets never meet on the one dispatcher.
/// </summary>
public static class ChannelMsg
{
    public const uint BASE = 1000;

    /// <summary>A platform login's result, with the parsed login-provider record.</summary>
    public const uint OnLoginBindToken = 1000;
}
