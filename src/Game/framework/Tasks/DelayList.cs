namespace Quenzar;

/// <summary>
/// A list that can be walked while items ask to join or leave: adds and removals wait until
/// <see cref="ApplyDelayCommand"/>, which applies the removals first, then the adds.
/// </summary>
public class DelayList<T> : List<T>
    where T : IDelayItem
{
    private readonly List<T> delayAddList = new();
    private bool m_AddDirty;
    private bool m_RemoveDirty;

    public void DelayAdd(T item)
    {
        delayAddList.Add(item);
        m_AddDirty = true;
    }

    public void DelayRemove(T item)
    {
        item.IsDestroyed = true;
        m_RemoveDirty = true;
    }

    /// <summary>Removes the item at <paramref name="index"/> at once (its first occurrence).</summary>
    public void DelayRemoveAt(int index) => Remove(this[index]);

    public void ApplyDelayCommand()
    {
        if (m_RemoveDirty)
        {
            RemoveAll(item => item.IsDestroyed);
            m_RemoveDirty = false;
        }

        if (m_AddDirty)
        {
            AddRange(delayAddList);
            delayAddList.Clear();
            m_AddDirty = false;
        }
    }
}
