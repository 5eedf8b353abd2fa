using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quenzar;

/// <summary>
/// The text of a message as it may be logged: the values of secret fields (tokens, e-mail, phone numbers,
/// device and advertising ids) at any depth are masked, then the line mask runs over the rest. A message
/// longer than <see cref="MessageLimits.MaxQuotedBytes"/> is quoted only up to there, with its full length.
/// </summary>
public static partial class ProtoLogText
{
    // Device ids of the login request whose names the line mask does not know.
    private static readonly HashSet<string> DeviceIdFields = new(StringComparer.OrdinalIgnoreCase) { "aid", "umid", "imsi" };

    public static string Mask(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return json ?? "Null";
        }

        if (json.Length > MessageLimits.Current.MaxQuotedBytes)
        {
            return Quote(EncodeConst.UTF8.GetBytes(json));
        }

        try
        {
            using var reader = new JsonTextReader(new StringReader(json))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Decimal,
            };
            var token = JToken.ReadFrom(reader);
            MaskFields(token);
            return LogMask.Apply(token.ToString(Formatting.None));
        }
        catch (JsonException)
        {
            return LogMask.Apply(json);
        }
    }

    /// <summary>The received bytes as they may be logged, at most the set length of them.</summary>
    public static string Quote(ReadOnlySpan<byte> json)
    {
        var limit = MessageLimits.Current.MaxQuotedBytes;
        if (json.Length <= limit)
        {
            return Mask(EncodeConst.UTF8.GetString(json));
        }

        var head = EncodeConst.UTF8.GetString(json[..WholeTokensWithin(json, limit)]);
        return DeviceIdPair().Replace(LogMask.Apply(head), "${key}\"" + LogMask.Masked + "\"") + $"… ({json.Length} bytes in all)";
    }

    // Cuts after the last whole JSON token within the limit, so no quoted value is cut open and
    // escapes the line mask; a text that is not JSON is cut at a character boundary.
    private static int WholeTokensWithin(ReadOnlySpan<byte> json, int limit)
    {
        var reader = new System.Text.Json.Utf8JsonReader(json[..limit], isFinalBlock: false, state: default);
        var cut = 0;
        try
        {
            while (reader.Read())
            {
                cut = (int)reader.BytesConsumed;
            }

            return cut;
        }
        catch (System.Text.Json.JsonException)
        {
            var end = limit;
            while (end > 0 && (json[end] & 0xC0) == 0x80)
            {
                end--;
            }

            return Math.Max(cut, end);
        }
    }

    [GeneratedRegex("(?<key>\"(?:aid|umid|imsi)\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.CultureInvariant | RegexOptions.IgnoreCase)]
    private static partial Regex DeviceIdPair();

    private static void MaskFields(JToken token)
    {
        switch (token)
        {
            case JObject record:
                foreach (var field in record.Properties())
                {
                    if (field.Value.Type is not (JTokenType.Null or JTokenType.Object or JTokenType.Array) && IsSecret(field.Name))
                    {
                        field.Value = LogMask.Masked;
                    }
                    else
                    {
                        MaskFields(field.Value);
                    }
                }

                break;
            case JArray list:
                foreach (var item in list)
                {
                    MaskFields(item);
                }

                break;
        }
    }

    private static bool IsSecret(string name) => DeviceIdFields.Contains(name) || LogMask.IsSensitiveKey(name);
}
