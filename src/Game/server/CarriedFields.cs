namespace Quenzar;

/// <summary>
/// A record that knows which of its fields the received frame carried, so a missing number is told apart
/// from a sent zero without reading the text again. The message reader marks each field it sets.
/// </summary>
public interface ICarriedFields
{
    void MarkCarried(string field);

    /// <summary>True when the frame that made this record carried the field (its wire key, the field's name).</summary>
    bool Carried(string field);
}

/// <summary>The set behind <see cref="ICarriedFields"/>; a record holds one.</summary>
public sealed class CarriedFieldSet
{
    private readonly HashSet<string> fields = new(StringComparer.Ordinal);

    public void Mark(string field) => fields.Add(field);

    public bool Contains(string field) => fields.Contains(field);
}
