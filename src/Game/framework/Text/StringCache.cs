namespace Quenzar;

/// <summary>
/// A process-wide table giving each text a small integer id and back, so that scripts can pass an id where a
/// text would otherwise travel. Ids are never given twice, not even after <see cref="Remove"/>.
/// </summary>
public sealed class StringCache
{
    private static readonly Dictionary<string, int> m_dic = new();
    private static readonly Dictionary<int, string> m_reverseDic = new();
    private static int m_cnt;

    static StringCache() => GlobalState.Register(typeof(StringCache), GlobalStateStage.QuitFlags, static () =>
    {
        m_dic.Clear();
        m_reverseDic.Clear();
        m_cnt = 0;
    });

    public static int Add(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (m_dic.TryGetValue(text, out var known))
        {
            return known;
        }

        var id = m_cnt++;
        m_dic.Add(text, id);
        m_reverseDic.Add(id, text);
        return id;
    }

    /// <summary>The id's text, or "" when the table does not hold the id.</summary>
    public static string Get(int id) => m_reverseDic.GetValueOrDefault(id, string.Empty);

    public static void Remove(int id)
    {
        if (m_reverseDic.Remove(id, out var text))
        {
            m_dic.Remove(text);
        }
    }
}
