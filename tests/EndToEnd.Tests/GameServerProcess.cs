using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>The local game server as its own process on free loopback ports, with a data folder of its own.</summary>
internal sealed class GameServerProcess : IDisposable
{
    private static readonly TimeSpan StartCap = TimeSpan.FromSeconds(30);

    private readonly Process process;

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
        var portFile = Path.Combine(folder, "port.txt");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Quenzar.GameServer.dll"), "--port", "0", "--tls-port", "0", "--port-file", portFile, "--data-dir", folder },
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
        var urls = File.ReadAllLines(portFile);
        return new GameServerProcess(process, folder, urls[0], urls[1]);
    }

    public void Dispose()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
