using System.Reflection;
using Engine;
using Game.Tests.AppServices;
using Game.Tests.Assets.HotUpdate;
using Game.Tests.Channel;
using Game.Tests.Login;
using Game.Tests.Net;
using Game.Tests.Scene;
using Game.Tests.Stages;
using Game.Tests.State;
using GameServer;
using Lua;
using LuaHost;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Support;

/// <summary>
/// One test's ground from opt-in pieces over a fresh headless engine, with the game layer's global state reset
/// before the engine starts and again after it stops: <c>GameTestBed.With().SteppedClock().ScriptHost().Start()</c>.
/// The declared settings (<see cref="DeclaredSettings"/>) are put back as they were after the test, so a test
/// sets what it needs and restores nothing; the hooks are none while the test runs unless it asks for them.
/// </summary>
internal sealed class GameTestBed : IDisposable
{
    private readonly string? serverData;
    private GameServerHost? server;
    private readonly LuaManager? scripts;
    private readonly string oldResources = AppEnvironment.ResourcePath;
    private readonly FreshAssets? assets;
    private readonly SettingsSnapshot settings = SettingsSnapshot.Take();
    private readonly Stack<IDisposable> pieces = new();
    private readonly NetPiece? net;
    private readonly LoginPiece? login;
    private readonly PlayerRecordPiece? playerRecord;
    private readonly StatePiece? state;
    private readonly AppServicesPiece? appServices;
    private readonly ChannelPiece? channel;
    private readonly SdkPiece? sdk;
    private readonly StandInsPiece? standIns;
    private readonly ScenePiece? scene;
    private readonly HotUpdatePiece? hotUpdate;

    private GameTestBed(Builder pieces)
    {
        SettingsSnapshot.ClearHooks();
        if (pieces.WithGameServer)
        {
            serverData = Directory.CreateTempSubdirectory("quenzar-bed-server-").FullName;
            server = Task.Run(() => GameServerHost.StartAsync(new ServerOptions { DataDir = serverData })).GetAwaiter().GetResult();
        }

        GlobalState.ResetAll();
        if (pieces.WithHooks)
        {
            GameHooks.Install();
        }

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
        }

        // A piece that fails to start leaves no engine, server or setting behind for the next test.
        try
        {
            if (pieces.HotUpdateMode is { } hotUpdateMode)
            {
                hotUpdate = Piece(new HotUpdatePiece(this, hotUpdateMode));
            }

            if (pieces.WithScene)
            {
                scene = new ScenePiece(this);
            }

            if (pieces.WithChannel)
            {
                channel = Piece(new ChannelPiece(this, pieces.AndroidSide));
            }

            if (pieces.WithSdk)
            {
                sdk = Piece(new SdkPiece(Channel));
            }

            if (pieces.WithStandIns)
            {
                standIns = Piece(new StandInsPiece(this));
            }

            if (pieces.WithNet)
            {
                net = Piece(new NetPiece(this));
            }

            if (pieces.LoginTextMode is { } textMode)
            {
                login = Piece(new LoginPiece(this, textMode));
            }

            if (pieces.WithPlayerRecord)
            {
                playerRecord = Piece(new PlayerRecordPiece(Login));
            }

            if (pieces.WithLoggedIn)
            {
                state = Piece(new StatePiece(Net));
            }

            if (pieces.WithAppServices)
            {
                appServices = Piece(new AppServicesPiece(State));
            }
        }
        catch
        {
            Dispose();
            throw;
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

    /// <summary>The connection manager for the bed's game server.</summary>
    public NetPiece Net => net ?? throw new InvalidOperationException("The bed was built without the net piece");

    /// <summary>The login's models and controllers over the net piece.</summary>
    public LoginPiece Login => login ?? throw new InvalidOperationException("The bed was built without the login piece");

    /// <summary>The preference manager over the login piece, taking the player's record from the login.</summary>
    public PlayerRecordPiece PlayerRecord => playerRecord ?? throw new InvalidOperationException("The bed was built without the player-record piece");

    /// <summary>A client logged in over the net piece, with its models and preference manager.</summary>
    public StatePiece State => state ?? throw new InvalidOperationException("The bed was built without the logged-in piece");

    /// <summary>The channel facade, the common globals and a recording channel over the logged-in piece.</summary>
    public AppServicesPiece AppServices => appServices ?? throw new InvalidOperationException("The bed was built without the app-services piece");

    /// <summary>The channel's Android side, prefix, clipboard and address opener, and the answers it raised.</summary>
    public ChannelPiece Channel => channel ?? throw new InvalidOperationException("The bed was built without the channel piece");

    /// <summary>The SDK services' stand-ins and a recording Lua state over the channel piece.</summary>
    public SdkPiece Sdk => sdk ?? throw new InvalidOperationException("The bed was built without the SDK piece");

    /// <summary>Desktop stand-ins of the backend, the store, the social network and game services, with a recording script state.</summary>
    public StandInsPiece StandIns => standIns ?? throw new InvalidOperationException("The bed was built without the stand-ins piece");

    /// <summary>Scene objects, cameras and volumes on the engine, and frames stepped by game time.</summary>
    public ScenePiece Scene => scene ?? throw new InvalidOperationException("The bed was built without the scene piece");

    /// <summary>The hot update's folders on the game server and a record of what it showed.</summary>
    public HotUpdatePiece HotUpdate => hotUpdate ?? throw new InvalidOperationException("The bed was built without the hot-update piece");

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
        while (pieces.TryPop(out var piece))
        {
            piece.Dispose();
        }

        Host.Dispose();
        GlobalState.ResetAll();
        if (server is not null)
        {
            Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
            Directory.Delete(serverData!, recursive: true);
        }

        assets?.Dispose();
        AppEnvironment.ResourcePath = oldResources;
        SettingsSnapshot.ClearHooks();
        settings.Restore();
    }

