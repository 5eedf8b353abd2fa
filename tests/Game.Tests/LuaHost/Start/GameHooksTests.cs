/*
 * Checks that start-up fills the static delegate hooks through which lower layers reach the script
 * host, and that an unset one is reported. Reflection builds the list of expected hooks, which is
 * compared with GameHooks.All and also supplies the cases of the unset-hook theory. The remaining
 * tests call single hooks and look at the effect on the other side. Hooks are static, so each test
 * starts its own bed, and the shared Engine collection keeps these classes from running in
 * parallel with one another.
 */
using System.Reflection;
using Game.Tests.Application;
using Game.Tests.Support;
using ProjectApp;
using Quenzar;
using AppFacade = LuaHost.AppFacade;
using CustomLogHandler = LuaHost.CustomLogHandler;
using FileStream = System.IO.FileStream;
using LogMgr = LuaHost.LogMgr;
using ManagerName = LuaHost.ManagerName;

namespace Game.Tests.Entry;

/// <summary>The start-up joins every static hook of the game layer in one place and names any it left unset.</summary>
[Collection("Engine")]
public sealed class GameHooksTests : IDisposable
{
    /// <summary>
    /// Reads the nullable annotation of a property, which its PropertyType does not show for a
    /// delegate.
    /// </summary>
    private static readonly NullabilityInfoContext Nullability = new();

    // Set by the scripts, not by the start-up.
    private static readonly string[] ScriptSettings = ["PreprocessUILabel.GenericPreprocessor"];

    private readonly GameTestBed bed = GameTestBed.With().ScriptHost().Hooks().Start();
    private readonly TempAppFolders folders = new();

    /// <summary>
    /// Built from types alone, never from hook values, so the cases can be listed before any bed
    /// has started.
    /// </summary>
    public static TheoryData<string> HookNames => new(Hooks().Select(Name));

    public void Dispose()
    {
        // The log is released before the temporary folders are disposed, because the handler
        // writes its file inside them.
        LogMgr.Release();
        folders.Dispose();
        bed.Dispose();
    }

    [Fact]
    public void AfterTheInstallationNoneIsUnsetAndNoErrorLineIsWritten()
    {
        using var log = new CapturedLog();

        Assert.Empty(GameHooks.CheckInstalled());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheCheckCoversEverySettableStaticHookOfTheGameLayer()
    {
        // Both sides are sorted because neither reflection nor the table promises an order. A
        // missing, surplus or doubled name fails the comparison.
        Assert.Equal(Hooks().Select(Name).Order(), GameHooks.All.Select(hook => hook.Name).Order());
    }

    [Theory]
    [MemberData(nameof(HookNames))]
    public void AHookLeftUnsetIsNamedInAnErrorLine(string name)
    {
        // The bed has already installed the hooks, so clearing this one leaves exactly one name to
        // report.
        Hooks().Single(hook => Name(hook) == name).SetValue(null, null);
        using var log = new CapturedLog();

        Assert.Equal([name], GameHooks.CheckInstalled());
        Assert.Contains(log.Errors, line => line.Contains("[GameHooks]Hook not installed: " + name, StringComparison.Ordinal));
    }

    [Fact]
    public void AConfigurationParseFailurePutsTheConnectionIntoItsParseErrorState()
    {
        // Start from another state, so that the final assertion can only pass through the hook.
        WSNetMgr.Instance.state = WSNetState.None;

        JsonConfigParser.ConfigParseErrorStateHook!();

        Assert.Equal(WSNetState.ConfigParseError, WSNetMgr.Instance.state);
    }

    [Fact]
    public void AControllerIsHandedTheGameServerClientsDispatcherAsItIsBuilt()
    {
        var ctrl = new JournalCtrl([]);

        Assert.NotNull(ctrl.ServerDispatcher);
        Assert.Same(WSNetDispatcher.Instance, ctrl.ServerDispatcher);
    }

    [Fact]
    public void TheScriptHostIsTheLuaManagerThatTheScriptFacadeHoldsAtTheTimeOfTheCall()
    {
        Assert.Same(bed.Lua, ScriptHostHook.Current?.GetLuaState());

        // The hook must look the manager up on each read: a reference kept from start-up would
        // still be non-null after the removal.
        AppFacade.Instance.RemoveManager(ManagerName.Lua);

        Assert.Null(ScriptHostHook.Current);
    }

    [Fact]
    public void ALineHandedToTheScriptHostsLogIsWrittenToItsFileAsANormalLine()
    {
        var handler = new CustomLogHandler(Path.Combine(folders.Persistent, "log"), isPhone: false, () => WallClock.Now, () => 1, () => null);
        LogMgr.CreateInst(handler);

        ScriptHostHook.Log!("from below the host");
        LogMgr.Update();

        // The log is still open here, as Release comes only in Dispose, so the reader must allow
        // sharing with a writer.
        using var file = new StreamReader(new FileStream(handler.LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var line = Assert.Single(file.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith("[Log Frame1] from below the host", line, StringComparison.Ordinal);
    }

    // A hook is a static delegate of the framework, the application layer or the unnamed namespace of the
    // widgets and SDK wrappers with a public setter that may be null: one with a default is a seam for tests,
    // and the widgets' and script host's settings are the scripts'.
    private static IEnumerable<PropertyInfo> Hooks() =>
        typeof(GameHooks).Assembly.GetTypes()
            .Where(type => type.Namespace is "Quenzar" or "ProjectApp" or null)
            .SelectMany(type => type.GetProperties(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(property => typeof(Delegate).IsAssignableFrom(property.PropertyType)
                && property.SetMethod is { IsPublic: true }
                && Nullability.Create(property).WriteState == NullabilityState.Nullable
                && !ScriptSettings.Contains(Name(property)));

    /// <summary>
    /// Gives the form "Type.Property", which must match the names in GameHooks.All and
    /// ScriptSettings.
    /// </summary>
    private static string Name(PropertyInfo hook) => hook.DeclaringType!.Name + "." + hook.Name;
}
