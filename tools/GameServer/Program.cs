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
            var temporary = options.PortFile + ".tmp";
            await File.WriteAllLinesAsync(temporary, new[] { host.HttpUrl, host.HttpsUrl }).ConfigureAwait(false);
            File.Move(temporary, options.PortFile, overwrite: true);
        }

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();
        await Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { }, TaskScheduler.Default).ConfigureAwait(false);
        return 0;
    }
}
