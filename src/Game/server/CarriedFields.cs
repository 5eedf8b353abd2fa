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

/// <summary>
/// The set behind <see cref="ICarriedFields"/>; a record holds one. The reader marks fields with the names of
/// its own contract, so a few references compared in a short array are all it costs.
/// </summary>
public sealed class CarriedFieldSet
{
    private string[] fields = Array.Empty<string>();
    private int count;

    public void Mark(string field)
    {
        if (Contains(field))
        {
            return;
        }

        if (count == fields.Length)
        {
            Array.Resize(ref fields, Math.Max(4, count * 2));
        }

        fields[count++] = field;
    }

    public bool Contains(string field)
    {
        for (var i = 0; i < count; i++)
        {
            if (string.Equals(fields[i], field, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
