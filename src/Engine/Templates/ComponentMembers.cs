using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>A component type's public instance fields and read-write properties: what templates set and copies carry.</summary>
internal static class ComponentMembers
{
    private static readonly ConcurrentDictionary<Type, Member[]> Cache = new();

    public static Member[] For(Type type) => Cache.GetOrAdd(type, Collect);

    public static Member? Named(Type type, string name) =>
        For(type).FirstOrDefault(m => m.Name == name) ?? For(type).FirstOrDefault(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase));

    private static Member[] Collect(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var fields = type.GetFields(flags).Select(f => new Member(f.Name, f.FieldType, f.GetValue, f.SetValue));
        var properties = type.GetProperties(flags)
            .Where(p => p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && p.GetSetMethod() is not null && IsOwnOrEnabled(p))
            .Select(p => new Member(p.Name, p.PropertyType, p.GetValue, p.SetValue));
        return fields.Concat(properties).ToArray();
    }

    // The engine's own bookkeeping (name, owner) is not component data; the enabled flag is.
    private static bool IsOwnOrEnabled(PropertyInfo property) =>
        property.Name == nameof(Component.Enabled) || !property.DeclaringType!.IsAssignableFrom(typeof(Component));

    public sealed record Member(string Name, Type Type, Func<object?, object?> Get, Action<object?, object?> Set);
}
