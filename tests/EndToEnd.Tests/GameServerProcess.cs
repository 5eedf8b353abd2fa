using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>The local game server as its own process on free loopback ports, with a data folder of its own.</summary>
internal sealed class GameServerProcess : IDisposable
{
    private static readonly TimeSpan StartCap = TimeSpan.FromSeconds(30);

    private Process process;
    private bool running = true;

    private GameServerProcess(Process process, string folder, string httpUrl, string httpsUrl)
    {
        this.process = process;
        Folder = folder;
        HttpUrl = httpUrl;
        HttpsUrl = httpsUrl;
    }

    public string Folder { get; }

    public string HttpUrl { get; }

    public string HttpsUrl { get; }

    /// <summary>The certificate the server made at its start, for the player to trust.</summary>
    public string CertificateFile => Path.Combine(Folder, "gameserver-cert.crt");

    public string TextSocketUrl => HttpsUrl.Replace("https:", "wss:", StringComparison.Ordinal) + "/8056/";

    public string BinarySocketUrl => HttpUrl.Replace("http:", "ws:", StringComparison.Ordinal) + "/8056/";

    public static GameServerProcess Start()
    {
        var folder = Directory.CreateTempSubdirectory("quenzar-e2e-server-").FullName;
        var (process, urls) = Launch(folder, 0, 0);
        return new GameServerProcess(process, folder, urls[0], urls[1]);
    }

    /// <summary>Kills the server with SIGKILL, as a crash would; stopped or not.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
        running = false;
    }

    /// <summary>Freezes the server with SIGSTOP: its sockets stay open and nothing is read or answered.</summary>
    public void Stop() => Posix.Signal(process.Id, "STOP");

    /// <summary>Starts the server again on the same ports and data folder, after <see cref="Kill"/>.</summary>
    public void Restart()
    {
        process = Launch(Folder, new Uri(HttpUrl).Port, new Uri(HttpsUrl).Port).Process;
        running = true;
    }

    /// <summary>The one player's stored preference, as the server's data file holds it; null before there is one.</summary>
    public int? StoredPreference(string key) => (int?)StoredPlayer()?["Preferences"]?[key];

    /// <summary>Waits until the server's data file holds the preference at the value; fails after the cap, with the player's output.</summary>
    public void WaitForStoredPreference(string key, int value, TimeSpan cap, RunningPlayer player)
    {
        var clock = Stopwatch.StartNew();
        while (StoredPreference(key) != value)
        {
            Assert.True(clock.Elapsed < cap, $"the server holds {key} {StoredPreference(key)}, the client set {value}:\n{player.Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>The one player as the server's data file holds it; null before there is one.</summary>
    public System.Text.Json.Nodes.JsonNode? StoredPlayer()
    {
        var path = Path.Combine(Folder, "players.json");
        if (!File.Exists(path))
        {
            return null;
        }

        var players = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        return players.Count == 1 ? players.First().Value : null;
    }

    /// <summary>Posts a request to the server's control API (docs/game-server.md) and checks that it was taken.</summary>
    public void Control(string action, object body)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(HttpUrl + "/control/" + action)) { Content = System.Net.Http.Json.JsonContent.Create(body) };
        using var response = http.Send(request);
        Assert.True(response.IsSuccessStatusCode, $"control {action}: {(int)response.StatusCode}");
    }

    public void Dispose()
    {
        if (running)
        {
            Kill();
        }

        Directory.Delete(Folder, recursive: true);
    }

    private static (Process Process, string[] Urls) Launch(string folder, int port, int tlsPort)
    {
        var portFile = Path.Combine(folder, "port.txt");
        File.Delete(portFile);
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "Quenzar.GameServer.dll"), "--port", Text(port), "--tls-port", Text(tlsPort), "--port-file", portFile, "--data-dir", folder,
            },
            RedirectStandardOutput = true,
        };
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        var clock = Stopwatch.StartNew();
        while (!File.Exists(portFile) && clock.Elapsed < StartCap && !process.HasExited)
        {
            Thread.Sleep(50);
        }

        Assert.True(File.Exists(portFile), "the game server did not report its addresses");
        return (process, File.ReadAllLines(portFile));
    }

    private static string Text(int number) => number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
