using System.Collections;

namespace Quenzar;

/// <summary>
/// A UTF-8 text file of key=value=value... lines: every trimmed line in file order, and each line's values by
/// its key. A key may appear once only (a blank line counts as the key "").
/// </summary>
public sealed class TxtDataParser : IEnumerable<string>, IDisposable
{
    private List<string>? lineList = new();
    private Dictionary<string, string[]>? keyDic = new();

    public TxtDataParser(string path) => Read(path);

    /// <summary>The key's values, or null when the file does not hold the key.</summary>
    public string[]? GetValue(string key) => keyDic?.GetValueOrDefault(key);

    public IEnumerator<string> GetEnumerator()
    {
        foreach (var line in lineList ?? [])
        {
            yield return line;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose()
    {
        lineList?.Clear();
        keyDic?.Clear();
        lineList = null;
        keyDic = null;
    }

    private void Read(string path)
    {
        try
        {
            using var reader = new StreamReader(path, System.Text.Encoding.UTF8);
            while (reader.ReadLine() is { } rawLine)
            {
                var line = rawLine.Trim();
                lineList!.Add(line);
                var pieces = line.Split('=');
                keyDic!.Add(pieces[0], pieces[1..]);
            }
        }
        catch (Exception ex)
        {
            LogUtil.LogError(ex.Message);
            throw;
        }
    }
}
