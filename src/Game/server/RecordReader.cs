using System.Linq.Expressions;
using System.Text;
using System.Text.Json;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Quenzar;

/// <summary>A reader of a whole received message: its root record.</summary>
internal interface IMessageReader
{
    /// <summary>The reader is on the message's opening brace; false when the reference must read it.</summary>
    bool TryReadMessage(ref Utf8JsonReader reader, out object? message);
}

/// <summary>
/// Reads a record object key by key into its <see cref="FieldSlot{TRecord}"/>s: the members and keys of the
/// reference reading's own contract for the class. A key is taken only as written (exact, unescaped, once): a key
/// that matches a member only when case is ignored, a key given twice, an escaped or non-ASCII key and the
/// reference's "$" metadata keys are declined, so the reference's rules for them (last value wins, lists appended)
/// decide. Unknown keys are skipped, as the reference skips them. An <see cref="ICarriedFields"/> record learns the
/// keys it was sent.
/// </summary>
internal sealed class RecordReader<TRecord> : ValueReader<TRecord>, IMessageReader
    where TRecord : class
{
    private readonly Func<TRecord> create = Expression.Lambda<Func<TRecord>>(Expression.New(typeof(TRecord))).Compile();
    private readonly bool carriesFields = typeof(ICarriedFields).IsAssignableFrom(typeof(TRecord));

    // Made on first read: a member's reader may be this one (a record that holds its own kind). Null when a member
    // has a type this reading leaves to the reference.
    private readonly Lazy<FieldSlot<TRecord>[]?> slots;

    public RecordReader(JsonObjectContract contract) =>
        slots = new(() => FieldSlot<TRecord>.Of(contract), LazyThreadSafetyMode.PublicationOnly);

    public bool TryReadMessage(ref Utf8JsonReader reader, out object? message)
    {
        TRecord? record = null;
        var read = reader.TokenType == JsonTokenType.StartObject && TryRead(ref reader, ref record);
        message = record;
        return read;
    }

    public override bool TryRead(ref Utf8JsonReader reader, ref TRecord? value)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            value = null;
            return true;
        }

        if (reader.TokenType != JsonTokenType.StartObject || slots.Value is not { } fields)
        {
            return false;
        }

        var record = value ?? create();
        var seen = 0UL;
        var next = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueIsEscaped)
            {
                return false;
            }

            var key = reader.ValueSpan;
            var index = Find(key, fields, next);
            reader.Read();
            if (index < 0)
            {
                if (!IsUnknown(key, fields))
                {
                    return false;
                }

                reader.Skip();
                continue;
            }

            var bit = 1UL << index;
            if ((seen & bit) != 0 || !fields[index].TryRead(record, ref reader))
            {
                return false;
            }

            seen |= bit;
            next = index + 1;
        }

        if (carriesFields)
        {
            MarkCarried((ICarriedFields)record, fields, seen);
        }

        value = record;
        return true;
    }

    // The server writes keys in the record's order, so the search starts after the last key found.
    private static int Find(ReadOnlySpan<byte> key, FieldSlot<TRecord>[] fields, int next)
    {
        var index = next < fields.Length ? next : 0;
        for (var tried = 0; tried < fields.Length; tried++)
        {
            if (key.SequenceEqual(fields[index].Key))
            {
                return index;
            }

            index = index + 1 < fields.Length ? index + 1 : 0;
        }

        return -1;
    }

    // A key the reference skips too: plain ASCII, no metadata "$", and no member's name ignoring case.
    private static bool IsUnknown(ReadOnlySpan<byte> key, FieldSlot<TRecord>[] fields)
    {
        if (!Ascii.IsValid(key) || key.StartsWith("$"u8))
        {
            return false;
        }

        foreach (var field in fields)
        {
            if (Ascii.EqualsIgnoreCase(key, field.Key))
            {
                return false;
            }
        }

        return true;
    }

    private static void MarkCarried(ICarriedFields record, FieldSlot<TRecord>[] fields, ulong seen)
    {
        var carried = 0UL;
        for (var index = 0; index < fields.Length; index++)
        {
            if ((seen & (1UL << index)) != 0)
            {
                carried |= fields[index].CarriedBit;
            }
        }

        record.MarkCarried(carried);
    }
}

/// <summary>
/// Which record classes <see cref="RecordReader{TRecord}"/> reads: plain members under their own ASCII names, made
/// by a public parameterless constructor, nothing in the reference's contract that changes reading (converters,
/// callbacks, extension data, required or ignored members, reference handling, read-only members).
/// </summary>
internal static class RecordShape
{
    private const int MaxMembers = 64;

    public static bool IsPlain(JsonObjectContract contract) =>
        contract is
        {
            DefaultCreator: not null, DefaultCreatorNonPublic: false, OverrideCreator: null, Converter: null,
            ExtensionDataSetter: null, MemberSerialization: MemberSerialization.OptOut, MissingMemberHandling: null,
            ItemRequired: null, IsReference: null, ItemIsReference: null, ItemConverter: null, ItemTypeNameHandling: null,
            ItemReferenceLoopHandling: null,
        }
        && !contract.UnderlyingType.IsValueType
        && contract.UnderlyingType != typeof(object)
        && contract.OnDeserializingCallbacks.Count == 0
        && contract.OnDeserializedCallbacks.Count == 0
        && contract.OnErrorCallbacks.Count == 0
        && contract.CreatorParameters.Count == 0
        && contract.Properties.Count <= MaxMembers
        && contract.Properties.All(IsPlain)
        && UntypedMembersStartEmpty(contract);

    private static bool IsPlain(Newtonsoft.Json.Serialization.JsonProperty property) =>
        property is
        {
            Ignored: false, Writable: true, Readable: true, Converter: null, ItemConverter: null, Required: Required.Default,
            ShouldDeserialize: null, SetIsSpecified: null, ObjectCreationHandling: null, NullValueHandling: null,
            DefaultValueHandling: null, IsReference: null, TypeNameHandling: null, ReferenceLoopHandling: null,
            ItemIsReference: null, ItemTypeNameHandling: null, ItemReferenceLoopHandling: null, PropertyType: not null,
            PropertyName: { Length: > 0 } name,
        }
        && Ascii.IsValid(name)
        && name[0] != '$';

    // An untyped member that a new record already fills would be filled in place by the reference; none is.
    private static bool UntypedMembersStartEmpty(JsonObjectContract contract)
    {
        var untyped = contract.Properties.Where(property => property.PropertyType == typeof(object)).ToArray();
        if (untyped.Length == 0)
        {
            return true;
        }

        var sample = contract.DefaultCreator!();
        return untyped.All(property => property.ValueProvider?.GetValue(sample) is null);
    }
}
