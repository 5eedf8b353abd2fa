namespace Quenzar;

/// <summary>One row of a configuration table; a concrete row adds one public field per column.</summary>
public abstract class BaseVO
{
    /// <summary>The row's position in its table, set when the table is parsed.</summary>
    public int index;

    public int id;

    /// <summary>Read only by tables with a key index.</summary>
    public string? key;

    public abstract string FileName { get; }

    public abstract string VOName { get; }
}
