namespace Engine;

/// <summary>
/// The live scene: root objects, created components in frame order, components waiting for their
/// start and objects waiting for their destruction. Main thread only.
/// </summary>
internal static class SceneRegistry
{
    private static readonly List<SceneObject> RootList = new();
    private static readonly List<Component> Ordered = new();
    private static readonly List<Component> AwaitingStart = new();
    private static readonly List<(EngineObject Target, float Due)> PendingDestroy = new();
    private static Component[]? orderedSnapshot;

    // Per frame hook (update, late update, GUI): the components whose type has it, so a frame visits only those.
    private static readonly Component[]?[] HookSnapshots = new Component[]?[3];
    private static long nextCreationIndex;

    public static IReadOnlyList<SceneObject> Roots => RootList;

    public static long NextCreationIndex() => ++nextCreationIndex;

    public static void AddRoot(SceneObject root) => RootList.Add(root);

    public static void RemoveRoot(SceneObject root) => RootList.Remove(root);

    public static int RootIndex(SceneObject root) => RootList.IndexOf(root);

    public static void MoveRoot(SceneObject root, int index)
    {
        if (RootList.Remove(root))
        {
            RootList.Insert(Math.Clamp(index, 0, RootList.Count), root);
        }
    }

    /// <summary>Every created, live component by execution order, then creation order.</summary>
    public static Component[] OrderedComponents() => orderedSnapshot ??= Ordered.ToArray();

    /// <summary>The created, live components whose type has the frame hook, in the same order.</summary>
    public static Component[] WithFrameHook(LifecycleHook hook)
    {
        var slot = hook switch
        {
            LifecycleHook.Update => 0,
            LifecycleHook.LateUpdate => 1,
            LifecycleHook.Gui => 2,
            _ => throw new ArgumentOutOfRangeException(nameof(hook), hook, "not a frame hook"),
        };
        return HookSnapshots[slot] ??= Having(hook);
    }

    public static void Register(Component component)
    {
        var index = Ordered.BinarySearch(component, FrameOrder.Instance);
        Ordered.Insert(index < 0 ? ~index : index, component);
        ForgetSnapshots();
    }

    public static void Unregister(Component component)
    {
        if (Ordered.Remove(component))
        {
            ForgetSnapshots();
        }

        AwaitingStart.Remove(component);
    }

    public static void QueueStart(Component component)
    {
        if (!AwaitingStart.Contains(component))
        {
            AwaitingStart.Add(component);
        }
    }

    /// <summary>Starts what became active and enabled, including components added by another start.</summary>
    public static void RunStarts()
    {
        while (AwaitingStart.Count > 0)
        {
            var batch = AwaitingStart.ToArray();
            AwaitingStart.Clear();
            Array.Sort(batch, FrameOrder.Instance);
            foreach (var component in batch)
            {
                component.StartIfReady();
            }
        }
    }

    public static void ScheduleDestroy(EngineObject target, float due) => PendingDestroy.Add((target, due));

    /// <summary>Runs the destructions that are due; destroying from a destroy hook is handled in the same pass.</summary>
    public static void RunDueDestructions(float now)
    {
        var ran = true;
        while (ran)
        {
            ran = false;
            for (var i = 0; i < PendingDestroy.Count; i++)
            {
                var (target, due) = PendingDestroy[i];
                if (due > now && !target.IsDestroyed)
                {
                    continue;
                }

                PendingDestroy.RemoveAt(i);
                i--;
                if (!target.IsDestroyed)
                {
                    target.RunDestruction();
                    ran = true;
                }
            }
        }
    }

    /// <summary>Destroys every root object now, hooks included.</summary>
    public static void DestroyAll()
    {
        foreach (var root in RootList.ToArray())
        {
            root.RunDestruction();
        }

        PendingDestroy.Clear();
    }

    /// <summary>Forgets the whole scene without running any hook; a fresh engine starts from here.</summary>
    public static void Clear()
    {
        foreach (var root in RootList)
        {
            root.Forget();
        }

        RootList.Clear();
        Ordered.Clear();
        AwaitingStart.Clear();
        PendingDestroy.Clear();
        ForgetSnapshots();
    }

    private static Component[] Having(LifecycleHook hook) => Ordered.Where(c => c.HasFrameHook(hook)).ToArray();

    private static void ForgetSnapshots()
    {
        orderedSnapshot = null;
        Array.Clear(HookSnapshots);
    }

    private sealed class FrameOrder : IComparer<Component>
    {
        public static readonly FrameOrder Instance = new();

        public int Compare(Component? x, Component? y)
        {
            var byOrder = x!.ExecutionOrder.CompareTo(y!.ExecutionOrder);
            return byOrder != 0 ? byOrder : x.CreationIndex.CompareTo(y.CreationIndex);
        }
    }
}
