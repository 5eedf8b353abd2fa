using Engine;
using Platform.Social;

namespace GameSocial;

/// <summary>The social-network SDK; the desktop's stand-in unless a platform or a test installs another. Game services are <see cref="Quenzar.PlatformSdks"/>'.</summary>
internal static class SocialSdks
{
    public static ISocialNetworkSdk Network { get; set; } = new DesktopSocialNetwork(MainThreadQueue.Post);
}
