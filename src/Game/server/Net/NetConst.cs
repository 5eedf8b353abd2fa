using Engine;
using QuenzarPlugin;

namespace Quenzar;

/// <summary>
/// The game-server endpoints, chosen by channel type, and the network-availability query. The addresses
/// come whole (scheme included) from the product settings; the command line or a test may name another.
/// </summary>
public static class NetConst
{
    public static readonly bool IsLittleEndian = BitConverter.IsLittleEndian;

    /// <summary>The release server's websocket address (path "/8006/").</summary>
    public static string WebSocketReleaseUrl = AppProjectInfo.WebSocketUrl;

    /// <summary>The development server's websocket address (path "/8056/").</summary>
    public static string WebSocketTestUrl = AppProjectInfo.WebSocketTestUrl;

    /// <summary>Download root of the framework's file update.</summary>
    public static string AssetsWebUrl = string.Empty;

    /// <summary>The server-list address of the channel type, on the HTTP host.</summary>
    public static string LoginWebUrl = string.Empty;

    /// <summary>The address <see cref="WSNetMgr.Connect(Action)"/> opens.</summary>
    public static string WebSocketUrl = string.Empty;

    /// <summary>A websocket address that replaces the channel's choice (the command line's "--server", tests).</summary>
    public static string? WebSocketUrlOverride;

    /// <summary>
    /// A certificate file (PEM or DER) trusted besides the platform's roots: the local server's test
    /// certificate. Empty trusts the platform's roots only.
    /// </summary>
    public static string? TrustedCertificateFile;

    /// <summary>A test's answer in place of the channel's; null asks the channel.</summary>
    public static Func<bool>? NetworkAvailableQuery;

    /// <summary>
    /// The active platform channel's network flag, asked at every read (on a device, the native helper's).
    /// Before the channel exists, whether a default route is up.
    /// </summary>
    public static bool IsNetAvailable =>
        NetworkAvailableQuery?.Invoke() ?? Channel.Current?.isNetworkAvailable ?? AppEnvironment.IsNetworkReachable;

    /// <summary>Re-reads the product's addresses and chooses by channel type; called once by the start-up.</summary>
    public static void AfterInit()
    {
        WebSocketReleaseUrl = AppProjectInfo.WebSocketUrl;
        WebSocketTestUrl = AppProjectInfo.WebSocketTestUrl;
        RedirectionAssetsWebUrl();
        RedirectionAppWebUrl();
        RedirectionWebSocketUrl();
    }

    /// <summary>The certificate check that follows <see cref="TrustedCertificateFile"/>.</summary>
    public static ServerCertificateTrust CertificateTrust() =>
        string.IsNullOrEmpty(TrustedCertificateFile)
            ? ServerCertificateTrust.Platform
            : ServerCertificateTrust.WithCertificateFile(TrustedCertificateFile);

    private static void RedirectionAssetsWebUrl()
    {
        var root = AssetsRoot(AppConst.ChannelType);
        if (root is not null)
        {
            AssetsWebUrl = HttpHost() + root;
        }
    }

    private static void RedirectionAppWebUrl()
    {
        var list = ServerListPath(AppConst.ChannelType);
        if (list is not null)
        {
            LoginWebUrl = HttpHost() + list;
        }
    }

    private static void RedirectionWebSocketUrl()
    {
        var chosen = AppConst.ChannelType switch
        {
            ChannelType.LocalDebug => WebSocketTestUrl,
            ChannelType.NetCheck or ChannelType.NetRelease => WebSocketReleaseUrl,
            _ => WebSocketUrl,
        };
        WebSocketUrl = string.IsNullOrEmpty(WebSocketUrlOverride) ? chosen : WebSocketUrlOverride;
    }

    private static string? AssetsRoot(ChannelType channelType) => channelType switch
    {
        ChannelType.NetRelease => "/assets/release/",
        ChannelType.NetCheck => "/assets/check/",
        ChannelType.LocalDebug => "/assets/debug/",
        _ => null,
    };

    private static string? ServerListPath(ChannelType channelType) => channelType switch
    {
        ChannelType.NetRelease => "/serverlist/release.json",
        ChannelType.NetCheck => "/serverlist/check.json",
        ChannelType.LocalDebug => "/serverlist/debug.json",
        _ => null,
    };

    // The HTTP host is the game host; a secure websocket address means a secure HTTP host.
    private static string HttpHost() =>
        (WebSocketReleaseUrl.StartsWith("wss:", StringComparison.Ordinal) ? "https://" : "http://") + AppProjectInfo.Domain;
}
