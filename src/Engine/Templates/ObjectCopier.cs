using System.Collections;

namespace Engine;

/// <summary>
/// Deep copies of objects and template prototypes. The copy is built inactive, its components get the
/// originals' public data (references into the copied tree point at the copies), and only then is it
/// activated, so creation hooks see the copied values.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject original, Transform? parent, string name)
    {
        var copies = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, name, parent: null, copies);
        foreach (var (source, target) in copies)
        {
            if (source is Component from && from is not Transform)
            {
                if (from is IStoredFormCallbacks stored)
                {
                    Guard.Run(static c => c.OnBeforeStore(), stored);
                }

                CopyMembers(from, (Component)target, copies);
                if (target is IStoredFormCallbacks loaded)
                {
                    Guard.Run(static c => c.OnAfterLoad(), loaded);
                }
            }
        }

        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorld: false);
        }

        copy.SetActive(ActiveFor(original));
        return copy;
    }

    private static bool ActiveFor(SceneObject source) => source.IsPrototype ? source.ActiveInTemplate : source.ActiveSelf;

    /// <summary>Copies a subtree; every object is placed under its inactive parent before it gets components, so no hook runs yet.</summary>
    private static SceneObject CopyTree(SceneObject source, string name, SceneObject? parent, Dictionary<EngineObject, EngineObject> copies)
    {
        var copy = new SceneObject(name, isPrototype: false, activeSelf: false)
        {
            Layer = source.Layer,
            Tag = source.Tag,
        };
        copies[source] = copy;
        copies[source.Transform] = copy.Transform;
        copy.Transform.SetParent(parent?.Transform, keepWorld: false);
        copy.Transform.CopyPlacement(source.Transform);
        foreach (var component in source.Components)
        {
            if (component is not Transform && !component.IsDestroyed)
            {
                copies[component] = copy.AddComponent(component.GetType());
            }
        }

        foreach (var child in source.Transform.Children)
        {
            CopyTree(child.SceneObject, child.SceneObject.Name, copy, copies).SetActive(ActiveFor(child.SceneObject));
        }

        return copy;
    }

    private static void CopyMembers(Component from, Component to, Dictionary<EngineObject, EngineObject> copies)
    {
        foreach (var member in ComponentMembers.For(from.GetType()))
        {
            try
            {
                member.Set(to, CopyValue(member.Get(from), copies));
            }
            catch (Exception ex)
            {
                EngineLog.Warning($"Copy of \"{from.Name}\": {from.GetType().Name}.{member.Name} was not copied: {ex.Message}");
            }
        }
    }

    /// <summary>Arrays and lists are copied so the copy does not share them; references into the tree are remapped.</summary>
    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> copies) => value switch
    {
        EngineObject engineObject => copies.TryGetValue(engineObject, out var mapped) ? mapped : engineObject,
        Array array => CopyArray(array, copies),
        IList list when list.GetType().IsGenericType && list.GetType().GetGenericTypeDefinition() == typeof(List<>) =>
            Activator.CreateInstance(list.GetType(), list),
        _ => value,
    };

    private static Array CopyArray(Array array, Dictionary<EngineObject, EngineObject> copies)
    {
        var copy = (Array)array.Clone();
        for (var i = 0; i < copy.Length; i++)
        {
            if (copy.GetValue(i) is EngineObject element && copies.TryGetValue(element, out var mapped))
            {
                copy.SetValue(mapped, i);
            }
        }

        return copy;
    }
}
