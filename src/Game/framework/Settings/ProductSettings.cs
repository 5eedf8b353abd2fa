using Engine;
using Newtonsoft.Json;

namespace Quenzar;

/// <summary>
/// The product settings file ("Settings/product.json" in the resource folder, or a file a deployment
/// names). The committed file holds development values for the local game server; a real deployment
/// supplies its own. The application's entry loads it and copies it into <see cref="AppProjectInfo"/>.
/// </summary>
public sealed class ProductSettings
{
    public const string ResourceFile = "Settings/product.json";

    private const int CipherTextLength = 16;

    public string AppName { get; set; } = string.Empty;

    public string PackageName { get; set; } = string.Empty;

    public string AESKey { get; set; } = string.Empty;

    public string AESIVector { get; set; } = string.Empty;

    public string ServerTag { get; set; } = string.Empty;

    public string WebSocketUrl { get; set; } = string.Empty;

    public string WebSocketTestUrl { get; set; } = string.Empty;

    public string Domain { get; set; } = string.Empty;

    public string SDKApiPrefix { get; set; } = string.Empty;

    public string CrashReporterAndroidAppId { get; set; } = string.Empty;

    public string? CrashReporterIosAppId { get; set; }

    public string ZipPassword { get; set; } = string.Empty;

    /// <summary>The message pipeline's bounds; the defaults hold when the file names none.</summary>
    public MessageLimits Messages { get; set; } = new();

    /// <summary>Reads the settings file of the resource folder.</summary>
    public static ProductSettings LoadFromResources() => LoadFile(Path.Combine(AppEnvironment.ResourcePath, ResourceFile));

    /// <summary>Reads and checks a settings file; a missing, malformed or incomplete file is an error.</summary>
    public static ProductSettings LoadFile(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("Product settings file not found: " + path, path);
        }

        return Parse(File.ReadAllText(path), path);
    }

    public static ProductSettings Parse(string json, string source)
    {
        ProductSettings? settings;
        try
        {
            settings = JsonConvert.DeserializeObject<ProductSettings>(json, new JsonSerializerSettings
            {
                DateParseHandling = DateParseHandling.None,
                Culture = System.Globalization.CultureInfo.InvariantCulture,
            });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException("Product settings are not valid JSON: " + source + ": " + ex.Message, ex);
        }

        if (settings is null)
        {
            throw new InvalidDataException("Product settings are empty: " + source);
        }

        settings.Validate(source);
        return settings;
    }

    /// <summary>Writes every setting into <see cref="AppProjectInfo"/>.</summary>
    public void CopyToProjectInfo()
    {
        AppProjectInfo.AppName = AppName;
        AppProjectInfo.PackageName = PackageName;
        AppProjectInfo.AESKey = AESKey;
        AppProjectInfo.AESIVector = AESIVector;
        AppProjectInfo.ServerTag = ServerTag;
        AppProjectInfo.WebSocketUrl = WebSocketUrl;
        AppProjectInfo.WebSocketTestUrl = WebSocketTestUrl;
        AppProjectInfo.Domain = Domain;
        AppProjectInfo.SDKApiPrefix = SDKApiPrefix;
        AppProjectInfo.CrashReporterAndroidAppId = CrashReporterAndroidAppId;
        AppProjectInfo.CrashReporterIosAppId = CrashReporterIosAppId;
        AppProjectInfo.ZipPassword = ZipPassword;
        MessageLimits.Current = Messages;
    }

    private void Validate(string source)
    {
        RequireText(AppName, nameof(AppName), source);
        RequireText(PackageName, nameof(PackageName), source);
        RequireText(WebSocketUrl, nameof(WebSocketUrl), source);
        RequireText(WebSocketTestUrl, nameof(WebSocketTestUrl), source);
        RequireText(Domain, nameof(Domain), source);
        if (AESKey.Length != CipherTextLength || AESIVector.Length != CipherTextLength)
        {
            throw new InvalidDataException("Product settings need a 16-character AESKey and AESIVector: " + source);
        }

        Messages.Validate(source);
    }

    private static void RequireText(string value, string name, string source)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            throw new InvalidDataException("Product setting " + name + " is missing: " + source);
        }
    }
}
