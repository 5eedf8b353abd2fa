/*
 * Starts a game server host and gives a test an HTTP client, websocket clients and a data folder
 * for it. StartAsync is the way in, as the constructor is private; ConnectAsync and LoginAsync
 * then open clients on the running host. The test disposes those clients itself, since
 * DisposeAsync ends just the HTTP client, the host and the folder.
 */
using GameServer;

namespace GameServer.Tests;

/// <summary>A server on free loopback ports with its own data folder, for one test.</summary>
internal sealed class ServerRun : IAsyncDisposable
{
    private ServerRun(GameServerHost host, string dataDir)
    {
        Host = host;
        DataDir = dataDir;
    }

    public GameServerHost Host { get; }

    public string DataDir { get; }

    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(40) };

    public static async Task<ServerRun> StartAsync(string? dataDir = null)
    {
        dataDir ??= Directory.CreateTempSubdirectory("gameserver-test-").FullName;
        var host = await GameServerHost.StartAsync(new ServerOptions { DataDir = dataDir }).ConfigureAwait(false);
        return new ServerRun(host, dataDir);
    }

    /// <summary>
    /// The path is appended as given, so it has to start with a slash.
    /// </summary>
    public Uri SocketUri(bool textMode, string path = "/8056/") =>
        new((textMode ? Host.HttpsUrl.Replace("https:", "wss:", StringComparison.Ordinal) : Host.HttpUrl.Replace("http:", "ws:", StringComparison.Ordinal)) + path);

    public async Task<TestClient> ConnectAsync(bool textMode, string path = "/8056/") =>
        await TestClient.ConnectAsync(SocketUri(textMode, path), textMode, Host.Certificate, Host.Parts.Codec).ConfigureAwait(false);

    public async Task<TestClient> LoginAsync(bool textMode, string? uid = null)
    {
        var client = await ConnectAsync(textMode).ConfigureAwait(false);
        await client.SendAsync("C2S_reg_login", Requests.Login(uid)).ConfigureAwait(false);
        // Reading the reply here takes it off the socket, so the test's next receive starts with
        // whatever follows the login.
        await client.ReceiveAsync("S2C_reg_login").ConfigureAwait(false);
        return client;
    }

    public async Task<HttpResponseMessage> ControlAsync(string action, object body) =>
        await Http.PostAsync(new Uri(Host.HttpUrl + "/control/" + action), System.Net.Http.Json.JsonContent.Create(body)).ConfigureAwait(false);

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync().ConfigureAwait(false);
        // Deleted after the host has stopped, and also when the caller chose the folder in
        // StartAsync.
        Directory.Delete(DataDir, recursive: true);
    }
}
