using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Game.Tests.Support;

/// <summary>
/// The static values of the game layer as a fresh process has them: the game assembly and the libraries beside
/// it are loaded anew into a context of their own, each type's initialiser runs there, and its fields are read
/// as <see cref="Shape"/>s, which compare across the two contexts.
/// </summary>
internal static class FreshStatics
{
    /// <summary>The fresh shape of each field, by <see cref="StaticMembers.Name"/>; types whose initialiser fails there are left out.</summary>
    public static IReadOnlyDictionary<string, string> Of(Assembly assembly, IEnumerable<FieldInfo> fields)
    {
        var context = new IsolatedContext(Path.GetDirectoryName(assembly.Location)!);
        try
        {
            var fresh = context.LoadFromAssemblyPath(assembly.Location);
            var shapes = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var byType in fields.GroupBy(field => field.DeclaringType!))
            {
                var type = fresh.GetType(byType.Key.FullName!, throwOnError: true)!;
                try
                {
                    RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                }
                catch (TypeInitializationException)
                {
                    continue;
                }

                foreach (var field in byType)
                {
                    var twin = type.GetField(field.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)!;
                    shapes[StaticMembers.Name(field)] = Shape(twin.GetValue(null));
                }
            }

            return shapes;
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>
    /// What a value is, in words that mean the same in either context: null, a plain value, a collection's kind
    /// and size, a delegate's method, a lazy value's state, a structure's fields, or an object's type.
    /// </summary>
    public static string Shape(object? value) => Shape(value, depth: 0);

    private static string Shape(object? value, int depth)
    {
        switch (value)
        {
            case null:
                return "null";
            case string text:
                return '"' + text + '"';
            case Delegate call:
                return "delegate " + call.Method.DeclaringType?.FullName + "." + call.Method.Name;
            case Type type:
                return "type " + type.FullName;
            case ICollection collection:
                return value.GetType().Name + " of " + collection.Count;
        }

        var kind = value.GetType();
        if (kind.IsPrimitive || kind.IsEnum || value is decimal)
        {
            return Convert.ToString(value, CultureInfo.InvariantCulture)!;
        }

        if (kind.IsGenericType && kind.GetGenericTypeDefinition().FullName == typeof(Lazy<>).FullName)
        {
            return "lazy, made " + kind.GetProperty(nameof(Lazy<>.IsValueCreated))!.GetValue(value);
        }

        var count = kind.GetProperty("Count", typeof(int));
        if (count is not null && kind.GetInterfaces().Any(face => face.Name == "IEnumerable"))
        {
            return kind.Name + " of " + count.GetValue(value);
        }

        if (kind.IsValueType && depth < 2)
        {
            var fields = kind.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Select(field => Shape(field.GetValue(value), depth + 1));
            return "{" + string.Join(", ", fields) + "}";
        }

        return "a " + kind.FullName;
    }

    /// <summary>Loads the libraries of the folder anew; the .NET libraries and the test host come from the default context.</summary>
    private sealed class IsolatedContext(string folder) : AssemblyLoadContext("fresh statics", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            var path = Path.Combine(folder, name.Name + ".dll");
            var shared = name.Name!.StartsWith("System", StringComparison.Ordinal) || name.Name.StartsWith("Microsoft", StringComparison.Ordinal)
                || name.Name.StartsWith("xunit", StringComparison.Ordinal);
            return !shared && File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
