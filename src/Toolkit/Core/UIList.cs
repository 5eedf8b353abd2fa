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

    public void Add(T item)
    {
        if (Size == Buffer.Length)
        {
            var grown = new T[Math.Max(32, Buffer.Length * 2)];
            Array.Copy(Buffer, grown, Size);
            Buffer = grown;
        }

        Buffer[Size++] = item;
    }

    /// <summary>Forgets the entries; the backing array is kept for reuse.</summary>
    public void Clear() => Size = 0;

    /// <summary>An exact-size copy of the entries.</summary>
    public T[] ToArray() => Buffer[..Size];
}
