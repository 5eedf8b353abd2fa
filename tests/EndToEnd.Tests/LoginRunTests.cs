namespace EndToEnd.Tests;

/// <summary>The headless player against the local game server, each as its own process.</summary>
public sealed class LoginRunTests : IDisposable
{
    private readonly GameServerProcess server = GameServerProcess.Start();
    private readonly string data = Directory.CreateTempSubdirectory("quenzar-e2e-login-").FullName;

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void ThePlayerLogsInAndStoresTheInlineSettings()
    {
        var result = PlayerProcess.Run("--headless", "--frames", "600", "--data-dir", data, "--server", server.TextSocketUrl, "--server-cert", server.CertificateFile);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("[LoginCtrl]LoginSucceed", result.Output, StringComparison.Ordinal);
        Assert.Contains("[LoginCtrl]Update WssGameConfig Succeed: W", result.Output, StringComparison.Ordinal);
        Assert.NotEmpty(Directory.GetFiles(data, "W*.bytes", SearchOption.AllDirectories));
    }
}
