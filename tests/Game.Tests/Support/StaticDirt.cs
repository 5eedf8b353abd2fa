/*
 * Changes a static field through reflection so that a test can check whether its state gets put
 * back. A writable field is given a different value, worked out from its type and current value; a
 * read-only one keeps its object, which gains an entry instead. Both routes build missing values
 * with the same factory, which calls back into the value-changing code for structures. The result
 * tells the caller whether the attempt went through.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Tests.Support;

/// <summary>
/// Leaves a static field other than it was, as an earlier test might: a writable field gets another value (a
/// value becomes null, null becomes a value), a read-only collection gets one more entry.
/// </summary>
internal static class StaticDirt
{
    /// <summary>Dirties the field; false when this kind of field cannot be dirtied by hand.</summary>
    public static bool Dirty(FieldInfo field)
    {
        // A constructor or Add method that throws under reflection arrives as
        // TargetInvocationException, and a value that does not fit as ArgumentException; these
        // mean "cannot be dirtied", while exception types outside the filter reach the caller.
        try
        {
            return TryDirty(field);
        }
        catch (Exception exception) when (exception is TargetInvocationException or NotSupportedException or ArgumentException or MemberAccessException)
        {
            return false;
        }
    }

    private static bool TryDirty(FieldInfo field)
    {
        var value = field.GetValue(null);
        // A read-only static cannot be reassigned, so only the object it holds can change; a null
        // one offers nothing to change.
        if (field.IsInitOnly)
        {
            return value is not null && AddEntry(value);
        }

        if (Other(field.FieldType, value) is not { } other)
        {
            return false;
        }

        field.SetValue(null, other.Value);
        return true;
    }

    /// <summary>
    /// The tuple separates two kinds of null: a tuple holding null means "write null", while no
    /// tuple means no other value could be found.
    /// </summary>
    private static (object? Value, bool)? Other(Type type, object? value)
    {
        if (type == typeof(string))
        {
            return ((value as string) + "~dirty", true);
        }

        // Must precede the primitive case, since bool is primitive too: true would become 1 + 1 =
        // 2, which converts back to true.
        if (type == typeof(bool))
        {
            return (!(bool)value!, true);
        }

        if (type.IsEnum)
        {
            // The result need not be a named member: 2 becomes 3 whether or not 3 is declared.
            return (Enum.ToObject(type, Convert.ToInt64(value, null) + 1), true);
        }

        if (type.IsPrimitive)
        {
            return (Convert.ChangeType(Convert.ToDouble(value, null) + 1, type, null), true);
        }

        // Must precede the value-type case, because an empty nullable is boxed as null and Shifted
        // needs an object.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return (value is null ? Make(inner) : null, true);
        }

        if (type.IsValueType)
        {
            return (Shifted(value!), true);
        }

        return value is not null ? (null, true) : Make(type) is { } made ? (made, true) : null;
    }

    /// <summary>A copy of the structure with its first number or flag changed.</summary>
    private static object Shifted(object value)
    {
        var field = value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .FirstOrDefault(f => f.FieldType.IsPrimitive);
        if (field is not null)
        {
            // Reflection writes into the box itself, so the caller's boxed copy changes and the
            // static field does not until TryDirty stores it.
            field.SetValue(value, Other(field.FieldType, field.GetValue(value))!.Value.Value);
        }

        return value;
    }

    /// <summary>A value of the type that no test made: an empty delegate, an empty array, a new or bare object.</summary>
    private static object? Make(Type type)
    {
        if (type == typeof(string))
        {
            return "~dirty";
        }

        if (type == typeof(Type))
        {
            return typeof(StaticDirt);
        }

        if (type.IsValueType)
        {
            return Shifted(Activator.CreateInstance(type)!);
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            // Builds a lambda matching any signature, whose body only returns the default of the
            // return type, or does nothing for void.
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }

        if (type.IsArray)
        {
            // Length one, with the element type's default in it.
            return Array.CreateInstance(type.GetElementType()!, 1);
        }

        var concrete = type.IsAbstract || type.IsInterface ? Implementation(type) : type;
        if (concrete is null)
        {
            return null;
        }

        // Without a parameterless constructor the object is created with no constructor or field
        // initialiser run, so its fields are all zero or null.
        return concrete.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } constructor
            && !concrete.ContainsGenericParameters
            ? constructor.Invoke(null)
            : RuntimeHelpers.GetUninitializedObject(concrete);
    }

    /// <summary>
    /// The type's own assembly is searched before the test assembly; no match makes Make return
    /// null.
    /// </summary>
    private static Type? Implementation(Type type) =>
        new[] { type.Assembly, typeof(StaticDirt).Assembly }.SelectMany(SafeTypes)
            .FirstOrDefault(t => type.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters);

    private static IEnumerable<Type> SafeTypes(Assembly assembly) => assembly.GetTypes();

    private static bool AddEntry(object collection)
    {
        var kind = collection.GetType();
        if (collection is IDictionary dictionary && kind.IsGenericType)
        {
            var arguments = kind.GetGenericArguments();
            // The indexer overwrites where Add would throw on a key already present, such as
            // "~dirty" from an earlier call.
            dictionary[Make(arguments[0]) ?? new object()] = Make(arguments[1]);
            return true;
        }

        // Covers lists, sets, queues and stacks by method name, as they share no non-generic
        // interface for adding.
        var add = kind.GetMethods().FirstOrDefault(m => m.Name is "Add" or "Enqueue" or "Push" && m.GetParameters().Length == 1);
        if (add is null || kind.IsArray)
        {
            return false;
        }

        add.Invoke(collection, [Make(add.GetParameters()[0].ParameterType)]);
        return true;
    }
}
