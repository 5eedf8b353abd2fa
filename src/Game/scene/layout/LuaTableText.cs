/*
 * Writes field values as Lua table-constructor text. Value chooses by the declared type: numbers,
 * strings and vectors go to Element, lists and sets to Sequence, dictionaries to Map, which writes
 * each record field by field through SerializeUtil.SerializeField. Numbers are formatted with the
 * invariant culture, because a decimal comma would split one number into two table elements.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace LuaHost;

/// <summary>The Lua table-constructor text of record values.</summary>
internal static class LuaTableText
{
    private static readonly HashSet<Type> NumberTypes =
        [typeof(int), typeof(float), typeof(short), typeof(double), typeof(byte), typeof(sbyte), typeof(ushort), typeof(uint)];

    /// <summary>Public instance fields in declaration order (the order of the text).</summary>
    public static FieldInfo[] PublicFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

    /// <summary>
    /// A type outside the supported kinds gives an empty string rather than an error, so a caller
    /// has to be ready for no text.
    /// </summary>
    public static string Value(Type type, object? value)
    {
        if (NumberTypes.Contains(type) || type == typeof(string) || type == typeof(Vector2) || type == typeof(Vector3))
        {
            return Element(type, value);
        }

        if (IsMap(type))
        {
            return Map(value as IDictionary);
        }

        return IsSequence(type) ? Sequence(type, value as IEnumerable) : string.Empty;
    }

    /// <summary>
    /// The arm is chosen by the runtime value; the declared type matters only for null, where a
    /// string becomes an empty Lua string and anything else becomes no text. Floats keep seven
    /// significant digits: 0.1f is written 0.1, and 1234567.9f becomes 1234568.
    /// </summary>
    public static string Element(Type type, object? element) => element switch
    {
        null when type == typeof(string) => "\"\"",
        float f => f.ToString("G7", CultureInfo.InvariantCulture),
        double d => d.ToString("G15", CultureInfo.InvariantCulture),
        int or short or byte or sbyte or ushort or uint => System.Convert.ToString(element, CultureInfo.InvariantCulture)!,
        string s => Quote(s),
        Vector2 v => "{" + Element(typeof(float), v.X) + "," + Element(typeof(float), v.Y) + "}",
        Vector3 v => "{" + Element(typeof(float), v.X) + "," + Element(typeof(float), v.Y) + "," + Element(typeof(float), v.Z) + "}",
        _ => element?.ToString() ?? string.Empty,
    };

    /// <summary>A string constant; quotes, backslashes and control characters are escaped so that the text reads back.</summary>
    public static string Quote(string text)
    {
        var quoted = new StringBuilder("\"");
        foreach (var c in text)
        {
            // Other control characters become three-digit decimal escapes, so a tab is \009. The
            // padding matters: character 1 followed by the digit 2 is \0012, whereas \12 would
            // read back as a line feed.
            quoted.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                _ when c < ' ' => "\\" + ((int)c).ToString("000", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            });
        }

        return quoted.Append('"').ToString();
    }

    /// <summary>
    /// Matches the exact generic definition only, so a class derived from Dictionary or a field
    /// declared as IDictionary is no map here.
    /// </summary>
    public static bool IsMap(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>);

    public static bool IsSequence(Type type) =>
        type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(HashSet<>));

    private static string Sequence(Type type, IEnumerable? items)
    {
        var text = new StringBuilder("{");
        var elementType = type.GetGenericArguments()[0];
        foreach (var item in items ?? Array.Empty<object>())
        {
            // The comma after the last element is legal Lua: a list of 1 and 2 gives {1,2,}. A
            // null collection gives {}.
            text.Append(Element(elementType, item)).Append(',');
        }

        return text.Append('}').ToString();
    }

    private static string Map(IDictionary? map)
    {
        var text = new StringBuilder("{");
        if (map != null)
        {
            foreach (DictionaryEntry entry in map)
            {
                text.Append('[').Append(Key(entry.Key)).Append("] = {");
                if (entry.Value != null)
                {
                    // Fields come from the runtime type of the value, in declaration order; a null
                    // value leaves an empty record.
                    foreach (var field in PublicFields(entry.Value.GetType()))
                    {
                        text.Append(LuaHost.SerializeUtil.SerializeField(field, entry.Value));
                    }
                }

                text.Append("},\n");
            }
        }

        return text.Append('}').ToString();
    }

    /// <summary>
    /// Enum keys are written as their number, the form LuaTableReader expects back, so renaming a
    /// member keeps old text readable while renumbering one does not.
    /// </summary>
    private static string Key(object key) => key switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        Enum e => System.Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
        string s => Quote(s),
        _ => string.Empty,
    };
}
