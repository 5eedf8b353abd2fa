using System.Collections.Concurrent;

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

    private static readonly string EngineAssembly = typeof(Component).Assembly.GetName().Name!;

    private static Type? Search(string name)
    {
        var candidates = AppDomain.CurrentDomain.GetAssemblies()
            .Where(MayHoldComponents)
            .SelectMany(EngineRuntime.SafeTypes)
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(Transform))
            .ToArray();
        return candidates.FirstOrDefault(t => t.FullName == name) ?? candidates.FirstOrDefault(t => t.Name == name);
    }

    // Only the engine and the assemblies built on it can hold components; listing the types of the others (the
    // base library's thousands) took most of the first scene's load.
    private static bool MayHoldComponents(System.Reflection.Assembly assembly) =>
        assembly == typeof(Component).Assembly || assembly.GetReferencedAssemblies().Any(r => r.Name == EngineAssembly);
}
