using System.Globalization;

namespace Quenzar;

/// <summary>
/// Text conversions that never fail: text that does not parse, or null, gives 0 (false for
/// <see cref="ToBool"/>). Numbers are read in the invariant culture, so data reads the same on every machine.
/// </summary>
public static class StringExtend
{
    public const string BoolTrueStr1 = "true";
    public const string BoolTrueStr2 = "TRUE";

    private const NumberStyles IntegerStyle = NumberStyles.Integer;
    private const NumberStyles FloatStyle = NumberStyles.Float;

    private static readonly Dictionary<string, Func<string, object>> Converters = new(StringComparer.Ordinal)
    {
        ["float"] = s => s.ToFloat(),
        ["double"] = s => s.ToDouble(),
        ["byte"] = s => s.ToByte(),
        ["sbyte"] = s => s.ToSByte(),
        ["short"] = s => s.ToShort(),
        ["ushort"] = s => s.ToUShort(),
        ["int"] = s => s.ToInt(),
        ["uint"] = s => s.ToUInt(),
        ["long"] = s => s.ToLong(),
        ["ulong"] = s => s.ToULong(),
        ["bool"] = s => s.ToBool(),
        ["string"] = s => s,
    };

    public static float ToFloat(this string? str) => float.TryParse(str, FloatStyle, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static double ToDouble(this string? str) => double.TryParse(str, FloatStyle, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static byte ToByte(this string? str) => byte.TryParse(str, IntegerStyle, CultureInfo.InvariantCulture, out var v) ? v : (byte)0;

    public static sbyte ToSByte(this string? str) => sbyte.TryParse(str, IntegerStyle, CultureInfo.InvariantCulture, out var v) ? v : (sbyte)0;

    public static short ToShort(this string? str) => short.TryParse(str, IntegerStyle, CultureInfo.InvariantCulture, out var v) ? v : (short)0;

    public static ushort ToUShort(this string? str) => ushort.TryParse(str, IntegerStyle, CultureInfo.InvariantCulture, out var v) ? v : (ushort)0;

    public static int ToInt(this string? str) => int.TryParse(str, IntegerStyle, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static uint ToUInt(this string? str) => uint.TryParse(str, IntegerStyle, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static long ToLong(this string? str) => long.TryParse(str, IntegerStyle, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static ulong ToULong(this string? str) => ulong.TryParse(str, IntegerStyle, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>True only for exactly "true" or "TRUE".</summary>
    public static bool ToBool(this string? str) => str is BoolTrueStr1 or BoolTrueStr2;

    /// <summary>The parts of a "[a,b]" list; an empty array for null.</summary>
    public static string[] ToSplitOneArray(this string? str) => str is null ? [] : SplitUtil.SplitOneArray(str);

    /// <summary>The rows of a "[a,b][c,d]" list; an empty array for null, empty or malformed text.</summary>
    public static string[][] ToSplitTwoArray(this string? str) => Split(str, SplitUtil.SplitTwoArray, []);

    /// <summary>The pairs of a "{k,v}{k,v}" list; an empty map for null, empty or malformed text (short rows, repeated keys).</summary>
    public static Dictionary<string, string> ToDictionary(this string? str) => Split(str, SplitUtil.SplitDictionary, new Dictionary<string, string>());

    /// <summary>The text converted to the type named "int", "float", "string"...; null for an unknown or null name.</summary>
    public static object? ToValueByType(this string? str, string? type) =>
        type is not null && Converters.TryGetValue(type, out var convert) ? convert(str ?? string.Empty) : null;

    private static T Split<T>(string? str, Func<string, T> split, T empty)
    {
        if (string.IsNullOrEmpty(str))
        {
            return empty;
        }

        try
        {
            return split(str);
        }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException)
        {
            LogUtil.LogErrorFormat("[StringExtend]Malformed list \"{0}\": {1}", str, ex.Message);
            return empty;
        }
    }
}
