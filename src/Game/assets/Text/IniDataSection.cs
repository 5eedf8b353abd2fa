/*
 * Holds one section's keys for IniDataParser, whose parsing and edits both arrive through Set.
 */
namespace Quenzar;

/// <summary>One INI section: its keys in the order they were added.</summary>
public sealed class IniDataSection
{
    public IniDataSection(string section) => this.section = section;

    public string section { get; }

    public OrderedDictionary<string, IniDataValue> datas { get; } = new();

    public void Set(string key, string? value, string? comment)
    {
        if (!datas.TryGetValue(key, out var data))
        {
            data = new IniDataValue();
            datas.Add(key, data);
        }

        // Updating the existing value in place keeps the key's position, and a null argument
        // leaves that half unchanged.
        data.Set(value, comment);
    }

    public IniDataValue? Get(string key) => datas.GetValueOrDefault(key);

    public void Remove(string key) => datas.Remove(key);
}
