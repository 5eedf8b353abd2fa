using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Newtonsoft.Json.Serialization;

namespace Quenzar;

/// <summary>One settable member of a record: its wire key, its carried-field bit, and how its value is read.</summary>
internal abstract class FieldSlot<TRecord>
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    protected FieldSlot(string name, ulong carriedBit)
    {
        Key = Encoding.UTF8.GetBytes(name);
        CarriedBit = carriedBit;
    }

    public byte[] Key { get; }

    public ulong CarriedBit { get; }

    /// <summary>The reader is on the member's value; leaves it on the value's last token. False: declined.</summary>
    public abstract bool TryRead(TRecord record, ref Utf8JsonReader reader);

    /// <summary>The slots of the contract's members in its order, or null when one has a type left to the reference.</summary>
    public static FieldSlot<TRecord>[]? Of(JsonObjectContract contract)
    {
        var carried = typeof(ICarriedFields).IsAssignableFrom(typeof(TRecord)) ? CarriedFieldNames.Of(typeof(TRecord)) : null;
        var slots = new FieldSlot<TRecord>[contract.Properties.Count];
        for (var index = 0; index < slots.Length; index++)
        {
            var property = contract.Properties[index];
            var type = property.PropertyType!;
            if (ValueReaders.For(type) is not { } reader)
            {
                return null;
            }

            var member = (MemberInfo?)property.DeclaringType!.GetField(property.UnderlyingName!, Declared)
                ?? property.DeclaringType.GetProperty(property.UnderlyingName!, Declared)!;
            slots[index] = (FieldSlot<TRecord>)Activator.CreateInstance(
                typeof(FieldSlot<,>).MakeGenericType(typeof(TRecord), type),
                property.PropertyName!,
                carried?.Bit(property.UnderlyingName!) ?? 0UL,
                member,
                reader)!;
        }

        return slots;
    }
}

/// <summary>A member of type <typeparamref name="TField"/>, read through a compiled typed getter and setter.</summary>
internal sealed class FieldSlot<TRecord, TField> : FieldSlot<TRecord>
{
    private readonly Action<TRecord, TField?> set;

    // Only for a record, list or dictionary, which is filled in place when the member already holds one.
    private readonly Func<TRecord, TField?>? get;
    private readonly ValueReader<TField> value;

    public FieldSlot(string name, ulong carriedBit, MemberInfo member, ValueReader<TField> value)
        : base(name, carriedBit)
    {
        var record = Expression.Parameter(typeof(TRecord));
        var target = member is FieldInfo field ? Expression.Field(record, field) : Expression.Property(record, (PropertyInfo)member);
        var item = Expression.Parameter(typeof(TField));
        set = Expression.Lambda<Action<TRecord, TField?>>(Expression.Assign(target, item), record, item).Compile();
        get = ValueReaders.FillsInPlace(typeof(TField)) ? Expression.Lambda<Func<TRecord, TField?>>(target, record).Compile() : null;
        this.value = value;
    }

    public override bool TryRead(TRecord record, ref Utf8JsonReader reader)
    {
        var current = get is null ? default : get(record);
        if (!value.TryRead(ref reader, ref current))
        {
            return false;
        }

        set(record, current);
        return true;
    }
}
