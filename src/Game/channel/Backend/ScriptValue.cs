using System.Globalization;
using Lua;

namespace PlayFabService;

/// <summary>
/// Turns a value from the scripts into plain data that serialises as JSON: a table with the keys 1 to n
/// becomes a list, any other table a map of text keys; the handles read on the way are released.
/// </summary>
internal static class ScriptValue
{
    // Deeper nesting is taken for a table that contains itself.
    private const int MaxDepth = 32;

    public static object? ToPlain(object? value) => ToPlain(value, 0);

    private static object? ToPlain(object? value, int depth)
    {
        if (value is not LuaTable table)
        {
            return value;
        }

        if (depth >= MaxDepth)
        {
            throw new InvalidOperationException("the script value is nested deeper than " + MaxDepth + " tables");
        }

        var pairs = table.ToDictionary();
        try
        {
            return IsSequence(pairs)
                ? pairs.OrderBy(pair => Convert.ToInt64(pair.Key, CultureInfo.InvariantCulture)).Select(pair => ToPlain(pair.Value, depth + 1)).ToList()
                : pairs.ToDictionary(pair => Convert.ToString(pair.Key, CultureInfo.InvariantCulture)!, pair => ToPlain(pair.Value, depth + 1));
        }
        finally
        {
            foreach (var handle in pairs.Values.OfType<LuaRef>())
            {
                handle.Dispose();
            }
        }
    }

    private static bool IsSequence(Dictionary<object, object?> pairs)
    {
        var keys = pairs.Keys.Select(key => key is double number && number == Math.Floor(number) ? (long)number : 0L).ToHashSet();
        return pairs.Count > 0 && keys.Count == pairs.Count && Enumerable.Range(1, pairs.Count).All(index => keys.Contains(index));
    }
}
