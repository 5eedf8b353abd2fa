using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Finds component types by name in every loaded assembly: by full name first, then by short name.</summary>
internal static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new();

    public static Type? Find(string name) => Cache.GetOrAdd(name, Search) ?? Retry(name);

    // Assemblies load lazily, so a name missed once may resolve later.
    private static Type? Retry(string name)
    {
        var found = Search(name);
        if (found is not null)
        {
            Cache[name] = found;
        }

        return found;
    }

    // A full name is asked of each assembly's own type table; only a short name walks the types, and it stops
    // at the first match (the engine's own come first), so the game's thousands of types are seldom listed.
    private static Type? Search(string name)
    {
        var assemblies = BuiltOnTheEngine(AppDomain.CurrentDomain.GetAssemblies());
        return assemblies.Select(a => TypeNamed(a, name)).FirstOrDefault(t => t is not null && IsComponent(t))
            ?? assemblies.SelectMany(EngineRuntime.SafeTypes).FirstOrDefault(t => t.Name == name && IsComponent(t));
    }

    // A name a template file gives that is no type name at all ("A, B", "A[") finds nothing.
    private static Type? TypeNamed(Assembly assembly, string name)
    {
        try
        {
            return assembly.GetType(name, throwOnError: false);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static bool IsComponent(Type type) => typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && type != typeof(Transform);

    // Only the engine and the assemblies built on it, directly or through another (a component derived from a
    // toolkit one), can hold components; listing the types of the others (the base library's thousands) took
    // most of the first scene's load.
    private static List<Assembly> BuiltOnTheEngine(Assembly[] loaded)
    {
        var engine = typeof(Component).Assembly;
        var found = new List<Assembly> { engine };
        var names = new HashSet<string>(StringComparer.Ordinal) { engine.GetName().Name! };
        var references = loaded.Where(a => a != engine && !a.IsDynamic).ToDictionary(a => a, a => a.GetReferencedAssemblies());
        for (var grew = true; grew;)
        {
            grew = false;
            foreach (var (assembly, referenced) in references.Where(r => !found.Contains(r.Key)).ToArray())
            {
                if (referenced.Any(r => r.Name is not null && names.Contains(r.Name)))
                {
                    found.Add(assembly);
                    names.Add(assembly.GetName().Name!);
                    grew = true;
                }
            }
        }

        return found;
    }
}
