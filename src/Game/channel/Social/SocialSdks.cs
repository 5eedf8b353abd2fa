using Engine;
using Platform.Social;

namespace GameSocial;

/// <summary>The social-network SDK and the game services; the desktop's stand-ins unless a platform or a test installs others.</summary>
internal static class SocialSdks
{
    public static ISocialNetworkSdk Network { get; set; } = new DesktopSocialNetwork(MainThreadQueue.Post);

    public static IGameServices GameServices { get; set; } = new DesktopGameServices(MainThreadQueue.Post);
}
