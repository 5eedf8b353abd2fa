/*
 * Runs the headless player once against the local server over the TLS text socket, then checks the
 * login in its log and the settings file it leaves on disk.
 */
namespace EndToEnd.Tests;

/// <summary>The headless player against the local game server, each as its own process.</summary>
public sealed class LoginRunTests : IDisposable
{
    private readonly ServedPlayer served = new("login");

    private GameServerProcess Server => served.Server;

    private string Data => served.Data;

    public void Dispose() => served.Dispose();

    [Fact]
    public void ThePlayerLogsInAndStoresTheInlineSettings()
    {
        var result = PlayerProcess.Run("--headless", "--frames", "600", "--data-dir", Data, "--server", Server.TextSocketUrl, "--server-cert", Server.CertificateFile);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("[LoginCtrl]LoginSucceed", result.Output, StringComparison.Ordinal);
        Assert.Contains("[LoginCtrl]Update WssGameConfig Succeed: W", result.Output, StringComparison.Ordinal);
        // The log line alone would not show that anything was written, so the data folder is
        // searched too, at any depth.
        Assert.NotEmpty(Directory.GetFiles(Data, "W*.bytes", SearchOption.AllDirectories));
    }
}
