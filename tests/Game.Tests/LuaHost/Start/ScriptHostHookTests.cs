/*
 * Exercises ScriptHostHook on a bed started with the script host but without the separate Hooks
 * step, so the host's own start has to install what is used here. One test follows the current Lua
 * manager through its removal, the other follows a log line to disk.
 */
using Game.Tests.Support;
using LuaHost;
using Quenzar;
using LogMgr = LuaHost.LogMgr;

namespace Game.Tests.Entry;

/// <summary>The folders under the script host reach it, and its log, only through the hooks the start-up installs.</summary>
[Collection("Engine")]
public sealed class ScriptHostHookTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().ScriptHost().Start();
    private readonly TempAppFolders folders = new();

    public void Dispose()
    {
        LogMgr.Release();
        folders.Dispose();
        bed.Dispose();
    }

    [Fact]
    public void TheHostIsTheLuaManagerThatTheScriptFacadeHoldsAtTheTimeOfTheCall()
    {
        Assert.Same(bed.Lua, ScriptHostHook.Current?.GetLuaState());

        // Current has to follow the facade at each read and turn null, not keep the old manager.
        AppFacade.Instance.RemoveManager(ManagerName.Lua);

        Assert.Null(ScriptHostHook.Current);
    }

    [Fact]
    public void ALineHandedToTheHostsLogIsWrittenToItsFileAsANormalLine()
    {
        var handler = new CustomLogHandler(Path.Combine(folders.Persistent, "log"), isPhone: false, () => WallClock.Now, () => 1, () => null);
        LogMgr.CreateInst(handler);

        ScriptHostHook.Log!("from below the host");
        // Update runs before the file is read, while the log is still open; hence the shared read
        // access below.
        LogMgr.Update();

        using var file = new StreamReader(new FileStream(handler.LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var line = Assert.Single(file.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith("[Log Frame1] from below the host", line, StringComparison.Ordinal);
    }
}
