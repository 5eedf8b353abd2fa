namespace Quenzar;

/// <summary>
/// The product's fixed settings. The application's entry writes them from <see cref="ProductSettings"/>
/// before anything else reads them; none has a value of its own.
/// </summary>
public static class AppProjectInfo
{
    /// <summary>The app code.</summary>
    public static string AppName = string.Empty;

    /// <summary>The package id.</summary>
    public static string PackageName = string.Empty;

    /// <summary>16-character AES key of the encrypted texts and frames.</summary>
    public static string AESKey = string.Empty;

    /// <summary>16-character AES initialisation vector.</summary>
    public static string AESIVector = string.Empty;

    /// <summary>Tag naming a development server.</summary>
    public static string ServerTag = string.Empty;

    /// <summary>Release websocket address.</summary>
    public static string WebSocketUrl = string.Empty;

    /// <summary>Development websocket address.</summary>
    public static string WebSocketTestUrl = string.Empty;

    /// <summary>The game host (asset downloads).</summary>
    public static string Domain = string.Empty;

    /// <summary>Prefix of the native methods.</summary>
    public static string SDKApiPrefix = string.Empty;

    public static string CrashReporterAndroidAppId = string.Empty;

    public static string? CrashReporterIosAppId;

    /// <summary>Traditional zip password of the archives the framework packs with encryption.</summary>
    public static string ZipPassword = string.Empty;
}
