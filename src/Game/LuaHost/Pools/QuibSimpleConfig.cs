/*
 * Keeps settings in a dictionary that mirrors a text file. GetParam, SetParam and GetAllData
 * reload the file first, which discards changes not yet saved, while the NoLoad methods and Delete
 * work on memory alone until SaveAll writes everything out. A path must be set before saving.
 */
using System.Text;

namespace LuaHost;

/// <summary>A key=value text file (UTF-8) with configurable entry and key separators ("\r\n" and "=").</summary>
public class QuibSimpleConfig
{
    private readonly Dictionary<string, string> m_data = [];
    private string m_configPath = string.Empty;
    private string m_fileName = string.Empty;
    private string m_rootPath = string.Empty;
    private string m_splitLine = "\r\n";
    private string m_splitProp = "=";

    /// <summary>
    /// Root and name are simply joined, so the root needs its own trailing separator: "data" and
    /// "a.txt" give "dataa.txt".
    /// </summary>
    public void SetRootPath(string root)
    {
        m_rootPath = root;
        m_configPath = m_rootPath + m_fileName;
    }

    public void SetFileName(string name)
    {
        m_fileName = name;
        m_configPath = m_rootPath + m_fileName;
    }

    /// <summary>
    /// Holds until SetRootPath or SetFileName rebuilds the path.
    /// </summary>
    public void SetConfigPath(string path) => m_configPath = path;

    public void SetSplitInfo(string splitLine, string splitProp)
    {
        m_splitLine = splitLine;
        m_splitProp = splitProp;
    }

    public string GetParam(string paramName)
    {
        ReadAll();
        return GetParamNoLoad(paramName);
    }

    public string GetParamNoLoad(string paramName) => m_data.GetValueOrDefault(paramName, string.Empty);

    public void SetParam(string paramName, string paramValue)
    {
        ReadAll();
        SetParamNoLoad(paramName, paramValue);
        SaveAll();
    }

    public void SetParamNoLoad(string paramName, string paramValue) => m_data[paramName] = paramValue;

    public void Delete(string key) => m_data.Remove(key);

    /// <summary>
    /// Hands out the live dictionary, so a later reload also changes what the caller holds.
    /// </summary>
    public Dictionary<string, string> GetAllData()
    {
        ReadAll();
        return m_data;
    }

    public void SaveAll() => File.WriteAllText(m_configPath, GetAllString(), new UTF8Encoding(false));

    /// <summary>Empties the file; the entries in memory stay.</summary>
    public void ClearAll() => File.WriteAllText(m_configPath, string.Empty, new UTF8Encoding(false));

    private void ReadAll()
    {
        m_data.Clear();
        if (!File.Exists(m_configPath))
        {
            return;
        }

        foreach (var entry in File.ReadAllText(m_configPath, Encoding.UTF8).Split(m_splitLine, StringSplitOptions.RemoveEmptyEntries))
        {
            // "a=1" gives two parts and is stored; "a=" gives one and is stored with an empty
            // value; "a=b=c" gives three and is skipped. A repeated key keeps its last value.
            var parts = entry.Split(m_splitProp, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2)
            {
                m_data[parts[0]] = parts[1];
            }
            else if (parts.Length == 1)
            {
                m_data[parts[0]] = string.Empty;
            }
        }
    }

    private string GetAllString() => string.Join(m_splitLine, m_data.Select(pair => pair.Key + m_splitProp + pair.Value));
}
