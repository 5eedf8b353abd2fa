/*
 * Runs the game server as a child process for the length of a benchmark. Start launches it on a
 * fresh temporary folder, polls for the port file it writes there and builds the instance from
 * that file's first line. The caller owns the result, and disposing it ends the process and
 * deletes the folder.
 */
using System.Diagnostics;

namespace Bench;

/// <summary>The local game server as its own process on free loopback ports, with a data folder removed afterwards.</summary>
internal sealed class LocalGameServer : IDisposable
{
    private readonly Process process;
    private readonly string folder;

    private LocalGameServer(Process process, string folder, string httpUrl)
    {
        this.process = process;
        this.folder = folder;
        // Appends directly, so the reported URL must not end in a slash.
        SocketUrl = httpUrl.Replace("http:", "ws:", StringComparison.Ordinal) + "/8056/";
    }

    /// <summary>The binary-frame socket over plain ws: the desktop's default path.</summary>
    public string SocketUrl { get; }

    public static LocalGameServer Start()
    {
        var folder = Directory.CreateTempSubdirectory("quenzar-bench-server-").FullName;
        var portFile = Path.Combine(folder, "port.txt");
        var process = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { BuiltFiles.GameServer, "--port", "0", "--tls-port", "0", "--port-file", portFile, "--data-dir", folder },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // Both redirected streams are read and discarded, because a full pipe would block the
        // server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var waited = Stopwatch.StartNew();
        // Stops on the port file, an early exit or 30 seconds; the check below tells success from
        // the other two.
        while (!File.Exists(portFile) && !process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(20);
        }

        if (!File.Exists(portFile))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the game server did not report its ports");
        }

        return new LocalGameServer(process, folder, File.ReadAllLines(portFile)[0]);
    }

    public void Dispose()
    {
        process.Kill(entireProcessTree: true);
        // Kill does not wait for the exit, and the folder may still be in use until then.
        process.WaitForExit();
        process.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
