using System.Reflection;
using Engine;

namespace LuaHost;

/// <summary>
/// Types found by the names the scripts use: a full name, a bare name ("UIButtonScaleType"), or a nested
/// type under its owner ("AppConst.AppSlicingScheme"), among the system's own classes: the host's, the UI
/// toolkit's, the engine's, the skeletal runtime's and the platform stand-ins'.
/// </summary>
public static class ScriptTypes
{
    private static readonly Assembly[] Own =
    [
        typeof(ScriptTypes).Assembly, typeof(Toolkit.UIWidget).Assembly, typeof(EngineObject).Assembly,
        typeof(Skeletons.Timeline).Assembly, typeof(Platform.Store.PurchaseFailureReason).Assembly,
    ];

    // The first of the assemblies above wins when two public types share a short name.
    private static readonly Lazy<Dictionary<string, Type>> ByShortName = new(() =>
    {
        var names = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in Own.SelectMany(a => a.GetExportedTypes()))
        {
            names.TryAdd(type.Name, type);
            var full = type.FullName!.Replace('+', '.');
            names.TryAdd(type.Namespace is { } ns ? full[(ns.Length + 1)..] : full, type);
        }

        return names;
    });

    /// <summary>The type of that name among the system's own classes, or none.</summary>
    public static Type? Find(string name) =>
        Own.Select(a => a.GetType(name)).FirstOrDefault(t => t is not null) ?? ByShortName.Value.GetValueOrDefault(name);

    /// <summary>
    /// The type "<paramref name="assemblyName"/>.<paramref name="className"/>": in the assembly of that name
    /// (where the class name may also be namespace-qualified), else among the system's own classes, so a
    /// namespace such as "LuaHost", "Quenzar", "ProjectApp" or "Toolkit" serves as the assembly name.
    /// </summary>
    public static Type? FindIn(string assemblyName, string className)
    {
        var fullName = assemblyName + "." + className;
        var named = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == assemblyName);
        return named?.GetType(fullName) ?? named?.GetType(className) ?? Own.Select(a => a.GetType(fullName)).FirstOrDefault(t => t is not null);
    }
}
