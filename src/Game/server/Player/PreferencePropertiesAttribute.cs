namespace Quenzar;

/// <summary>
/// On a partial manager: the build writes one held copy and one typed property per number, bool or text
/// field of <see cref="Record"/>, and the copy from it, from the record's own fields (tools/SourceGenerators).
/// The manager supplies <c>Set</c> and, for <see cref="BigIntegerTextAttribute"/> fields, <c>ParseBig</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PreferencePropertiesAttribute : Attribute
{
    public PreferencePropertiesAttribute(Type record) => Record = record;

    public Type Record { get; }
}

/// <summary>A record field that holds a big integer as decimal text; the manager holds it as a <see cref="BigInteger"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BigIntegerTextAttribute : Attribute
{
}
