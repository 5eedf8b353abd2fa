namespace Engine;

/// <summary>
/// An object of the scene: a name, an active flag, a layer and tag, a transform and its components.
/// <c>new SceneObject(name)</c> makes an active root.
/// </summary>
public sealed class SceneObject : EngineObject
{
    // Rises whenever an object's own active flag changes or an object is destroyed; with the transforms' hierarchy
    // version, a worked-out activity in the hierarchy stays right while the sum stays the same.
    private static long activityVersion;

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private long activeInHierarchyVersion = -1;

    public SceneObject(string name = "Object")
        : this(name, isPrototype: false, activeSelf: true)
    {
    }

    /// <summary>Makes an object; prototypes (template copies' sources) stay out of the scene.</summary>
    internal SceneObject(string name, bool isPrototype, bool activeSelf)
        : base(name)
    {
        IsPrototype = isPrototype;
        this.activeSelf = activeSelf;
        Transform = Component.ConstructFor(this, () => new Transform());
        components.Add(Transform);
        if (!isPrototype)
        {
            SceneRegistry.AddRoot(this);
        }
    }

    /// <summary>Every live root object, active or not, in sibling order.</summary>
    public static IReadOnlyList<SceneObject> Roots => SceneRegistry.Roots.ToArray();

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents; asked for every component every frame, so worked out again only after a change.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            var version = activityVersion + Transform.HierarchyVersion;
            if (activeInHierarchyVersion != version)
            {
                activeInHierarchy = activeSelf && !IsDestroyed && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
                activeInHierarchyVersion = version;
            }

