using Engine;
using Platform.GameServices;
using Quenzar;

namespace Game.Tests.Channel;

/// <summary>
/// A fresh desktop game-services package installed as the active social platform too, as on the desktop,
/// so the platform manager and the scripts' social calls share its one sign-in; the previous ones come back
/// on dispose.
/// </summary>
internal sealed class GameServicesStandIn : IDisposable
{
    private readonly ISocialPlatform oldSocial = PlatformSdks.Social;
    private readonly IGameServicesPackage oldPackage = PlatformSdks.GameServices;

    public GameServicesStandIn()
    {
        PlatformSdks.Social = Package;
        PlatformSdks.GameServices = Package;
    }

    public DesktopGameServices Package { get; } = new(MainThreadQueue.Post);

    public void Dispose()
    {
        PlatformSdks.Social = oldSocial;
        PlatformSdks.GameServices = oldPackage;
    }
}
