/*
 * Builds and holds one set of the server's objects. Create makes the parts that depend on settings
 * or files, and the private constructor wires the message handlers to the same player store and
 * samples that the properties expose, so state changed through one route is seen by the other.
 */
namespace GameServer;

/// <summary>The server's working parts, shared by the socket endpoint and the control API.</summary>
public sealed class ServerParts
{
    private ServerParts(ServerSettings settings, FrameCodec codec, PlayerStore players, GameContent content, SampleAnswers samples)
    {
        Settings = settings;
        Codec = codec;
        Players = players;
        Content = content;
        Samples = samples;
        Handlers = new MessageHandlers(new LoginService(players, content, settings), new DailyCheckIn(players, content), players, samples);
    }

    public ServerSettings Settings { get; }

    public FrameCodec Codec { get; }

    public PlayerStore Players { get; }

    public GameContent Content { get; }

    public SampleAnswers Samples { get; }

    public MessageHandlers Handlers { get; }

    public FrameRecorder Recorder { get; } = new();

    public ConnectionHub Hub { get; } = new();

    public HandshakeControl Handshake { get; } = new();

    public DownloadControl Download { get; } = new();

    /// <summary>
    /// The codec receives the key and vector as they are now, so command-line overrides must
    /// already be in the settings. Creating the store also creates dataDir and loads its players.
    /// </summary>
    public static ServerParts Create(ServerSettings settings, string dataDir) =>
        new(
            settings,
            new FrameCodec(settings.AesKey, settings.AesIv, settings.PackageName),
            new PlayerStore(dataDir),
            new GameContent(GameContent.DefaultFolder),
            new SampleAnswers(SampleAnswers.DefaultPath));
}
