using Engine;
using Quenzar;

namespace Game.Tests;

/// <summary>
/// Temporary application folders with the asset side's process-wide state (the resource folder's cache, the
/// read configuration, the asset hooks) cleared before and after, so no test sees another's assets.
/// </summary>
internal sealed class FreshAssets : IDisposable
{
    public FreshAssets()
    {
        Clear();
        Folders = new TempAppFolders();
    }

    public TempAppFolders Folders { get; }

    public void Dispose()
    {
        Folders.Dispose();
        Clear();
    }

    private static void Clear()
    {
        JsonConfigParser.ForgetAllConfig();
        JsonConfigParser.ConfigParseErrorStateHook = null;
        ResMgr.InitPermanentAudioClipHook = null;
        AppConst.ConfigServerVersion = null;
        ResourceFolder.UnloadAll();
    }
}
