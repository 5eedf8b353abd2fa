using Engine;

namespace Lua;

/// <summary>
/// The C# objects handed to the scripts, by id. The reverse map keeps one id per live object so that the
/// same object becomes the same script value while its userdata lives.
/// </summary>
internal sealed class ObjectTable
{
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    private object?[] items = new object?[256];
    private int[] nextFree = new int[256];
    private int freeHead = -1;
    private int used = 1; // id 0 is never handed out

    public int Count => ids.Count;

    public bool TryGetId(object value, out int id) => ids.TryGetValue(value, out id);

    public int Add(object value)
    {
        int id;
        if (freeHead >= 0)
        {
            id = freeHead;
            freeHead = nextFree[id];
        }
        else
        {
            if (used == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
                Array.Resize(ref nextFree, nextFree.Length * 2);
            }

            id = used++;
        }

        items[id] = value;
        ids[value] = id;
        return id;
    }

    public object? Get(int id) => (uint)id < (uint)used && items[id] is not Tombstone ? items[id] : null;

    /// <summary>Called when the script value of the id was collected.</summary>
    public void Free(int id)
    {
        if ((uint)id >= (uint)used || items[id] is not { } value)
        {
            return;
        }

        if (ids.TryGetValue(value, out var current) && current == id)
        {
            ids.Remove(value);
        }

        items[id] = null;
        nextFree[id] = freeHead;
        freeHead = id;
    }

    /// <summary>Drops destroyed engine objects; their script values read as nil from then on.</summary>
    public int DropDestroyed()
    {
        var dropped = 0;
        for (var id = 1; id < used; id++)
        {
            if (items[id] is EngineObject obj && obj.IsDestroyed)
            {
                if (ids.TryGetValue(obj, out var current) && current == id)
                {
                    ids.Remove(obj);
                }

                // The id stays taken until its userdata is collected, so it is never handed out twice.
                items[id] = Tombstone.Instance;
                dropped++;
            }
        }

        return dropped;
    }

    /// <summary>Stands in for a dropped object until its userdata is collected.</summary>
    internal sealed class Tombstone
    {
        public static readonly Tombstone Instance = new();
    }
}
