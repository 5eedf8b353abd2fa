/*
 * Turns the packaged JSON record into the static fields of AppInfoConst. The public entry points
 * that load all run the same path: fetch the text resource, parse it, check each key's type, then
 * assign. Text keys may be absent, while the channel type, release flag and version code must be
 * present. Bad input surfaces as InvalidDataException, so code reading AppInfoConst must run after
 * a successful load.
 */
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace QuenzarPlugin;

/// <summary>Reads the application-info record of the package into <see cref="AppInfoConst"/>.</summary>
public static class AppInfoParser
{
    public const string AppInfoPath = "Preset/VersionMgr/AppInfo";

    public static void Init() => InitAppInfoConst();

    public static void InitDefine() => InitAppInfoConst();

    public static void AfterInitDefine()
    {
    }

    /// <summary>Loads and copies the record; a missing or malformed record throws and the launcher goes no further.</summary>
    public static void InitAppInfoConst()
    {
        var resource = ResourceFolder.Load<TextResource>(AppInfoPath)
            ?? throw new InvalidDataException("Application-info record not found: " + AppInfoPath);
        // Runs before the log line, so only an accepted record is logged. The text is logged as an
        // argument, which keeps its JSON braces from being read as format placeholders.
        Apply(resource.Text);
        LogUtil.LogFormat("[AppInfo]AppInfo:\n{0}", resource.Text);
    }

    /// <summary>Copies the record's keys; nothing is written unless the whole record is valid.</summary>
    public static void Apply(string text)
    {
        // Every read and check goes into locals first; an exception here leaves the previous
        // AppInfoConst values intact.
        var record = ParseObject(text);
        var appName = OptionalText(record, "AppName");
        var channelName = OptionalText(record, "ChannelName");
        var appVersion = OptionalText(record, "AppVersion");
        var channelType = (ChannelType)(int)Required(record, "ChannelType", JTokenType.Integer).Value<long>();
        var isRelease = Required(record, "IsRelease", JTokenType.Boolean).Value<bool>();
        var bundleVersionCode = Required(record, "BundleVersionCode", JTokenType.Integer).Value<long>();

        AppInfoConst.AppName = appName;
        AppInfoConst.ChannelType = channelType;
        AppInfoConst.ChannelName = channelName;
        AppInfoConst.IsRelease = isRelease;
        AppInfoConst.AppVersion = appVersion;
        AppInfoConst.BundleVersionCode = bundleVersionCode;
    }

    private static JObject ParseObject(string text)
    {
        try
        {
            // With date parsing on, a date-like string would become a Date token and fail the
            // String check in OptionalText.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            return JToken.ReadFrom(reader) as JObject
                ?? throw new InvalidDataException("Application-info record is not a JSON object.");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException("Application-info record is not valid JSON: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// An absent key yields a null type, so it fails the same comparison as a wrong type: "1" or
    /// 1.0 is refused where an Integer is required.
    /// </summary>
    private static JToken Required(JObject record, string key, JTokenType type)
    {
        var token = record[key];
        return token?.Type == type
            ? token
            : throw new InvalidDataException($"Application-info key \"{key}\" must be a JSON {type.ToString().ToLowerInvariant()}.");
    }

    /// <summary>
    /// Only an absent key gives null; an explicit JSON null is a token of type Null and throws.
    /// </summary>
    private static string? OptionalText(JObject record, string key)
    {
        var token = record[key];
        return token switch
        {
            null => null,
            { Type: JTokenType.String } => token.Value<string>(),
            _ => throw new InvalidDataException($"Application-info key \"{key}\" must be a JSON string."),
        };
    }
}
