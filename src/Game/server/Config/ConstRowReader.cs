using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quenzar;

namespace ProjectApp;

/// <summary>
/// Reads the values of a constants table by row id. A missing row, or a value that is not text of the
/// field's type, takes the configuration's failure path instead of leaving the start-up waiting for a table
/// that never completes.
/// </summary>
public sealed class ConstRowReader
{
    private readonly string tableName;
    private readonly Func<int, StaticValueRow?> rowById;

    private ConstRowReader(string tableName, Func<int, StaticValueRow?> rowById)
    {
        this.tableName = tableName;
        this.rowById = rowById;
    }

    /// <summary>Runs the fill; a failure is reported as a configuration error, then passed on.</summary>
    public static void Fill(string tableName, Func<int, StaticValueRow?> rowById, Action<ConstRowReader> fill)
    {
        try
        {
            fill(new ConstRowReader(tableName, rowById));
        }
        catch (InvalidDataException ex)
        {
            ConfigParseFailure.Report(tableName, ex);
            throw;
        }
    }

    /// <summary>The value's text: a JSON string's own text, a JSON number's digits.</summary>
    public string Text(int id)
    {
        var value = rowById(id)?.staticValue
            ?? throw new InvalidDataException($"{tableName} has no constants row {id}, or its staticValue is null");
        return value.Type switch
        {
            JTokenType.String => (string)value!,
            JTokenType.Integer or JTokenType.Float => value.ToString(Formatting.None),
            _ => throw new InvalidDataException($"{tableName} row {id}: staticValue is a {value.Type}, not a string or number"),
        };
    }

    public int Int(int id) =>
        int.TryParse(Text(id), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw NotA("whole number", id);

    public float Float(int id) =>
        float.TryParse(Text(id), NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw NotA("number", id);

    private InvalidDataException NotA(string kind, int id) => new($"{tableName} row {id}: staticValue is not a {kind}");
}

/// <summary>Reports a configuration that cannot be used: the connection's parse-error state, the error message, a line.</summary>
public static class ConfigParseFailure
{
    public static void Report(string configName, Exception ex)
    {
        JsonConfigParser.ConfigParseErrorStateHook?.Invoke();
        AppDispatcher.Instance.Dispatch(AppMsg.System_ConfigInitError, null);
        LogUtil.LogErrorFormat("[JsonConfigParser]{0} Error: {1}", configName, ex.Message);
    }
}
