using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Engine;

/// <summary>
/// Finds the static parameterless methods marked <see cref="BeforeFirstSceneAttribute"/> in assemblies, in the
/// order of their type's full name, then their name. The marks are read from each assembly's attribute table,
/// so only the marked methods are reflected: listing every method of every type of the game took about 30 ms
/// of each start.
/// </summary>
internal static class BeforeFirstSceneHooks
{
    public static IEnumerable<MethodInfo> Find(IEnumerable<Assembly> assemblies) =>
        assemblies.Distinct()
            .SelectMany(Marked)
            .Where(m => m.IsStatic && m.GetParameters().Length == 0)
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)
            .ThenBy(m => m.Name, StringComparer.Ordinal);

    private static unsafe IEnumerable<MethodInfo> Marked(Assembly assembly)
    {
        if (!assembly.TryGetRawMetadata(out var blob, out var length))
        {
            // An assembly made at run time has no attribute table to read.
            return EngineRuntime.SafeTypes(assembly)
                .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                .Where(m => m.IsDefined(typeof(BeforeFirstSceneAttribute), inherit: false));
        }

        var reader = new MetadataReader(blob, length);
        var marked = new List<MethodInfo>();
        foreach (var handle in reader.CustomAttributes)
        {
            var attribute = reader.GetCustomAttribute(handle);
            if (attribute.Parent.Kind == HandleKind.MethodDefinition && IsTheMark(reader, attribute.Constructor) &&
                assembly.ManifestModule.ResolveMethod(MetadataTokens.GetToken(attribute.Parent)) is MethodInfo method &&
                method.IsDefined(typeof(BeforeFirstSceneAttribute), inherit: false))
            {
                marked.Add(method);
            }
        }

        return marked;
    }

    // The attribute's type by name; the reflected method confirms it is the engine's own.
    private static bool IsTheMark(MetadataReader reader, EntityHandle constructor)
    {
        var type = constructor.Kind switch
        {
            HandleKind.MemberReference => reader.GetMemberReference((MemberReferenceHandle)constructor).Parent,
            HandleKind.MethodDefinition => reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType(),
            _ => default,
        };
        return type.Kind switch
        {
            HandleKind.TypeReference => reader.StringComparer.Equals(reader.GetTypeReference((TypeReferenceHandle)type).Name, nameof(BeforeFirstSceneAttribute)),
            HandleKind.TypeDefinition => reader.StringComparer.Equals(reader.GetTypeDefinition((TypeDefinitionHandle)type).Name, nameof(BeforeFirstSceneAttribute)),
            _ => false,
        };
    }
}
