namespace Engine;

/// <summary>The draw sources that are enabled now. Main thread only, like the components that register.</summary>
public static class DrawSources
{
    private static readonly List<IDrawSource> Registered = [];

    // The sort keys of the sources being ordered, kept from frame to frame.
    private static DrawOrder[] ordering = [];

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
    /// The visible sources a camera with this culling mask sees, in drawing order, into a list kept by the caller
    /// (it is emptied first): opaque queues first, by queue then sort order; then the transparent ones by sort
    /// order, then queue, so that a sort order places an effect among the UI's draw calls whatever their queues;
    /// then creation, then the order they registered in. Each source's queue and sort order is asked once.
    /// </summary>
    internal static void VisibleTo(int cullingMask, List<IDrawSource> visible)
    {
        visible.Clear();
        if (ordering.Length < Registered.Count)
        {
            ordering = new DrawOrder[Registered.Count * 2];
        }

        var count = 0;
        var registered = Registered.Count;
        for (var i = 0; i < registered; i++)
        {
            var source = Registered[i];
            if (source.IsVisible && (cullingMask & (1 << (source.Layer & 31))) != 0)
            {
                ordering[count++] = DrawOrder.Of(source, i);
            }
        }

        var sorted = ordering.AsSpan(0, count);
        sorted.Sort();
        foreach (var order in sorted)
        {
            visible.Add(order.Source);
        }

        // The kept keys would hold sources that are gone.
        sorted.Clear();
    }

    /// <summary>Forgets every source; a fresh engine starts with none.</summary>
    internal static void Clear()
    {
        Registered.Clear();
        ordering = [];
    }

    /// <summary>A source's place in the drawing order; compared as a value, so sorting allocates nothing.</summary>
    private readonly record struct DrawOrder(IDrawSource Source, bool Transparent, int First, int Second, long Creation, int Registration) : IComparable<DrawOrder>
    {
        public static DrawOrder Of(IDrawSource source, int registration)
        {
            int queue = source.RenderQueue, sortOrder = source.SortOrder;
            var transparent = queue > LastOpaqueQueue;
            return new DrawOrder(source, transparent, transparent ? sortOrder : queue, transparent ? queue : sortOrder, source.CreationOrder, registration);
        }

        public int CompareTo(DrawOrder other)
        {
            var order = Transparent.CompareTo(other.Transparent);
            order = order != 0 ? order : First.CompareTo(other.First);
            order = order != 0 ? order : Second.CompareTo(other.Second);
            order = order != 0 ? order : Creation.CompareTo(other.Creation);
            return order != 0 ? order : Registration.CompareTo(other.Registration);
        }
    }
}
