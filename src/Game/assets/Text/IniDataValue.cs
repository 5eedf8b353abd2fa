namespace Quenzar;

/// <summary>One INI value and the comment line written back above its key.</summary>
public sealed class IniDataValue
{
    public string value { get; private set; } = string.Empty;

    public string comment { get; private set; } = string.Empty;

    /// <summary>Sets each of the two that is not null.</summary>
    public void Set(string? value, string? comment)
    {
        if (value is not null)
        {
            this.value = value;
        }

        if (comment is not null)
        {
            this.comment = comment;
        }
    }
}
