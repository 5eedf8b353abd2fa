using Quenzar;

namespace ProjectApp;

/// <summary>A table of the application's configuration file "Config", named and described by its subclass.</summary>
public abstract class ConfigTableModel<M, V>(string voName, string descName, bool hasKeyIndex = false) : BaseVOModel<M, V>
    where M : ConfigTableModel<M, V>, new()
    where V : BaseVO, new()
{
    public override string DescName => descName;

    public override string FileName => ConfigRow.ConfigFileName;

    public override string VOName => voName;

    public override bool HasKeyIndex => hasKeyIndex;

    public override V MakeVO() => new();
}

/// <summary>A row of the configuration file "Config".</summary>
public abstract class ConfigRow : BaseVO
{
    public const string ConfigFileName = "Config";

    public override string FileName => ConfigFileName;
}

/// <summary>A row of a constants table: a name and a value that is a JSON string or number.</summary>
public abstract class StaticValueRow : ConfigRow
{
    public string? staticKey;
    public Newtonsoft.Json.Linq.JToken? staticValue;
}
