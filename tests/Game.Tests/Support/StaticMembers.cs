using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Game.Tests.Support;

/// <summary>
/// The static members of an assembly that can hold state from one test to the next: static fields that are
/// not read-only, static auto-properties with a setter (by their backing field), and read-only static fields
/// whose value can change inside (a collection, an object with writable fields). Exempt: constants, read-only
/// fields of values that cannot change (strings, numbers, enums, types, delegates, patterns, frozen and
/// immutable collections, objects whose own fields are all read-only and of such values), locks, and what the
/// compiler makes (lambda caches, closures, fixed data): it holds only what the source already says.
/// </summary>
internal static class StaticMembers
{
    private const BindingFlags DeclaredStatics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags DeclaredInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, bool> Immutable = new();

    /// <summary>Every mutable static field of the assembly's types (generic ones as declared), in a stable order.</summary>
    public static IReadOnlyList<FieldInfo> MutableIn(Assembly assembly) =>
        assembly.GetTypes()
            .Where(type => !IsCompilerMade(type))
            .SelectMany(type => type.GetFields(DeclaredStatics))
            .Where(IsMutable)
            .OrderBy(Name, StringComparer.Ordinal)
            .ToList();

    /// <summary>"Type.Member", the member being the property for an auto-property's backing field.</summary>
    public static string Name(FieldInfo field) => TypeName(field.DeclaringType!) + "." + MemberName(field);

    /// <summary>The member as the source names it: the property for an auto-property's backing field.</summary>
    public static string MemberName(FieldInfo field) =>
        field.Name.StartsWith('<') && field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? field.Name[1..field.Name.IndexOf('>', StringComparison.Ordinal)] : field.Name;

    public static string TypeName(Type type) =>
        type.IsNested ? TypeName(type.DeclaringType!) + "+" + Plain(type) : (type.Namespace is null ? "" : type.Namespace + ".") + Plain(type);

    public static bool IsMutable(FieldInfo field)
    {
        if (field.IsLiteral || IsCompilerMade(field))
        {
            return false;
        }

        return !field.IsInitOnly || !IsImmutable(field.FieldType);
    }

    /// <summary>Whether a value of the type, once stored, can never change inside.</summary>
    public static bool IsImmutable(Type type) => Immutable.GetOrAdd(type, static t => Compute(t, []));

    private static bool Compute(Type type, HashSet<Type> visiting)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(decimal) || type == typeof(object)
            || type == typeof(Type) || typeof(Delegate).IsAssignableFrom(type) || type == typeof(Regex) || type == typeof(Lock)
            || type == typeof(Guid) || type == typeof(DateTime) || type == typeof(TimeSpan) || type == typeof(DateTimeOffset)
            || type == typeof(Uri) || type == typeof(System.Text.CompositeFormat) || type == typeof(System.Text.Encoding)
            || typeof(MemberInfo).IsAssignableFrom(type))
        {
            return true;
        }

        if (type.IsGenericType && IsImmutableCollection(type.GetGenericTypeDefinition()))
        {
            return type.GetGenericArguments().All(argument => Compute(argument, visiting));
        }

        if (type.IsArray || type.IsInterface || type.IsAbstract || type.IsGenericParameter || (!type.IsValueType && !type.IsSealed))
        {
            return false;
        }

        if (!visiting.Add(type))
        {
            return true;
        }

        // A sealed object whose every field (its bases' too) is read-only and holds an unchanging value; a value
        // stored read-only cannot be written at all, so only what its fields point to counts.
        for (var level = type; level is not null && level != typeof(object) && level != typeof(ValueType); level = level.BaseType)
        {
            if (level.GetFields(DeclaredInstance).Any(field => (!type.IsValueType && !field.IsInitOnly) || !Compute(field.FieldType, visiting)))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsImmutableCollection(Type definition) =>
        definition == typeof(ImmutableArray<>) || definition == typeof(ImmutableList<>) || definition == typeof(ImmutableDictionary<,>)
        || definition == typeof(ImmutableHashSet<>) || definition == typeof(ImmutableSortedSet<>)
        || definition == typeof(FrozenSet<>) || definition == typeof(FrozenDictionary<,>) || definition == typeof(Nullable<>)
        || definition == typeof(KeyValuePair<,>) || definition.FullName?.StartsWith("System.ValueTuple`", StringComparison.Ordinal) == true
        || definition.FullName?.StartsWith("System.Tuple`", StringComparison.Ordinal) == true;

    private static bool IsCompilerMade(MemberInfo member)
    {
        if (member is FieldInfo field && field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
        {
            return false;
        }

        for (var at = member; at is not null; at = at.DeclaringType)
        {
            if (at.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) || at.Name.StartsWith('<'))
            {
                return true;
            }
        }

        return false;
    }

    private static string Plain(Type type)
    {
        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        return tick < 0 ? name : name[..tick] + "<" + string.Join(",", type.GetGenericArguments().Select(argument => argument.Name)) + ">";
    }
}
