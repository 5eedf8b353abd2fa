using System.Buffers.Binary;
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;

namespace LuaHost;

public static partial class Util
{
    /// <summary>The value as a 32-bit integer; 0 when it is not a number.</summary>
    public static int Int(object value) => CastType(value, typeof(int)) is int result ? result : 0;

    public static long Long(object value) => CastType(value, typeof(long)) is long result ? result : 0;

    /// <summary>The value as a float rounded to 2 decimals, a midpoint to the even digit; 0 when it is not a number.</summary>
    public static float Float(object value) =>
        CastType(value, typeof(float)) is float result ? MathF.Round(result, 2, MidpointRounding.ToEven) : 0;

    /// <summary>An integer in [min, max).</summary>
    public static int Random(int min, int max) => EngineRandom.Range(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Random(float min, float max) => EngineRandom.Range(min, max);

    /// <summary>The text after the last "_", or the whole text.</summary>
    public static string Uid(string uid)
    {
        var position = uid.LastIndexOf('_');
        return position < 0 ? uid : uid[(position + 1)..];
    }

    /// <summary>The value converted to the type; none when it does not convert.</summary>
    public static object? CastType(object value, Type type)
    {
        try
        {
            return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException or ArgumentNullException)
        {
            return null;
        }
    }

    public static int ToUShort(int value) => value & 0xFFFF;

    public static int htonl(int value) => BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(value) : value;

    public static int ntohl(int value) => htonl(value);

    public static int htonl_short(int value) =>
        BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness((short)value) : (short)value;

    public static int ntohl_short(int value) => htonl_short(value);

    public static bool EndWith(string text, string suffix) => text.EndsWith(suffix, StringComparison.Ordinal);

    public static int GetListCount(IList list) => list.Count;

    public static int IndexInList(IList list, object item) => list.IndexOf(item);

    /// <summary>The enumeration value; the type is looked up among the host's classes first, then all loaded code.</summary>
    public static object? GetEnumByName(string typeName, string memberName)
    {
        var type = LuaHelper.GetType(typeName)
            ?? AppDomain.CurrentDomain.GetAssemblies().Select(assembly => assembly.GetType(typeName)).FirstOrDefault(t => t is not null);
        return type is { IsEnum: true } && Enum.TryParse(type, memberName, out var value) ? value : null;
    }

    /// <summary>The calling stack: an empty first line, then one line per frame, without this call.</summary>
    public static string GetStacksInfo()
    {
        var text = new StringBuilder();
        foreach (var frame in new StackTrace(1, true).GetFrames())
        {
            text.Append('\n').Append(frame.GetMethod()?.DeclaringType?.FullName).Append(':').Append(frame.GetMethod()?.Name);
            if (frame.GetFileName() is { } file)
            {
                text.Append(" (at ").Append(file).Append(':').Append(frame.GetFileLineNumber()).Append(')');
            }
        }

        return text.ToString();
    }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static long GetTime() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static int GetLocalTimeZone() => (int)TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalHours;
}
