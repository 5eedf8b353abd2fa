using Engine;
using Platform.Advertising;
using Platform.GameServices;
using Platform.Push;

namespace Quenzar;

/// <summary>
/// The platform SDKs behind the platform services and the scripts' social calls: the active social
/// platform, the game-services package, the advertising id and push messaging. The desktop's stand-ins
/// answer on the main thread in a later frame; a device host or a test puts its own in.
/// </summary>
public static class PlatformSdks
{
    // On the desktop the game services are the social platform from the start, so there is one sign-in.
    private static readonly DesktopGameServices DesktopGameServices = new(MainThreadQueue.Post);

    public static ISocialPlatform Social { get; set; } = DesktopGameServices;

    public static IGameServicesPackage GameServices { get; set; } = DesktopGameServices;

    public static IAdvertisingIdSource AdvertisingId { get; set; } = new DesktopAdvertisingIdSource(MainThreadQueue.Post);

    public static IPushMessaging Push { get; set; } = new DesktopPushMessaging();
}
