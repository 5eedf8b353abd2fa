using System.Reflection;
using Engine;
using GameServer;
using Lua;
using LuaHost;
using Quenzar;

namespace Game.Tests.Support;

/// <summary>
/// One test's ground from opt-in pieces over a fresh headless engine, with the game layer's global state reset
/// before the engine starts and again after it stops: <c>GameTestBed.With().SteppedClock().ScriptHost().Start()</c>.
/// </summary>
internal sealed class GameTestBed : IDisposable
{
    private readonly string? serverData;
    private GameServerHost? server;
    private readonly LuaManager? scripts;
    private readonly string oldResources = AppEnvironment.ResourcePath;
    private readonly FreshAssets? assets;

    private GameTestBed(Builder pieces)
    {
        if (pieces.WithGameServer)
        {
            serverData = Directory.CreateTempSubdirectory("quenzar-bed-server-").FullName;
            server = Task.Run(() => GameServerHost.StartAsync(new ServerOptions { DataDir = serverData })).GetAwaiter().GetResult();
        }

        GlobalState.ResetAll();
        pieces.AfterReset?.Invoke();
        AppEnvironment.ResourcePath = pieces.ResourceFolder ?? oldResources;
        Host = HeadlessHost.Create(renderFrame: pieces.RenderFrame, hookAssemblies: pieces.HookAssemblies);
        if (pieces.MaximumDeltaTime is { } maximum)
        {
            EngineTime.MaximumDeltaTime = maximum;
        }

        if (pieces.WithAssets)
        {
            assets = new FreshAssets();
        }

        if (pieces.WithScriptHost)
        {
            _ = new SceneObject(ManagerName.Game);
            scripts = AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua)!;

            // The folders under the script host reach it through the start-up's hooks.
            ProjectApp.GameHooks.Install();
        }
    }

    public HeadlessHost Host { get; }

    /// <summary>The local game server on loopback (free ports, a temporary data folder).</summary>
    public GameServerHost Server => server ?? throw new InvalidOperationException("The bed was built without the game server");

    /// <summary>The script host's Lua state, from the Lua manager registered on "GameManager".</summary>
    public LuaState Lua => scripts?.GetLuaState() ?? throw new InvalidOperationException("The bed was built without the script host");

    /// <summary>The server's data folder; it serves the update files under "assets".</summary>
    public string ServerData => serverData ?? throw new InvalidOperationException("The bed was built without the game server");

    /// <summary>The temporary application folders of the assets piece.</summary>
    public TempAppFolders Folders => assets?.Folders ?? throw new InvalidOperationException("The bed was built without the assets");

    public static Builder With() => new();

    /// <summary>Stops the game server; <see cref="StartServer"/> brings it back on the same ports and data folder.</summary>
    public void StopServer() => Task.Run(async () => await Server.DisposeAsync()).GetAwaiter().GetResult();

    public void StartServer()
    {
        var options = new ServerOptions { DataDir = serverData!, Port = new Uri(Server.HttpUrl).Port, TlsPort = new Uri(Server.HttpsUrl).Port };
        server = Task.Run(() => GameServerHost.StartAsync(options)).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Host.Dispose();
        GlobalState.ResetAll();
        if (server is not null)
        {
            Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
            Directory.Delete(serverData!, recursive: true);
        }

        assets?.Dispose();
        AppEnvironment.ResourcePath = oldResources;
        LogUtil.EnableLog(true);
    }

    /// <summary>The pieces to build; none by default (a bare engine).</summary>
    internal sealed class Builder
    {
        public float? MaximumDeltaTime { get; private set; }

        public bool WithScriptHost { get; private set; }

        public bool WithGameServer { get; private set; }

        public Action<IRenderBackend>? RenderFrame { get; private set; }

        public Action? AfterReset { get; private set; }

        public IReadOnlyList<Assembly> HookAssemblies { get; private set; } = [];

        public string? ResourceFolder { get; private set; }

        public bool WithAssets { get; private set; }

        /// <summary>Frames as long as the test steps them: no cap on a frame's length moving the game clock.</summary>
        public Builder SteppedClock(float maximumDeltaTime = 1000f)
        {
            MaximumDeltaTime = maximumDeltaTime;
            return this;
        }

        public Builder ScriptHost()
        {
            WithScriptHost = true;
            return this;
        }

        public Builder GameServer()
        {
            WithGameServer = true;
            return this;
        }

        /// <summary>Frames drawn into the headless backend, so tests can read what was drawn.</summary>
        public Builder Drawn()
        {
            RenderFrame = FrameRenderer.Render;
            return this;
        }

        /// <summary>Listeners that must hear the start: they are added after the reset, before the engine starts.</summary>
        public Builder Listening(Action afterReset)
        {
            AfterReset = afterReset;
            return this;
        }

        /// <summary>The engine's before-first-scene hook starts the framework chain from the launcher.</summary>
        public Builder Launcher()
        {
            HookAssemblies = [typeof(MainLauncher).Assembly];
            return this;
        }

        /// <summary>The resource folder while the bed lives: the repository's content, or the given folder.</summary>
        public Builder Resources(string? folder = null)
        {
            ResourceFolder = folder ?? Repository.ContentResources;
            return this;
        }

        /// <summary>Temporary application folders, the resource folder among them, and no asset cached or configured before.</summary>
        public Builder Assets()
        {
            WithAssets = true;
            return this;
        }

        public GameTestBed Start() => new(this);
    }
}
