namespace Quenzar;

/// <summary>
/// The fixed answers of the desktop channel: the store address it opens and the test identity of its
/// simulated logins. They are test values, never a real account; the debug channel type keeps them off
/// release servers.
/// </summary>
public static class DesktopChannelSettings
{
    public static string StoreAddress { get; set; } = "https://play.google.com/store/apps";

    public static string TestMobile { get; set; } = "+15550100200";

    public static string TestEmail { get; set; } = "desktop.tester@example.com";

    public static string PlaceholderToken { get; set; } = "desktop-placeholder-token";
}