            return activeInHierarchy;
        }
    }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Whether a scene load leaves this root in place.</summary>
    public bool IsKeptAcrossSceneLoads { get; private set; }

    internal bool IsPrototype { get; }

    /// <summary>A prototype's own active flag from its template; copies take it.</summary>
    internal bool ActiveInTemplate { get; init; } = true;

    /// <summary>Finds an active object by name among active roots and their active children, or by "a/b" path from a root.</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        var path = nameOrPath.TrimStart('/');
        var slash = path.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = path[..slash];
            foreach (var root in SceneRegistry.Roots)
            {
                if (root.ActiveInHierarchy && root.Name == rootName)
                {
                    var found = root.Transform.Find(path[(slash + 1)..]);
                    if (found is not null && found.SceneObject.ActiveInHierarchy)
                    {
                        return found.SceneObject;
                    }
                }
            }

            return null;
        }

        foreach (var root in SceneRegistry.Roots)
        {
            var found = root.FindActiveByName(path);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys an object or a component at the end of the frame, or at the end of the first frame whose time reached the delay.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (IsAlive(target))
        {
            SceneRegistry.ScheduleDestroy(target!, EngineTime.Time + Math.Max(0f, delaySeconds));
        }
    }

    /// <summary>Destroys an object or a component now, hooks included, for code that must not see it again this frame.</summary>
    public static void DestroyNow(EngineObject? target)
    {
        if (IsAlive(target))
        {
            target!.RunDestruction();
        }
    }

    /// <summary>Keeps a root (the root of the given object) when a scene is loaded.</summary>
    public static void KeepAcrossSceneLoads(SceneObject sceneObject) =>
        sceneObject.Transform.Root.SceneObject.IsKeptAcrossSceneLoads = true;

    /// <summary>A deep copy of an object or a template prototype, named "name(Clone)", under <paramref name="parent"/> or as a root.</summary>
    public static SceneObject Clone(SceneObject original, Transform? parent = null) =>
        ObjectCopier.Copy(original, parent, original.Name + "(Clone)");

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        activityVersion++;
        if (wasActive != ActiveInHierarchy)
        {
            OnHierarchyActivityChanged(ActiveInHierarchy);
        }
    }

    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component; on an active object its creation and enable hooks run inside this call.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }

        if (typeof(Transform).IsAssignableFrom(type))
        {
            throw new InvalidOperationException("Every object has its transform already.");
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException($"\"{Name}\" is destroyed.");
        }

        var component = Component.ConstructFor(this, () => (Component)Activator.CreateInstance(type, nonPublic: true)!);
        components.Add(component);
        component.Activate();
        return component;
    }

    public T? GetComponent<T>()
        where T : class => GetComponent(typeof(T)) as T;

    /// <summary>The first live component of the type (or deriving from or implementing it); the form the scripts call.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var found = new List<T>();
        GetComponents(found);
        return found.ToArray();
    }

    /// <summary>As the array form, into a list kept by the caller (it is emptied first): nothing is allocated once it is large enough.</summary>
    public void GetComponents<T>(List<T> found)
        where T : class
    {
        found.Clear();
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>Components of this object and its descendants, depth first; inactive objects only when asked.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        GetComponentsInChildren(found, includeInactive);
        return found.ToArray();
    }

    /// <summary>As the array form, into a list kept by the caller (it is emptied first): nothing is allocated once it is large enough.</summary>
    public void GetComponentsInChildren<T>(List<T> found, bool includeInactive = false)
        where T : class
    {
        found.Clear();
        CollectInChildren(found, includeInactive);
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var current = Transform; current is not null; current = current.Parent)
        {
            var match = current.SceneObject.GetComponent<T>();
            if (match is not null)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Calls a method by name (no parameter, or one matching the argument) on every component.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        if (!MethodDispatch.Invoke(this, methodName, argument))
        {
            EngineLog.Warning($"SendMessage \"{methodName}\" has no receiver on \"{Name}\".");
        }
    }

    /// <summary>Like <see cref="SendMessage"/>, for messages that need no receiver: false, without a warning, when none has the method.</summary>
    public bool TrySendMessage(string methodName, object? argument = null) => MethodDispatch.Invoke(this, methodName, argument);

    internal IReadOnlyList<Component> Components => components;

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void OnHierarchyActivityChanged(bool nowActive)
    {
        foreach (var component in components.ToArray())
        {
            if (nowActive)
            {
                component.Activate();
            }
            else
            {
                component.Deactivate();
                component.EndTasks();
            }
        }

        foreach (var child in Transform.Children.ToArray())
        {
            if (child.SceneObject.activeSelf)
            {
                child.SceneObject.OnHierarchyActivityChanged(nowActive);
            }
        }
    }

    /// <summary>Disables the whole subtree, then destroys it, then detaches it.</summary>
    protected internal override void RunDestruction()
    {
        if (IsDestroyed)
        {
            return;
        }

        var subtree = Subtree();
        foreach (var sceneObject in subtree)
        {
            foreach (var component in sceneObject.components.ToArray())
            {
                component.Deactivate();
            }
        }

        foreach (var sceneObject in subtree)
        {
            foreach (var component in sceneObject.components.ToArray())
            {
                component.Finish();
            }
        }

        Transform.DetachForDestruction();
        foreach (var sceneObject in subtree)
        {
            sceneObject.MarkDestroyed();
        }

        activityVersion++;
    }

    /// <summary>Marks the subtree destroyed without hooks.</summary>
    internal void Forget()
    {
        foreach (var sceneObject in Subtree())
        {
            foreach (var component in sceneObject.components)
            {
                component.MarkDestroyed();
            }

            sceneObject.MarkDestroyed();
        }

        activityVersion++;
    }

    private List<SceneObject> Subtree()
    {
        var list = new List<SceneObject>();
        var pending = new Stack<SceneObject>();
        pending.Push(this);
        while (pending.Count > 0)
        {
            var next = pending.Pop();
            list.Add(next);
            for (var i = next.Transform.ChildCount - 1; i >= 0; i--)
            {
                pending.Push(next.Transform.GetChild(i).SceneObject);
            }
        }

        return list;
    }

    private SceneObject? FindActiveByName(string name)
    {
        if (!ActiveInHierarchy)
        {
            return null;
        }

        if (Name == name)
        {
            return this;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.FindActiveByName(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.CollectInChildren(found, includeInactive);
        }
    }
}
