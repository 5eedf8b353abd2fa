using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Quenzar;

/// <summary>
/// A record that knows which of its fields the received frame carried, so a missing number is told apart
/// from a sent zero without reading the text again. The message reader marks each field it sets.
/// </summary>
public interface ICarriedFields
{
    /// <summary>Marks the fields the frame carried: bits of <see cref="CarriedFieldNames.Of"/> for the record's class.</summary>
    void MarkCarried(ulong fieldBits);

    /// <summary>True when the frame that made this record carried the field (its wire key, the field's name).</summary>
    bool Carried(string field);
}

/// <summary>The names of a record's public fields and properties (its wire keys), each with its bit in a <see cref="CarriedFieldSet"/>.</summary>
public sealed class CarriedFieldNames
{
    private const int MaxFields = 64;

    private readonly string[] names;

    private CarriedFieldNames(string[] names) => this.names = names;

    public static CarriedFieldNames Of(Type record)
    {
        var names = record.GetMembers(BindingFlags.Public | BindingFlags.Instance)
            .Where(member => member is FieldInfo or PropertyInfo)
            .Select(member => member.Name)
            .ToArray();
        return names.Length <= MaxFields
            ? new CarriedFieldNames(names)
            : throw new ArgumentException($"{record.Name} has {names.Length} fields, more than a carried-field set holds ({MaxFields}).", nameof(record));
    }

    /// <summary>The field's bit, or 0 for a name that is not one of the record's fields.</summary>
    public ulong Bit(string field)
    {
        var index = Array.IndexOf(names, field);
        return index < 0 ? 0 : 1UL << index;
    }
}

/// <summary>
/// The set behind <see cref="ICarriedFields"/>: one bit per field of the record, so marking what a frame carried
/// makes nothing. A record holds one as a (mutable) field beside its <see cref="CarriedFieldNames"/>.
/// </summary>
public struct CarriedFieldSet
{
    private ulong bits;

    public void Mark(ulong fieldBits) => bits |= fieldBits;

    public readonly bool Contains(CarriedFieldNames names, string field) => (bits & names.Bit(field)) != 0;
}

/// <summary>
/// The reader's default contracts, where each member of an <see cref="ICarriedFields"/> record marks itself
/// carried when the reader meets its key (the member's value itself is read as by the default contract).
/// </summary>
internal sealed class CarriedFieldsResolver : DefaultContractResolver
{
    protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization)
    {
        var properties = base.CreateProperties(type, memberSerialization);
        if (typeof(ICarriedFields).IsAssignableFrom(type))
        {
            var names = CarriedFieldNames.Of(type);
            foreach (var property in properties)
            {
                var bit = names.Bit(property.UnderlyingName!);
                property.ShouldDeserialize = record =>
                {
                    ((ICarriedFields)record).MarkCarried(bit);
                    return true;
                };
            }
        }

        return properties;
    }
}
