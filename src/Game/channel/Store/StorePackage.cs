using Engine;
using Platform.Store;

namespace IAPService;

/// <summary>The store's purchase service; the desktop's stand-in unless a platform or a test installs another.</summary>
internal static class StorePackage
{
    public static IStore Current { get; set; } = new DesktopStore(MainThreadQueue.Post);
}
