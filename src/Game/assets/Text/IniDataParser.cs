/*
 * Turns INI-style text into sections held by name, lets callers edit them, and writes the text
 * back. The byte and file entry points both end in InitFormString, which empties the data and lets
 * Parse send each pair through the four-argument Set, the path that edits use too. Lookups and
 * Remove go through GetSection, where a null name means the unnamed section.
 */
using System.Globalization;
using System.Text;

namespace Quenzar;

/// <summary>
/// Reads and writes INI-style text: "[section]" lines, key=value lines and comment lines ("//", "#", ";").
/// A comment sticks to every following key until the next comment line.
/// </summary>
public sealed class IniDataParser
{
    public const string HintString = "注释使用 # ; //  数据格式为 key=value, 不支持回车";

    private const string DefaultSection = "";
    private const string ErrorPrefix = "initialize is error : ";
    private const string BadLineSuffix = " 行填写错误, " + HintString;
    private static readonly string[] CommentMarks = ["//", "#", ";"];

    public IniDataParser()
    {
    }

    public IniDataParser(byte[] bytes, Encoding encoding) => InitFormBuffer(bytes, encoding);

    public IniDataParser(string filePath, Encoding encoding) => InitFormFile(filePath, encoding);

    public IniDataParser(string text) => InitFormString(text);

    public Dictionary<string, IniDataSection> m_ConfigData { get; } = new();

    /// <summary>Decodes and parses the bytes; a leading byte-order mark of the encoding is not part of the text.</summary>
    public void InitFormBuffer(byte[] bytes, Encoding encoding)
    {
        var preamble = encoding.Preamble;
        // Encoding.GetString would keep the mark as an invisible first character that Trim does
        // not remove, so the first key would not match. For a UTF-8 mark start is 3; without one
        // it is 0.
        var start = bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        InitFormString(encoding.GetString(bytes, start, bytes.Length - start));
    }

    /// <summary>Parses the file, creating it empty when it is missing.</summary>
    public void InitFormFile(string filePath, Encoding encoding)
    {
        byte[] bytes;
        using (var stream = new FileStream(filePath, FileMode.OpenOrCreate, FileAccess.Read))
        {
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }

        InitFormBuffer(bytes, encoding);
    }

    /// <summary>Clears the data and parses the text; pairs before a bad line stay.</summary>
    public void InitFormString(string text)
    {
        ClearData();
        try
        {
            Parse(text);
        }
        catch (Exception ex)
        {
            // Any failure surfaces as a FormatException with the cause inside; for a bad third
            // line the message starts "initialize is error : 3".
            throw new FormatException(ErrorPrefix + ex.Message, ex);
        }
    }

    public void Set(string key, string? value) => Set(DefaultSection, key, value, null);

    public void Set(string section, string key, string? value) => Set(section, key, value, null);

    /// <summary>
    /// Creates the section on first use. A null value or comment leaves the stored one as it is, so
    /// the shorter overloads keep a key's comment.
    /// </summary>
    public void Set(string section, string key, string? value, string? comment)
    {
        if (!m_ConfigData.TryGetValue(section, out var data))
        {
            data = new IniDataSection(section);
            m_ConfigData.Add(section, data);
        }

        data.Set(key, value, comment);
    }

    public string? Get(string key) => Get(DefaultSection, key);

    public string? Get(string? section, string key) => GetValue(section, key)?.value;

    public IniDataValue? GetValue(string key) => GetValue(DefaultSection, key);

    public IniDataValue? GetValue(string? section, string key) => GetSection(section)?.Get(key);

    public IniDataSection? GetSection() => GetSection(DefaultSection);

    public IniDataSection? GetSection(string? section) => m_ConfigData.GetValueOrDefault(section ?? DefaultSection);

    /// <summary>
    /// Hands out the live dictionary, so a caller's changes reach later lookups and GetString.
    /// </summary>
    public Dictionary<string, IniDataSection> GetData() => m_ConfigData;

    /// <summary>
    /// A stored value is never null, so a key read from "a=" counts as present.
    /// </summary>
    public bool Has(string key) => Get(key) is not null;

    public bool Has(string? section, string key) => Get(section, key) is not null;

    public void Remove(string key) => Remove(DefaultSection, key);

    /// <summary>
    /// Removing the last key of a named section leaves the section in place, and GetString still
    /// writes its header.
    /// </summary>
    public void Remove(string? section, string key) => GetSection(section)?.Remove(key);

    public void ClearSection() => ClearSection(DefaultSection);

    public void ClearSection(string? section) => m_ConfigData.Remove(section ?? DefaultSection);

    public void ClearData() => m_ConfigData.Clear();

    /// <summary>The data as INI text: the unnamed section first without a header, then the others by name.</summary>
    public string GetString()
    {
        var text = new StringBuilder();
        // Written first because Parse starts in the unnamed section; after a header these keys
        // would be read back into that header's section.
        if (m_ConfigData.TryGetValue(DefaultSection, out var unnamed))
        {
            WriteKeys(text, unnamed);
        }

        foreach (var section in m_ConfigData.Values
                     .Where(section => section.section.Length > 0)
                     .OrderBy(section => section.section, StringComparer.InvariantCulture))
        {
            text.Append('[').Append(section.section).Append(']').AppendLine();
            WriteKeys(text, section);
        }

        return text.ToString();
    }

    private static void WriteKeys(StringBuilder text, IniDataSection section)
    {
        foreach (var (key, data) in section.datas)
        {
            if (data.comment.Length > 0)
            {
                text.AppendLine(data.comment);
            }

            text.Append(key).Append('=').Append(data.value).AppendLine();
        }
    }

    private void Parse(string text)
    {
        var section = DefaultSection;
        var comment = string.Empty;
        var lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var line = rawLine.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            // Tested first, so "#a=1" is a comment and not a pair; a mark later in a line stays in
            // the value.
            if (CommentMarks.Any(mark => line.StartsWith(mark, StringComparison.Ordinal)))
            {
                comment = line;
            }
            else if (line.StartsWith('[') && line.EndsWith(']'))
            {
                // Only remembers the name: the section is created by its first pair, so a header
                // without pairs leaves no entry.
                section = line[1..^1];
            }
            else
            {
                var equals = line.IndexOf('=');
                if (equals < 0)
                {
                    throw new FormatException(lineNumber.ToString(CultureInfo.InvariantCulture) + BadLineSuffix);
                }

                // Splits at the first "=", so "a=b=c" gives key "a" and value "b=c". A repeated
                // key takes the later value and comment but keeps its first position.
                Set(section, line[..equals].Trim(), line[(equals + 1)..].Trim(), comment);
            }
        }
    }
}
