namespace Toolkit;

/// <summary>
/// A growable list whose backing array is exposed, so geometry can be handed to meshes without copying.
/// <see cref="Buffer"/> may be longer than <see cref="Size"/>; only the first <see cref="Size"/> entries count.
/// </summary>
public sealed class UIList<T>
{
    public T[] Buffer { get; private set; } = [];

    public int Size { get; private set; }

    public T this[int index]
    {
        get => Buffer[index];
        set => Buffer[index] = value;
    }

    /// <summary>The entries as a span.</summary>
    public ReadOnlySpan<T> Span => Buffer.AsSpan(0, Size);

    public void Add(T item)
    {
        if (Size == Buffer.Length)
        {
            Grow(Size + 1);
        }

        Buffer[Size++] = item;
    }

    /// <summary>Makes room for <paramref name="count"/> more entries and hands them out to be written.</summary>
    public Span<T> Append(int count)
    {
        if (Size + count > Buffer.Length)
        {
            Grow(Size + count);
        }

        var added = Buffer.AsSpan(Size, count);
        Size += count;
        return added;
    }

    public void AddRange(ReadOnlySpan<T> items)
    {
        if (Size + items.Length > Buffer.Length)
        {
            Grow(Size + items.Length);
        }

        items.CopyTo(Buffer.AsSpan(Size));
        Size += items.Length;
    }

    /// <summary>Forgets the entries; the backing array is kept for reuse.</summary>
    public void Clear() => Size = 0;

    private void Grow(int needed)
    {
        var grown = new T[Math.Max(needed, Math.Max(32, Buffer.Length * 2))];
        Array.Copy(Buffer, grown, Size);
        Buffer = grown;
    }

    /// <summary>An exact-size copy of the entries.</summary>
    public T[] ToArray() => Buffer[..Size];
}
