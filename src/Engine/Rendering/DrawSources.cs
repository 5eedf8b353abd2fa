namespace Engine;

/// <summary>The draw sources that are enabled now. Main thread only, like the components that register.</summary>
public static class DrawSources
{
    private static readonly List<IDrawSource> Registered = [];

    public static void Register(IDrawSource source)
    {
        if (!Registered.Contains(source))
        {
            Registered.Add(source);
        }
    }

    public static void Unregister(IDrawSource source) => Registered.Remove(source);

    /// <summary>Queues above this one are transparent: they draw after every opaque queue.</summary>
    public const int LastOpaqueQueue = 2500;

    /// <summary>
    /// The visible sources a camera with this culling mask sees, in drawing order: opaque queues first, by
    /// queue then sort order; then the transparent ones by sort order, then queue, so that a sort order
    /// places an effect among the UI's draw calls whatever their queues.
    /// </summary>
    public static IReadOnlyList<IDrawSource> VisibleTo(int cullingMask) =>
        Registered
            .Where(s => s.IsVisible && (cullingMask & (1 << (s.Layer & 31))) != 0)
            .OrderBy(s => s.RenderQueue > LastOpaqueQueue)
            .ThenBy(s => s.RenderQueue > LastOpaqueQueue ? s.SortOrder : s.RenderQueue)
            .ThenBy(s => s.RenderQueue > LastOpaqueQueue ? s.RenderQueue : s.SortOrder)
            .ThenBy(s => s.CreationOrder)
            .ToArray();

    /// <summary>Forgets every source; a fresh engine starts with none.</summary>
    internal static void Clear() => Registered.Clear();
}
