/*
 * Turns JSON text into a tree of prototype objects. Load maps a resource path to a file and passes
 * its text to Parse, which passes the root node to Build; Build calls itself for child nodes and
 * fills each object through AddComponent and SetMember. A wrong structure throws and loses the
 * whole template, whereas an unknown component type or an unsuitable member value is logged and
 * skipped. Nothing is cached here, so each Load reads the file again.
 */
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Object templates: a JSON tree of objects ("name", "active", "layer", "tag", "position", "rotation" in
/// Euler degrees, "scale", "components", "children"); each component is {"type": name, member: value, ...}.
/// A template becomes an inactive prototype outside the scene, which <see cref="SceneObject.Clone"/> copies.
/// </summary>
public static class ObjectTemplate
{
    public const string Extension = ".prefab.json";

    /// <summary>Builds the prototype; malformed JSON throws a <see cref="FormatException"/>.</summary>
    public static SceneObject Parse(string json)
    {
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (JsonReaderException ex)
        {
            // Valid JSON whose top level is not an object, such as [1, 2], also ends here, so
            // callers have one exception type to handle for both cases.
            throw new FormatException($"The template is not a JSON object: {ex.Message}", ex);
        }

        return Build(root, parent: null);
    }

    /// <summary>Reads "&lt;resource folder&gt;/&lt;path&gt;.prefab.json"; null (with an error line when it is broken) when there is none.</summary>
    public static SceneObject? Load(string resourcePath)
    {
        var folder = Path.GetFullPath(AppEnvironment.ResourcePath);
        var file = Path.GetFullPath(Path.Combine(folder, resourcePath + Extension));
        // Both paths are already absolute with ".." resolved. Exactly one separator is put after
        // the folder, so with folder /data/res the sibling file /data/res2/a.prefab.json does not
        // match the prefix.
        if (!file.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            EngineLog.Error($"Template \"{resourcePath}\" is outside the resource folder.");
            return null;
        }

        if (!File.Exists(file))
        {
            return null;
        }

        try
        {
            return Parse(File.ReadAllText(file));
        }
        catch (FormatException ex)
        {
            EngineLog.Error($"Template \"{resourcePath}\" is malformed: {ex.Message}");
            return null;
        }
    }

    private static SceneObject Build(JObject node, SceneObject? parent)
    {
        var active = node.Value<bool?>("active") ?? true;
        // Only the root is forced inactive; a child keeps its own flag and is held back by the
        // root. ActiveInTemplate keeps the wanted state, which ObjectCopier reads for prototypes:
        // a root with "active": true is built inactive, yet its copy is activated.
        var sceneObject = new SceneObject(node.Value<string>("name") ?? "Object", isPrototype: true, activeSelf: parent is not null && active)
        {
            ActiveInTemplate = active,
            Layer = node.Value<int?>("layer") ?? 0,
            Tag = node.Value<string>("tag") ?? "Untagged",
        };
        var transform = sceneObject.Transform;
        // The parent is set before any component is added, so a child whose own flag is true
        // already hangs under the inactive root and no creation hook runs.
        transform.SetParent(parent?.Transform, keepWorld: false);
        transform.LocalPosition = Vector(node, "position", Vector3.Zero);
        transform.LocalEulerAngles = Vector(node, "rotation", Vector3.Zero);
        transform.LocalScale = Vector(node, "scale", Vector3.One);

        foreach (var component in Items(node, "components"))
        {
            AddComponent(sceneObject, component);
        }

        // The returned child is not needed, because Build has already linked it through SetParent.
        foreach (var child in Items(node, "children"))
        {
            Build(child, sceneObject);
        }

        return sceneObject;
    }

    private static void AddComponent(SceneObject sceneObject, JObject entry)
    {
        var typeName = entry.Value<string>("type");
        // A missing "type" skips the lookup and shares the error below; the object's other
        // components are still added.
        var type = typeName is null ? null : ComponentTypes.Find(typeName);
        if (type is null)
        {
            EngineLog.Error($"Template object \"{sceneObject.Name}\": component type \"{typeName}\" was not found.");
            return;
        }

        var component = sceneObject.AddComponent(type);
        // Members are set in document order, so a setter sees the values of those written before
        // it. "type" is matched by exact case.
        foreach (var property in entry.Properties().Where(p => p.Name != "type"))
        {
            SetMember(component, property);
        }

        // Runs after the last member, even when some were skipped, because the component rebuilds
        // its live data from the stored members.
        if (component is IStoredFormCallbacks stored)
        {
            Guard.Run(static c => c.OnAfterLoad(), stored);
        }
    }

    private static void SetMember(Component component, JProperty property)
    {
        var member = ComponentMembers.Named(component.GetType(), property.Name);
        if (member is null)
        {
            EngineLog.Warning($"Template object \"{component.Name}\": {component.GetType().Name} has no public member \"{property.Name}\".");
            return;
        }

        try
        {
            // Conversion and assignment share one try, so a bad value costs only this member. When
            // the conversion fails, the member keeps the value the component was created with.
            member.Set(component, TemplateValues.Convert(property.Value, member.Type));
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or InvalidCastException or JsonException or OverflowException or System.Reflection.TargetInvocationException)
        {
            EngineLog.Warning($"Template object \"{component.Name}\": \"{property.Name}\" could not be set: {ex.Message}");
        }
    }

    /// <summary>
    /// The fallback serves only an absent key. A short array is filled with zeros instead: "scale":
    /// [2] gives (2, 0, 0), not (2, 1, 1).
    /// </summary>
    private static Vector3 Vector(JObject node, string key, Vector3 fallback) =>
        node[key] is { } token ? (Vector3)TemplateValues.Convert(token, typeof(Vector3))! : fallback;

    /// <summary>
    /// An absent key means no items, and array entries that are not objects are dropped. An
    /// explicit JSON null is a token, not an absent key, so it throws like any other non-array.
    /// </summary>
    private static IEnumerable<JObject> Items(JObject node, string key) => node[key] switch
    {
        null => [],
        JArray array => array.OfType<JObject>(),
        _ => throw new FormatException($"\"{key}\" must be an array."),
    };
}
