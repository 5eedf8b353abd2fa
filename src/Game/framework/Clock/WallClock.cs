namespace Quenzar;

/// <summary>
/// The device's local time, for stamps read as local time: log file names and lines, zip entries, the
/// download cache-breaker, a certificate's validity dates. Game time comes from <see cref="DateTimeMgr"/>.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // The one place the game reads the local clock; every such use goes through here.
    public static DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
