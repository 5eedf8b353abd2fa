using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace Quenzar;

/// <summary>
/// Masks secrets in log lines: e-mail addresses, phone numbers, device-style ids and the values of
/// sensitive keys ("token=...", "\"receipt\":\"...\""). The line around a masked value is kept as it was.
/// Code that logs a named value (preferences, records) asks <see cref="MaskValue"/> first.
/// </summary>
public static partial class LogMask
{
    public const string Masked = "***";

    // Keys whose names do not say they hold an id of the player or the device; "uid" is the player id that
    // the login request and answer carry.
    private static readonly ConcurrentDictionary<string, bool> RegisteredKeys = new(
        [new("LoginCtrl_localUid", true), new("Channel_newAidTest", true), new("uid", true)],
        StringComparer.Ordinal);

    /// <summary>Marks a key (a preference key, a record field) whose value must never be logged; the one list for logs and preferences.</summary>
    public static void RegisterSensitiveKey(string key) => RegisteredKeys[key] = true;

    /// <summary>True for a registered key or a key whose name says it holds a secret.</summary>
    public static bool IsSensitiveKey(string? key) =>
        !string.IsNullOrEmpty(key) && (RegisteredKeys.ContainsKey(key) || NameSaysSecret(key));

    /// <summary>The value as it may be logged under that key.</summary>
    public static string MaskValue(string? key, object? value) =>
        IsSensitiveKey(key) ? Masked : Apply(value?.ToString() ?? "Null");

    /// <summary>The line with every secret it carries replaced by <see cref="Masked"/>.</summary>
    public static string Apply(string line)
    {
        if (line.Length == 0)
        {
            return line;
        }

        var masked = KeyValuePair().Replace(line, MaskPairValue);
        masked = Email().Replace(masked, Masked);
        masked = Phone().Replace(masked, Masked);
        return DeviceId().Replace(masked, Masked);
    }

    private static string MaskPairValue(Match match)
    {
        var quote = match.Groups["quote"].Value;
        var lead = match.Groups["key"].Value + match.Groups["sep"].Value;
        if (IsSensitiveKey(match.Groups["key"].Value.Trim('"', '\\')))
        {
            return lead + quote + Masked + quote;
        }

        // A quoted value may be a JSON text of its own, with secrets inside.
        return match.Groups["body"].Success ? lead + quote + KeyValuePair().Replace(match.Groups["body"].Value, MaskPairValue) + quote : match.Value;
    }

    private static readonly HashSet<string> SensitiveWords = new(StringComparer.Ordinal)
    {
        "token", "receipt", "password", "passwd", "secret", "signature", "deviceid", "advertisingid", "idfa", "idfv",
        "gaid", "androidid", "imei", "email", "phone", "mobile",
    };

    // A name says it holds a secret when one of its words (split at '_', '-', '.', digits and camel-case
    // humps), or two neighbouring words run together ("device" + "Id", "e" + "mail"), begins or ends with a
    // sensitive word ("accesstoken"). Never a word's middle, so "timeInterval" does not read as "imei".
    private static bool NameSaysSecret(string name)
    {
        var words = NameWord().Matches(name).Select(m => m.Value.ToLowerInvariant()).ToArray();
        for (var i = 0; i < words.Length; i++)
        {
            if (HoldsSensitiveWord(words[i]) || (i + 1 < words.Length && HoldsSensitiveWord(words[i] + words[i + 1])))
            {
                return true;
            }
        }

        return false;
    }

    private static bool HoldsSensitiveWord(string word) =>
        SensitiveWords.Any(w => word.StartsWith(w, StringComparison.Ordinal) || word.EndsWith(w, StringComparison.Ordinal));

    [GeneratedRegex("[A-Z]?[a-z]+|[A-Z]+(?![a-z])", RegexOptions.CultureInvariant)]
    private static partial Regex NameWord();

    // A key, then ":" or "=", then a quoted or bare value; only keys whose name says secret are masked. A JSON
    // text quoted inside another escapes its quotes (\"token\":\"...\"), with a longer run of backslashes per level,
    // so a quote may follow any run of backslashes and a quoted value ends at the same run, itself unescaped.
    [GeneratedRegex(
        "(?<key>(?:\\\\*\")?[A-Za-z0-9_.\\-]+(?:\\\\*\")?)(?<sep>\\s*[:=]\\s*)(?:(?<quote>\\\\*\")(?<body>.*?)(?<!\\\\)\\k<quote>|[^\\s,;&{}\\[\\]\"\\\\]+)",
        RegexOptions.CultureInvariant)]
    private static partial Regex KeyValuePair();

    [GeneratedRegex("[A-Za-z0-9._%+\\-]+@[A-Za-z0-9.\\-]+\\.[A-Za-z]{2,}", RegexOptions.CultureInvariant)]
    private static partial Regex Email();

    // International numbers only ("+" then 7 to 15 digits, spaces or dashes between); plain numbers are game data.
    [GeneratedRegex("\\+\\d(?:[ \\-]?\\d){6,14}", RegexOptions.CultureInvariant)]
    private static partial Regex Phone();

    // Device and advertising ids travel as GUID-shaped texts.
    [GeneratedRegex("\\b[0-9A-Fa-f]{8}-[0-9A-Fa-f]{4}-[0-9A-Fa-f]{4}-[0-9A-Fa-f]{4}-[0-9A-Fa-f]{12}\\b", RegexOptions.CultureInvariant)]
    private static partial Regex DeviceId();
}
