using Newtonsoft.Json;

namespace Quenzar;

/// <summary>
/// JSON text to and from objects. Writing: public fields and properties under their declared names, nulls
/// written, invariant culture. Reading: keys the target lacks are ignored, missing members keep their defaults,
/// and texts that look like dates stay texts in untyped values.
/// </summary>
public static class SerializeUtil
{
    /// <summary>
    /// 24-hour clock: a 12-hour hour without an AM/PM mark would lose half a day on every round trip.
    /// </summary>
    public const string DateFormat = "yyyy/MM/dd HH:mm:ss";

    private static readonly JsonSerializerSettings jsonSettings = WriterSettings(Formatting.None);
    private static readonly JsonSerializerSettings jsonIndentedSettings = WriterSettings(Formatting.Indented);
    private static readonly JsonSerializerSettings readSettings = new() { DateParseHandling = DateParseHandling.None };

    public static string ToJson(object? value) => JsonConvert.SerializeObject(value, jsonSettings);

    public static string ToJson(object? value, Type type) => JsonConvert.SerializeObject(value, type, jsonSettings);

    public static string ToJson<T>(T value) => ToJson(value, typeof(T));

    public static string ToJsonIndented(object? value) => JsonConvert.SerializeObject(value, jsonIndentedSettings);

    public static string ToJsonIndented(object? value, Type type) => JsonConvert.SerializeObject(value, type, jsonIndentedSettings);

    public static string ToJsonIndented<T>(T value) => ToJsonIndented(value, typeof(T));

    public static T? ToObject<T>(string json) => JsonConvert.DeserializeObject<T>(json, readSettings);

    public static object? ToObject(string json, Type type) => JsonConvert.DeserializeObject(json, type, readSettings);

    private static JsonSerializerSettings WriterSettings(Formatting formatting) =>
        new() { Formatting = formatting, DateFormatString = DateFormat };
}
