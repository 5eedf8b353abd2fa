using Engine;
using Platform.Store;

namespace IAPService;

/// <summary>The store's purchase service; the desktop's stand-in, keeping its pending purchases in the data folder, unless a platform or a test installs another.</summary>
internal static class StorePackage
{
    public static IStore Current { get; set; } = new DesktopStore(MainThreadQueue.Post, dataFolder: static () => AppEnvironment.PersistentDataPath);
}
