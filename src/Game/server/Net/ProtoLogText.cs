using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quenzar;

/// <summary>
/// The text of a message as it may be logged: the values of secret fields (tokens, e-mail, phone numbers,
/// device and advertising ids) at any depth are masked, then the line mask runs over the rest.
/// </summary>
public static class ProtoLogText
{
    // Device ids of the login request whose names the line mask does not know.
    private static readonly HashSet<string> DeviceIdFields = new(StringComparer.OrdinalIgnoreCase) { "aid", "umid", "imsi" };

    public static string Mask(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return json ?? "Null";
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
