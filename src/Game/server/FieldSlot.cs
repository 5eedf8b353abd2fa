using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Quenzar;

/// <summary>One settable member of a record: its wire key, its carried-field bit, and how its value is read.</summary>
internal abstract class FieldSlot<TRecord>
{
    protected FieldSlot(string name, ulong carriedBit)
    {
        Name = name;
        Key = Encoding.UTF8.GetBytes(name);
        CarriedBit = carriedBit;
    }

    public string Name { get; }

    public byte[] Key { get; }

    public ulong CarriedBit { get; }

    /// <summary>The reader is on the member's value; leaves it on the value's last token.</summary>
    public abstract void Read(TRecord record, ref Utf8JsonReader reader);

    /// <summary>The slots of the record's settable members, their values read with <paramref name="options"/>.</summary>
    public static FieldSlot<TRecord>[] Of(JsonTypeInfo shape, JsonSerializerOptions options)
    {
        var carried = typeof(ICarriedFields).IsAssignableFrom(typeof(TRecord)) ? CarriedFieldNames.Of(typeof(TRecord)) : null;
        return shape.Properties
            .Where(property => property.Set is not null)
            .Select(property => Of(property, carried, options))
            .ToArray();
    }

    private static FieldSlot<TRecord> Of(JsonPropertyInfo property, CarriedFieldNames? carried, JsonSerializerOptions options)
    {
        var member = (MemberInfo)property.AttributeProvider!;
        return (FieldSlot<TRecord>)Activator.CreateInstance(
            typeof(FieldSlot<,>).MakeGenericType(typeof(TRecord), property.PropertyType),
            property.Name,
            carried?.Bit(member.Name) ?? 0UL,
            member,
            options)!;
    }
}

/// <summary>A member of type <typeparamref name="TField"/>, set through a compiled typed setter.</summary>
internal sealed class FieldSlot<TRecord, TField> : FieldSlot<TRecord>
{
    private readonly Action<TRecord, TField> set;
    private readonly ValueReader<TField> value;

    public FieldSlot(string name, ulong carriedBit, MemberInfo member, JsonSerializerOptions options)
        : base(name, carriedBit)
    {
        set = Setter(member);
        value = new ValueReader<TField>(options);
    }

    public override void Read(TRecord record, ref Utf8JsonReader reader) => set(record, value.Read(ref reader));

    private static Action<TRecord, TField> Setter(MemberInfo member)
    {
        var record = Expression.Parameter(typeof(TRecord));
        var value = Expression.Parameter(typeof(TField));
        Expression target = member is FieldInfo field ? Expression.Field(record, field) : Expression.Property(record, (PropertyInfo)member);
        return Expression.Lambda<Action<TRecord, TField>>(Expression.Assign(target, value), record, value).Compile();
    }
}
