/*
 * Runs the game server as a console process: parses the options, starts the host, prints its URLs
 * and certificate path, then waits for SIGINT or SIGTERM. Bad arguments end it with exit code 2
 * before anything starts, and a signalled stop returns 0.
 */
using System.Runtime.InteropServices;

namespace GameServer;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        ServerOptions options;
        try
        {
            options = ServerOptions.Parse(args);
        }
        catch (ArgumentException exception)
        {
            Console.Error.WriteLine(exception.Message);
            Console.Error.WriteLine("usage: GameServer [--port N] [--tls-port N] [--port-file FILE] [--data-dir DIR] [--settings FILE] [--assets-dir DIR] [--aes-key K] [--aes-iv V]");
            return 2;
        }

        await using var host = await GameServerHost.StartAsync(options).ConfigureAwait(false);
        Console.WriteLine("listening on " + host.HttpUrl);
        Console.WriteLine("listening on " + host.HttpsUrl);
        Console.WriteLine("certificate " + host.CertificatePath);
        if (options.PortFile != null)
        {
            // Both URLs go to a neighbouring file that is then moved over the target, so a process
            // polling for the port file never reads it half written.
            var temporary = options.PortFile + ".tmp";
            await File.WriteAllLinesAsync(temporary, new[] { host.HttpUrl, host.HttpsUrl }).ConfigureAwait(false);
            File.Move(temporary, options.PortFile, overwrite: true);
        }

        // The signals stop the wait below, so the host is disposed here; the runtime's own SIGTERM path
        // would wait for the host's lifetime, which this program never runs, and hang.
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext context)
        {
            // Suppresses the signal's default handling, which would otherwise end the process
            // before Main could dispose the host.
            context.Cancel = true;
            stop.Cancel();
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        // The empty continuation absorbs the cancelled delay; awaiting the delay itself would
        // throw and skip the return of 0.
        await Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { }, TaskScheduler.Default).ConfigureAwait(false);
        return 0;
    }
}
