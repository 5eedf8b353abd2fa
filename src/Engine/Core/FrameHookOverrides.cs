using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Which per-frame hooks (update, late update, GUI) a component type overrides. The frame skips the hooks a type
/// leaves empty, so components that only hold state (transforms, most widgets' late update) cost nothing per frame.
/// </summary>
internal static class FrameHookOverrides
{
    private static readonly ConcurrentDictionary<Type, int> ByType = new();

    /// <summary>A bit per frame hook, set when the type overrides it.</summary>
    public static int Of(Type type) => ByType.GetOrAdd(type, static t =>
        (Overrides(t, "OnUpdate") ? Bit(LifecycleHook.Update) : 0)
        | (Overrides(t, "OnLateUpdate") ? Bit(LifecycleHook.LateUpdate) : 0)
        | (Overrides(t, "OnGui") ? Bit(LifecycleHook.Gui) : 0));

    public static int Bit(LifecycleHook hook) => 1 << (int)hook;

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
