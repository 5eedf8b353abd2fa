using Engine;
using Platform.Advertising;
using Platform.GameServices;
using Platform.Push;

namespace Quenzar;

/// <summary>
/// The platform SDKs behind the platform services: the active social platform, the game-services package,
/// the advertising id, push messaging and the backend's push registration. The desktop's stand-ins answer
/// on the main thread in a later frame; a device host or a test puts its own in.
/// </summary>
public static class PlatformSdks
{
    public static ISocialPlatform Social { get; set; } = new DesktopSocialPlatform(MainThreadQueue.Post);

    public static IGameServicesPackage GameServices { get; set; } = new DesktopGameServicesPackage(MainThreadQueue.Post);

    public static IAdvertisingIdSource AdvertisingId { get; set; } = new DesktopAdvertisingIdSource(MainThreadQueue.Post);

    public static IPushMessaging Push { get; set; } = new DesktopPushMessaging();

    public static IPushRegistration PushRegistration { get; set; } = new DesktopPushRegistration(MainThreadQueue.Post);
}