    // The pieces go in the order they were made, the last made first, before the engine stops.
    private T Piece<T>(T piece)
        where T : IDisposable
    {
        pieces.Push(piece);
        return piece;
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

        public bool WithHooks { get; private set; }

        public bool WithNet { get; private set; }

        public bool? LoginTextMode { get; private set; }

        public bool WithPlayerRecord { get; private set; }

        public bool WithLoggedIn { get; private set; }

        public bool WithAppServices { get; private set; }

        public bool WithChannel { get; private set; }

        public FakeAndroidSide? AndroidSide { get; private set; }

        public bool WithSdk { get; private set; }

        public bool WithStandIns { get; private set; }

        public bool WithScene { get; private set; }

        public bool? HotUpdateMode { get; private set; }

        /// <summary>Frames as long as the test steps them: no cap on a frame's length moving the game clock.</summary>
        public Builder SteppedClock(float maximumDeltaTime = 1000f)
        {
            MaximumDeltaTime = maximumDeltaTime;
            return this;
        }

        /// <summary>The script host's Lua manager on "GameManager", and the hooks through which the folders under it reach it.</summary>
        public Builder ScriptHost()
        {
            WithScriptHost = true;
            return Hooks();
        }

        public Builder GameServer()
        {
            WithGameServer = true;
            return this;
        }

        /// <summary>The game server and a registered, initialised connection manager for it (<see cref="NetPiece"/>).</summary>
        public Builder Net()
        {
            WithNet = true;
            return GameServer();
        }

        /// <summary>The net piece and what the login needs over it (<see cref="LoginPiece"/>), its socket in text mode or not.</summary>
        public Builder Login(bool textMode)
        {
            LoginTextMode = textMode;
            return Net();
        }

        /// <summary>The login piece in text mode and the preference manager over it (<see cref="PlayerRecordPiece"/>).</summary>
        public Builder PlayerRecord()
        {
            WithPlayerRecord = true;
            return Login(textMode: true);
        }

        /// <summary>
        /// The net piece and a client logged in over it in text mode (<see cref="StatePiece"/>); it makes its own
        /// models, so it goes without the login piece.
        /// </summary>
        public Builder LoggedIn()
        {
            WithLoggedIn = true;
            return Net();
        }

        /// <summary>The logged-in piece with the channel facade and the common globals started (<see cref="AppServicesPiece"/>).</summary>
        public Builder AppServices()
        {
            WithAppServices = true;
            return LoggedIn();
        }

        /// <summary>The channel's statics for a test (<see cref="ChannelPiece"/>), on the Android double when one is given.</summary>
        public Builder Channel(FakeAndroidSide? androidSide = null)
        {
            (WithChannel, AndroidSide) = (true, androidSide);
            return this;
        }

        /// <summary>The SDK services over the channel piece and the hooks (<see cref="SdkPiece"/>): the desktop, or a device double.</summary>
        public Builder Sdk(bool device = false)
        {
            WithSdk = true;
            return Hooks().Channel(device ? new FakeAndroidSide() : null);
        }

        /// <summary>The script host and desktop stand-ins of the platform services over it (<see cref="StandInsPiece"/>).</summary>
        public Builder StandIns()
        {
            WithStandIns = true;
            return ScriptHost();
        }

        /// <summary>Scene helpers over the engine (<see cref="ScenePiece"/>).</summary>
        public Builder Scene()
        {
            WithScene = true;
            return this;
        }

        /// <summary>The assets, the game server and the hot update over them (<see cref="HotUpdatePiece"/>), in hot-update mode or not.</summary>
        public Builder HotUpdate(bool hotUpdateMode = true)
        {
            HotUpdateMode = hotUpdateMode;
            return Assets().GameServer().Hooks();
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

        /// <summary>The game's static hooks installed as the start-up installs them (<see cref="GameHooks.Install"/>).</summary>
        public Builder Hooks()
        {
            WithHooks = true;
            return this;
        }

        public GameTestBed Start() => new(this);
    }
}
