using Engine;
using GameServer;
using Lua;
using LuaHost;
using Quenzar;

namespace Game.Tests.Support;

/// <summary>
/// One test's ground from opt-in pieces over a fresh headless engine, with the game layer's global state reset
/// after the engine starts and again after it stops: <c>GameTestBed.With().SteppedClock().ScriptHost().Start()</c>.
/// </summary>
internal sealed class GameTestBed : IDisposable
{
    private readonly string? serverData;
    private GameServerHost? server;
    private readonly LuaManager? scripts;

    private GameTestBed(Builder pieces)
    {
        if (pieces.WithGameServer)
        {
            serverData = Directory.CreateTempSubdirectory("quenzar-bed-server-").FullName;
            server = Task.Run(() => GameServerHost.StartAsync(new ServerOptions { DataDir = serverData })).GetAwaiter().GetResult();
        }

        Host = HeadlessHost.Create(renderFrame: pieces.RenderFrame);
        if (pieces.MaximumDeltaTime is { } maximum)
        {
            EngineTime.MaximumDeltaTime = maximum;
        }

        GlobalState.ResetAll();
        if (pieces.WithScriptHost)
        {
            _ = new SceneObject(ManagerName.Game);
            scripts = AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua)!;
        }
    }

    public HeadlessHost Host { get; }

    /// <summary>The local game server on loopback (free ports, a temporary data folder).</summary>
    public GameServerHost Server => server ?? throw new InvalidOperationException("The bed was built without the game server");

    /// <summary>The script host's Lua state, from the Lua manager registered on "GameManager".</summary>
    public LuaState Lua => scripts?.GetLuaState() ?? throw new InvalidOperationException("The bed was built without the script host");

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
    }

    /// <summary>The pieces to build; none by default (a bare engine).</summary>
    internal sealed class Builder
    {
        public float? MaximumDeltaTime { get; private set; }

        public bool WithScriptHost { get; private set; }

        public bool WithGameServer { get; private set; }

        public Action<IRenderBackend>? RenderFrame { get; private set; }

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

        public GameTestBed Start() => new(this);
    }
}
