using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.FileProviders;

namespace GameServer;

/// <summary>
/// The local game server on 127.0.0.1: websocket on "/8056/" and "/8006/" (text frames over TLS, codec
/// frames over plain ws), the settings download and the control API for tests.
/// </summary>
public sealed class GameServerHost : IAsyncDisposable
{
    public static readonly string[] SocketPaths = { "/8056/", "/8006/" };

    private readonly WebApplication app;

    private GameServerHost(WebApplication app, ServerParts parts, X509Certificate2 certificate, string certificatePath)
    {
        this.app = app;
        Parts = parts;
        Certificate = certificate;
        CertificatePath = certificatePath;
    }

    public ServerParts Parts { get; }

    public FrameRecorder Recorder => Parts.Recorder;

    public X509Certificate2 Certificate { get; }

    /// <summary>The PEM file of the certificate, in the data folder, for a client to trust.</summary>
    public string CertificatePath { get; }

    public string HttpUrl { get; private set; } = string.Empty;

    public string HttpsUrl { get; private set; } = string.Empty;

    public static async Task<GameServerHost> StartAsync(ServerOptions options)
    {
        var settings = options.LoadSettings();
        var certificate = TestCertificate.Create();
        var certificatePath = TestCertificate.WritePem(certificate, options.DataDir);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>(), ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.Listen(IPAddress.Loopback, options.TlsPort, listen => listen.UseHttps(certificate));
        });
        var app = builder.Build();
        var host = new GameServerHost(app, ServerParts.Create(settings, options.DataDir), certificate, certificatePath);
        host.Map(options.AssetsFolder);
        await app.StartAsync().ConfigureAwait(false);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        host.HttpUrl = addresses.First(a => a.StartsWith("http://", StringComparison.Ordinal));
        host.HttpsUrl = addresses.First(a => a.StartsWith("https://", StringComparison.Ordinal));
        return host;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        Certificate.Dispose();
    }

    private void Map(string assetsFolder)
    {
        ServeAssets(assetsFolder);
        app.UseWebSockets();
        foreach (var path in SocketPaths)
        {
            app.Map(path, AcceptSocketAsync);
        }

        app.MapGet("/settings/{name}", ServeSettings);
        ControlApi.Map(app, Parts);
    }

    private async Task AcceptSocketAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        if (await OpenAsync(context).ConfigureAwait(false) is not (var socket, var connection))
        {
            return;
        }

        using (socket)
        {
            try
            {
                await connection.RunAsync(Parts.Handlers, context.RequestAborted).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is WebSocketException or OperationCanceledException or IOException)
            {
                // The client went away without a closing handshake; recorded below.
            }
            finally
            {
                Parts.Hub.Remove(connection.Id);
                Recorder.Closed(connection.Id, (int?)socket.CloseStatus);
            }
        }
    }

    // Held, refused or taken into the hub; counted in the hub's upgrades until then, so that a test can tell
    // an upgrade still on its way from a server with nothing to do.
    private async Task<(WebSocket Socket, GameConnection Connection)?> OpenAsync(HttpContext context)
    {
        Parts.Hub.UpgradeStarted();
        try
        {
            if (Parts.Handshake.Mode == HandshakeControl.Hang)
            {
                await Parts.Handshake.HoldAsync(context.RequestAborted).ConfigureAwait(false);
            }

            if (Parts.Handshake.Mode != HandshakeControl.Normal)
            {
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                return null;
            }

            var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
            var connection = new GameConnection(Parts.Hub.NextId(), socket, context.Request.IsHttps, HttpUrl, Parts.Codec, Recorder);
            Recorder.Opened(connection.Id, context.Request.Path.Value ?? string.Empty, connection.Mode);
            Parts.Hub.Add(connection);
            return (socket, connection);
        }
        finally
        {
            Parts.Hub.UpgradeEnded();
        }
    }

    // The settings download: Base64 of the AES ciphertext of the settings JSON, by its hash, as the
    // download control lets it through.
    private async Task<IResult> ServeSettings(string name, CancellationToken cancel)
    {
        if (name != Parts.Content.SettingsHash + ".json")
        {
            return Results.NotFound();
        }

        var (mode, delayMs) = Parts.Download.Take();
        switch (mode)
        {
            case DownloadControl.Fail:
                return Results.StatusCode(StatusCodes.Status500InternalServerError);
            case DownloadControl.Error:
                return Results.Text("error");
            case DownloadControl.Delay:
                await Task.Delay(delayMs, cancel).ConfigureAwait(false);
                break;
        }

        return Results.Text(Convert.ToBase64String(Parts.Codec.EncryptText(Parts.Content.SettingsJson)));
    }

    // The framework's update files as they lie in the folder; the file provider refuses paths that leave it.
    private void ServeAssets(string assetsFolder)
    {
        Directory.CreateDirectory(assetsFolder);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(Path.GetFullPath(assetsFolder)),
            RequestPath = "/assets",
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
    }
}
