using Engine;
using Platform.GameServices;
using Quenzar;

namespace Game.Tests.Channel;

/// <summary>
/// A fresh desktop game-services package installed as the active social platform too, as on the desktop,
/// so the platform manager and the scripts' social calls share its one sign-in; the test bed puts the
/// previous ones back.
/// </summary>
internal sealed class GameServicesStandIn
{
    public GameServicesStandIn()
    {
        PlatformSdks.Social = Package;
        PlatformSdks.GameServices = Package;
    }

    public DesktopGameServices Package { get; } = new(MainThreadQueue.Post);
}
