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

    private static Type? Search(string name)
    {
        var candidates = BuiltOnTheEngine(AppDomain.CurrentDomain.GetAssemblies())
            .SelectMany(EngineRuntime.SafeTypes)
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(Transform))
            .ToArray();
        return candidates.FirstOrDefault(t => t.FullName == name) ?? candidates.FirstOrDefault(t => t.Name == name);
    }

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
