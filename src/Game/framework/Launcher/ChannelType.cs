namespace QuenzarPlugin;

/// <summary>Picks the server paths, the download roots and the server tag.</summary>
public enum ChannelType
{
    LocalDebug = 0,
    NetCheck = 1,
    NetRelease = 2,
}
