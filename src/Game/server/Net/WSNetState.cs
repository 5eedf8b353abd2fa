namespace Quenzar;

/// <summary>The last connection and login state of <see cref="WSNetMgr"/>; nothing branches on it.</summary>
public enum WSNetState
{
    None = 0,
    NoNetwork = 1,
    Connecting = 2,
    Connected = 3,
    Closed = 4,
    NetworkException = 5,
    Logining = 6,
    RequestConfiging = 7,
    LoginSuccess = 8,
    LoginFailed_MustDelay = 9,
    NeedUpdate = 10,
    MustUpdate = 11,
    PreferencesParseError = 12,
    ConfigParseError = 13,
}
