/*
 * Runs the built server as a separate process and checks that the console line, the port file and
 * a real HTTP request agree on its address.
 */
using System.Diagnostics;

namespace GameServer.Tests;

public sealed class ProcessTests
{
    [Fact]
    public async Task TheProgramReportsItsAddressesOnTheConsoleAndInThePortFile()
    {
        var folder = Directory.CreateTempSubdirectory("gameserver-process-").FullName;
        var portFile = Path.Combine(folder, "port.txt");
        // Port 0 lets the system pick free ports, so the test can learn the addresses only from
        // what the program reports.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Quenzar.GameServer.dll"), "--port", "0", "--tls-port", "0", "--port-file", portFile, "--data-dir", folder },
            RedirectStandardOutput = true,
        };
        using var server = Process.Start(start)!;
        try
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            var line = await server.StandardOutput.ReadLineAsync(limit.Token);
            // The console line may appear before the port file does, hence the polling. If the
            // time limit passes first, the loop ends and reading the missing file fails the test.
            while (!File.Exists(portFile) && !limit.IsCancellationRequested)
            {
                await Task.Delay(50);
            }

            var urls = File.ReadAllLines(portFile);
            Assert.Equal("listening on " + urls[0], line);
            Assert.StartsWith("http://127.0.0.1:", urls[0]);
            Assert.StartsWith("https://127.0.0.1:", urls[1]);
            using var http = new HttpClient();
            Assert.Equal("[]", await http.GetStringAsync(new Uri(urls[0] + "/control/connections"), limit.Token));
        }
        finally
        {
            server.Kill();
            // The process must be gone before its data folder is deleted, as it may still hold
            // files open there.
            await server.WaitForExitAsync();
            Directory.Delete(folder, recursive: true);
        }
    }
}
